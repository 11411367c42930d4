using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Menu;

namespace KitchenSiege.Game.Tests.Menu;

/// <summary>The menu scene headless, opened on a saved level and an acknowledged one, with swipes by mouse.</summary>
internal sealed class MenuRig
{
    public readonly GameFixture Game = new();

    public MenuRig(int screenWidth = 1080, int screenHeight = 1920)
    {
        Game.Runtime.ScreenInfo.Width = screenWidth;
        Game.Runtime.ScreenInfo.Height = screenHeight;
    }

    /// <summary>Save the level (and, when given, the acknowledged one), open the menu and let it start.</summary>
    public MenuRig Open(int? level = null, int? previous = null)
    {
        if (level != null) Game.Saved("MapProgress", new MapProgress(level.Value));
        if (previous != null) Game.Saved("PreviousLevel", new MapProgress(previous.Value));
        Game.LoadScene("MainMenu").Step();
        return this;
    }

    public LevelSwaperView View => Game.Find<LevelSwaperView>()!;
    public LevelSwaperController Selector => Game.Find<LevelSwaperController>()!;
    public IconPrototype Shown => View.ActiveIcon!;
    public List<IconPrototype> Cards => EngineObject.FindObjectsOfType<IconPrototype>();

    public string Stored(string key) => Game.Preferences.GetString(key, "<missing>");

    public void Seconds(float seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>A mouse drag across the middle of the screen: negative is a swipe to the left.</summary>
    public void Drag(float dx)
    {
        var input = Game.Host.Input();
        var from = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.MoveMouse(from);
        input.MouseDown(0);
        Game.Step();
        for (int i = 1; i <= 4; i++)
        {
            input.MoveMouse(from + new Vector2(dx * i / 4f, 0f));
            Game.Step();
        }
        input.MouseUp(0);
        Game.Step();
    }

    public void SwipeLeft() => Drag(-400f);
    public void SwipeRight() => Drag(400f);

    /// <summary>Let any slide (and the unlock delay) play out.</summary>
    public void Settle() => Seconds(2.5f);
}
