/*
 * Covers starting a level from the menu through the controller or a card's play button. The level
 * comes from the saved progress, whichever card is shown, and is written as the previous level
 * before the scene changes to Main on the next step. Load also logs and sends a start
 * notification, while LoadLevel does neither.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Menu;

namespace KitchenSiege.Game.Tests.Menu;

public sealed class MenuPlayTests
{
    private readonly MenuRig _menu = new();

    private MenuUIController Controller => _menu.Game.Find<MenuUIController>()!;

    /// <summary>
    /// Filters the log anew on each read, so it can be asked again after an action.
    /// </summary>
    private IEnumerable<string> StartedLines => _menu.Game.Lines(LogLevel.Info).Where(l => l.StartsWith(LogLines.SdkLevelStarted, StringComparison.Ordinal));

    /// <summary>
    /// Level 36 lies one past the 35 that exist, so level 1 runs, and the record, log line and
    /// notification must all say 1.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(36, 1)]
    public void Load_acknowledges_and_reports_the_level_the_level_scene_runs(int saved, int runs)
    {
        _menu.Open(saved, saved);
        Assert.Same(Controller, MenuContext.Instance!.UIContoller);

        Controller.Load();

        Assert.Equal("{\"currentLvl\":" + runs + "}", _menu.Stored("PreviousLevel"));
        Assert.Equal(LogLines.SdkLevelStarted + $"Regular,{runs}, null)", Assert.Single(StartedLines));
        Assert.Equal(new TqNotification(TqNotificationKind.LevelStarted, ETqLevelType.Regular, runs, false, ""),
            Assert.Single(TorvaneQuill.Api.Notifications));
        _menu.Game.Step();
        Assert.Equal("Main", _menu.Game.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(36, 1)]
    public void LoadLevel_ignores_its_argument_and_neither_logs_nor_notifies(int saved, int runs)
    {
        _menu.Open(saved, saved);

        // The argument 3 matches neither expected level, so using it would show in the stored
        // record.
        Controller.LoadLevel(3);

        Assert.Equal("{\"currentLvl\":" + runs + "}", _menu.Stored("PreviousLevel"));
        Assert.Empty(StartedLines);
        Assert.Empty(TorvaneQuill.Api.Notifications);
        _menu.Game.Step();
        Assert.Equal("Main", _menu.Game.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_play_button_of_a_browsed_card_starts_the_current_level()
    {
        _menu.Open(7, 7);
        _menu.SwipeRight();
        _menu.Settle();
        var card = _menu.Shown;
        Assert.Equal(KitchenLevel.Kitchen1, card.KitchenLevel);
        Assert.False(card.Button!.GameObject.ActiveSelf);

        // Hidden on a finished kitchen's card, but wired like every card's.
        card.Button.GameObject.SetActive(true);
        card.Button.Press();
        // The card shows kitchen 1, levels 1 to 5, but the saved level 7 is what starts.
        Assert.Equal("{\"currentLvl\":7}", _menu.Stored("PreviousLevel"));
        Assert.Equal(7, Assert.Single(TorvaneQuill.Api.Notifications).Level);
    }

    [Fact]
    public void A_click_on_play_is_not_a_swipe()
    {
        _menu.Open(7, 7);
        int swipes = 0;
        MenuContext.Instance!.SwipeInput!.OnSwipe += _ => swipes++;
        var input = _menu.Game.Host.Input();
        var centre = _menu.Shown.Button!.RectTransform.GetScreenRect().Center;
        input.MoveMouse(centre);
        input.MouseDown(0);
        _menu.Game.Step();
        // The pointer drifts about 20 units between press and release, which must still count as a
        // click.
        input.MoveMouse(centre + new System.Numerics.Vector2(-20f, 4f));
        _menu.Game.Step();
        input.MouseUp(0);
        _menu.Game.Step();

        Assert.Equal(0, swipes);
        // The press must still reach the button, so a start is logged as well as no swipe raised.
        Assert.Single(StartedLines);
        Assert.Equal("Main", _menu.Game.Runtime.Scenes.ActiveSceneName);
    }
}
