/*
 * Checks the way from the main menu into the level scene, with the game running headless in a
 * GameFixture. Tests write progress into the preferences first, since scenes pick it up while they
 * load, then load a scene, step frames and press the play button. Results are read back from the
 * active scene name, the kitchen found in it, the stored JSON, the publisher notifications and the
 * log lines. Progress that has no kitchen of its own is covered too, for the level number and for
 * the wave index.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Menu;

namespace KitchenSiege.Game.Tests.Menu;

public sealed class MenuToLevelTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so stored progress and log lines do
    /// not carry over through this fixture.
    /// </summary>
    private readonly GameFixture _game = new(TqStartMode.Normal);

    // Acknowledged already, so the menu opens on the kitchen without the unlock presentation.
    private GameFixture SavedLevel(int level)
        => _game.Saved("MapProgress", new MapProgress(level)).Saved("PreviousLevel", new MapProgress(level));

    /// <summary>
    /// Looked up by name on each access, so it only works once the menu scene is loaded; before
    /// that the lookup gives null and the access throws.
    /// </summary>
    private static Button PlayButton => GameObject.Find(MenuTemplates.PlayButtonName)!.GetComponent<Button>()!;

    [Theory]
    [InlineData(1, KitchenLevel.Kitchen1)]
    [InlineData(7, KitchenLevel.Kitchen2)]
    [InlineData(35, KitchenLevel.Kitchen7)]
    public void Play_acknowledges_the_level_tells_the_publisher_and_opens_its_kitchen(int saved, KitchenLevel kitchen)
    {
        SavedLevel(saved);
        _game.LoadScene("MainMenu").Step();

        PlayButton.Press();
        _game.Step();

        Assert.Equal("Main", _game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(kitchen, _game.Find<KitchenEnvironment>()!.Kitchen);
        Assert.Equal($"{{\"currentLvl\":{saved}}}", _game.Preferences.GetString("PreviousLevel"));
        // The comparison covers order and count: a start and then a completion for the saved
        // level, with no further notification.
        Assert.Equal(new[]
        {
            new TqNotification(TqNotificationKind.LevelStarted, ETqLevelType.Regular, saved, false, ""),
            new TqNotification(TqNotificationKind.LevelCompleted, ETqLevelType.Regular, saved, false, ""),
        }, TorvaneQuill.Api.Notifications);
        Assert.Single(_game.Lines(LogLevel.Info), LogLines.SdkLevelStarted + $"Regular,{saved}, null)");
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_level_that_fell_back_to_the_first_kitchen_starts_at_its_first_wave()
    {
        // Both stored numbers lie far out of range, so the level falls back to the first kitchen
        // and the old wave index must not survive into it.
        _game.Saved("MapProgress", new MapProgress(99999));
        _game.SavedText("WaveProgress", "{\"CurrentWaveIndex\":99999}");
        _game.LoadScene("Main");
        // Runs well past loading, so that a wave index still out of range would have had time to
        // finish the level; the last assertion checks that it did not.
        for (int i = 0; i < 120; i++) _game.Step();

        var waves = _game.Find<KitchenSiege.Game.Enemies.EnemyWaveSpawner>()!;
        Assert.Equal(0, waves.CurrentWaveIndex);
        Assert.Contains(KitchenSiege.Game.Enemies.WaveDataBinder.FallbackResetLine, _game.Lines(LogLevel.Warning));
        Assert.Equal("{\"CurrentWaveIndex\":0}", _game.Preferences.GetString("WaveProgress"));
        Assert.DoesNotContain(LogLines.CompleteLevel, _game.Lines(LogLevel.Info));
    }

    [Fact]
    public void After_the_last_level_is_won_play_reports_and_acknowledges_the_level_the_scene_runs()
    {
        // Level 35 is still in Kitchen7, but 36 has no kitchen to play, so the scene runs level 1
        // and both stored keys must be rewritten to 1.
        _game.Saved("MapProgress", new MapProgress(36));
        _game.LoadScene("MainMenu").Step();

        PlayButton.Press();
        _game.Step();

        Assert.Equal(KitchenLevel.Kitchen1, _game.Find<KitchenEnvironment>()!.Kitchen);
        Assert.Equal("{\"currentLvl\":1}", _game.Preferences.GetString("PreviousLevel"));
        Assert.Equal("{\"currentLvl\":1}", _game.Preferences.GetString("MapProgress"));
        Assert.Equal(new TqNotification(TqNotificationKind.LevelStarted, ETqLevelType.Regular, 1, false, ""), TorvaneQuill.Api.Notifications[0]);
        Assert.Contains(LogLines.SdkLevelStarted + "Regular,1, null)", _game.Lines(LogLevel.Info));
        // Assert.Single returns the only element, so this checks the number of errors and the text
        // at once.
        Assert.Equal(LogLines.MapFallback, Assert.Single(_game.Errors));
    }

    [Fact]
    public void A_click_on_the_play_button_starts_the_level()
    {
        SavedLevel(12);
        var pointer = _game.Host.Input();
        _game.LoadScene("MainMenu").Step(2);

        // The screen rectangle gives the pixel to click, so this goes through pointer handling
        // instead of calling Press directly.
        var r = PlayButton.RectTransform.GetScreenRect();
        pointer.MoveMouse(r.Center);
        pointer.MouseDown(0);
        // A frame must pass between button down and button up, or the game would not see the press
        // as a state of its own.
        _game.Step();
        pointer.MouseUp(0);
        _game.Step(3);

        Assert.Equal("Main", _game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(KitchenLevel.Kitchen3, _game.Find<KitchenEnvironment>()!.Kitchen);
    }

    [Theory]
    [InlineData(1, "Location: 1", "KitchenPicture1", KitchenLevel.Kitchen1)]
    [InlineData(18, "Location: 4", "KitchenPicture4", KitchenLevel.Kitchen4)]
    [InlineData(36, "Location: 7", "KitchenPicture7", KitchenLevel.Kitchen7)]
    public void The_menu_opens_on_the_saved_level_s_kitchen_with_it_behind(int saved, string title, string picture, KitchenLevel kitchen)
    {
        // Level 36 still shows Kitchen7 here, although pressing play from it falls back to
        // Kitchen1.
        SavedLevel(saved);
        _game.LoadScene("MainMenu").Step();

        var card = _game.Find<LevelSwaperView>()!.ActiveIcon!;
        Assert.Equal(title, card.LocationTitle!.TextValue);
        Assert.Equal(picture, card.Icon!.Sprite!.Name);
        Assert.True(card.Button!.GameObject.ActiveInHierarchy);
        Assert.Equal(kitchen, _game.Find<MenuKitchenBackdrop>()!.Backdrop!.GetComponent<KitchenEnvironment>()!.Kitchen);
        Assert.Empty(_game.Errors);
    }
}
