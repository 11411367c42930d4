using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class MenuToLevelTests
{
    private readonly GameFixture _game = new(TqStartMode.Normal);

    private static MenuPlayButton PlayButton => GameObject.Find(MainMenuScene.PlayButtonName)!.GetComponent<MenuPlayButton>()!;

    [Theory]
    [InlineData(1, KitchenLevel.Kitchen1)]
    [InlineData(7, KitchenLevel.Kitchen2)]
    [InlineData(35, KitchenLevel.Kitchen7)]
    public void Play_acknowledges_the_level_tells_the_publisher_and_opens_its_kitchen(int saved, KitchenLevel kitchen)
    {
        _game.Saved("MapProgress", new MapProgress(saved));
        _game.LoadScene("MainMenu").Step();

        PlayButton.Load();
        _game.Step();

        Assert.Equal("Main", _game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(kitchen, _game.Find<KitchenEnvironment>()!.Kitchen);
        Assert.Equal($"{{\"currentLvl\":{saved}}}", _game.Preferences.GetString("PreviousLevel"));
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
        _game.Saved("MapProgress", new MapProgress(36));
        _game.LoadScene("MainMenu").Step();

        PlayButton.Load();
        _game.Step();

        Assert.Equal(KitchenLevel.Kitchen1, _game.Find<KitchenEnvironment>()!.Kitchen);
        Assert.Equal("{\"currentLvl\":36}", _game.Preferences.GetString("PreviousLevel"));
        Assert.Equal("{\"currentLvl\":1}", _game.Preferences.GetString("MapProgress"));
        Assert.Equal(MapController.FallbackLine, Assert.Single(_game.Errors));
    }
}
