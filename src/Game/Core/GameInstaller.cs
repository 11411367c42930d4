using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Sets a fresh engine run up for the game: content folder, the publisher SDK at its launch state, the level
/// catalogue and kitchen environments, and the scenes "MainMenu" and "Main". The program calls it once; game
/// tests call it on every headless host. Each subsystem registers its own content here with one line.
/// </summary>
public static class GameInstaller
{
    /// <summary>The content folder shipped next to the program (and next to the test assemblies).</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <param name="debugTools">The developer keys, buttons and popup in the level ("--debug"); none without it.</param>
    public static void Install(EngineRuntime runtime, string? contentRoot = null, bool debugTools = false)
    {
        runtime.MakeCurrent();
        runtime.Resources.ContentRoot = contentRoot ?? DefaultContentRoot;
        UiFactory.Style = UiTheme.Style;
        TorvaneQuill.Api.Reset(TqStartMode.Normal);

        KitchenEnvironments.Register(runtime);
        LevelCatalogue.Register(runtime);
        KitchenPictures.Register(runtime);

        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(MainScene.Name, MainScene.Build);

        // Subsystems' content: one line each.
        KitchenSiege.Game.Player.PlayerInstaller.Register(runtime);
        KitchenSiege.Game.Enemies.EnemiesContent.Register(runtime);
        KitchenSiege.Game.Menu.MenuInstaller.Register(runtime);
        KitchenSiege.Game.Hud.OutcomeContent.Register(runtime);
        KitchenSiege.Game.Constructions.ConstructionsContent.Register(runtime);
        KitchenSiege.Game.Cards.CardsContent.Register(runtime);
        KitchenSiege.Game.Hud.HudContent.Register(runtime);
        KitchenSiege.Game.Feedback.FeedbackContent.Register(runtime);
        KitchenSiege.Game.Tutorial.TutorialContent.Register(runtime);
        if (debugTools) KitchenSiege.Game.Debug.DebugContent.Register(runtime);
    }
}
