/*
 * Follows the way from the main menu into the level scene with the shipped catalogue and real
 * scenes. Each test stores the progress first, loads a scene, runs frames, and then inspects the
 * active kitchen, the stored texts, the log and the publisher's notifications. Most go through the
 * play button, which records the level under PreviousLevel and opens the level scene; one loads
 * that scene directly to test stored progress that fits no level.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class MenuToLevelTests
{
    /// <summary>
    /// In Normal mode the publisher is not ready at once, so the frame run in the menu before
    /// playing matters to the notifications.
    /// </summary>
    private readonly GameFixture _game = new(TqStartMode.Normal);

    /// <summary>
    /// Looks the button up on each use, so it works only while the menu scene is loaded.
    /// </summary>
    private static MenuPlayButton PlayButton => GameObject.Find(MainMenuScene.PlayButtonName)!.GetComponent<MenuPlayButton>()!;

    [Theory]
    [InlineData(1, KitchenLevel.Kitchen1)]
    [InlineData(7, KitchenLevel.Kitchen2)]
    [InlineData(35, KitchenLevel.Kitchen7)]
    public void Play_acknowledges_the_level_tells_the_publisher_and_opens_its_kitchen(int saved, KitchenLevel kitchen)
    {
        _game.Saved("MapProgress", new MapProgress(saved));
        _game.LoadScene("MainMenu").Step();

        // Calls the button's action directly; the pointer path has its own test below.
        PlayButton.Load();
        _game.Step();

        Assert.Equal("Main", _game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(kitchen, _game.Find<KitchenEnvironment>()!.Kitchen);
        Assert.Equal($"{{\"currentLvl\":{saved}}}", _game.Preferences.GetString("PreviousLevel"));
        // The order matters: the button reports the start, and the level scene's map then reports
        // the same level as completed while it initializes, not when the level is won.
        Assert.Equal(new[]
        {
            new TqNotification(TqNotificationKind.LevelStarted, ETqLevelType.Regular, saved, false, ""),
            new TqNotification(TqNotificationKind.LevelCompleted, ETqLevelType.Regular, saved, false, ""),
        }, TorvaneQuill.Api.Notifications);
        Assert.Contains($"ZQ: TORVANE NotifyLevelStarted(ETqLevelType.Regular,{saved}, null)", _game.Lines(LogLevel.Info));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void After_the_last_level_is_won_the_level_scene_falls_back_to_the_first_kitchen()
    {
        // Winning level 35 stores 36, one past the end of the catalogue.
        _game.Saved("MapProgress", new MapProgress(36));
        _game.LoadScene("MainMenu").Step();

        PlayButton.Load();
        _game.Step();

        Assert.Equal(KitchenLevel.Kitchen1, _game.Find<KitchenEnvironment>()!.Kitchen);
        // PreviousLevel keeps the 36 that was current when play was pressed, while the fallback
        // rewrites MapProgress to 1.
        Assert.Equal("{\"currentLvl\":36}", _game.Preferences.GetString("PreviousLevel"));
        Assert.Equal("{\"currentLvl\":1}", _game.Preferences.GetString("MapProgress"));
        Assert.Equal(MapController.FallbackLine, Assert.Single(_game.Errors));
    }

    [Fact]
    public void A_level_that_fell_back_to_the_first_kitchen_starts_at_its_first_wave()
    {
        _game.Saved("MapProgress", new MapProgress(99999));
        // The wave index belongs to the level that could not be loaded. If it were kept, level 1
        // would begin far past its last wave.
        _game.SavedText("WaveProgress", "{\"CurrentWaveIndex\":99999}");
        _game.LoadScene("Main");
        for (int i = 0; i < 120; i++) _game.Step();

        var waves = _game.Find<KitchenSiege.Game.Enemies.EnemyWaveSpawner>()!;
        Assert.Equal(0, waves.CurrentWaveIndex);
        Assert.Contains(KitchenSiege.Game.Enemies.WaveDataBinder.FallbackResetLine, _game.Lines(LogLevel.Warning));
        Assert.Equal("{\"CurrentWaveIndex\":0}", _game.Preferences.GetString("WaveProgress"));
        // A huge wave index must not be taken for a finished level, which is why many frames run
        // before this check.
        Assert.DoesNotContain(WorldService.CompleteLevelLine, _game.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_click_on_the_play_button_starts_the_level()
    {
        _game.Saved("MapProgress", new MapProgress(12));
        var pointer = _game.Host.Input();
        _game.LoadScene("MainMenu").Step(2);
        var button = GameObject.Find(MainMenuScene.PlayButtonName)!.GetComponent<Button>()!;

        var r = button.RectTransform.GetScreenRect();
        pointer.MoveMouse(r.Center);
        // Press and release fall in separate frames, so the button sees a full click at its
        // centre.
        pointer.MouseDown(0);
        _game.Step();
        pointer.MouseUp(0);
        _game.Step(3);

        Assert.Equal("Main", _game.Runtime.Scenes.ActiveSceneName);
        // Level 12 lies in the range 11 to 15, which is kitchen 3.
        Assert.Equal(KitchenLevel.Kitchen3, _game.Find<KitchenEnvironment>()!.Kitchen);
    }

    /// <summary>
    /// Level 18 lies in 16 to 20, kitchen 4. The last row is progress past the end: the caption
    /// changes, and picture and backdrop show kitchen 1, the one that play would open.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 1", "KitchenPicture1", KitchenLevel.Kitchen1)]
    [InlineData(18, "Level 18", "KitchenPicture4", KitchenLevel.Kitchen4)]
    [InlineData(36, "Every kitchen defended!", "KitchenPicture1", KitchenLevel.Kitchen1)]
    public void The_menu_shows_the_saved_level_and_its_kitchen(int saved, string caption, string picture, KitchenLevel kitchen)
    {
        _game.Saved("MapProgress", new MapProgress(saved));
        _game.LoadScene("MainMenu").Step();

        var card = GameObject.Find("KitchenCard")!.Transform;
        Assert.Equal(caption, card.Find("Level")!.GetComponent<Text>()!.TextValue);
        Assert.Equal(picture, card.Find("Picture")!.GetComponent<Image>()!.Sprite!.Name);
        // The backdrop is a real kitchen environment, so it is checked apart from the picture,
        // which could be right while the room behind it is wrong.
        Assert.Equal(kitchen, _game.Find<StandInMenu>()!.Backdrop!.GetComponent<KitchenEnvironment>()!.Kitchen);
        Assert.Empty(_game.Errors);
    }
}
