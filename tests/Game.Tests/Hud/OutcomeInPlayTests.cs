/*
 * Plays the first level with its registered waves instead of the rig's idle ones, so enemies,
 * gate, chef and popups meet as they do in play. One test disarms the chef until the gate falls,
 * the other lets him fight until the level is won and follows the continue button to the saved
 * progress. Both step frame by frame until the menu in question opens, within a fixed limit.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Hud;

/// <summary>The first level played out with its own waves: the gate given up, and the level held.</summary>
public class OutcomeInPlayTests
{
    private static GameFixture Level1() => new GameFixture().Saved(DBKeyNames.MapProgress, new MapProgress(1)).LoadScene(MainScene.Name);

    /// <summary>
    /// Goes through the static Context, so it is usable only while the level scene is loaded.
    /// </summary>
    private static PopUpService Popups => Context.Instance!.PopupService!;

    [Fact]
    public void When_the_vegetables_break_the_door_the_lose_menu_opens_with_revive_covered()
    {
        var game = Level1();
        // The chef stays in a corner with his knives put away.
        var chef = game.Find<KitchenSiege.Game.Player.Player>()!;
        // With his attacker off the chef cannot stop the vegetables, so the gate has to fall.
        chef.PlayerAttacker!.Enabled = false;
        chef.Transform.Position = new Vector3(3.5f, 0f, 4f);
        var gate = Context.Instance!.WorldService!.Gates!;

        // The limit is 18000 frames, 300 seconds at 60 frames a second; stepping ends as soon as
        // the menu is there.
        Assert.True(game.Host.StepUntil(() => Popups.GetActivePopup<LooseMenuPopUp>(nameof(LooseMenuPopUp)) != null, 60 * 300));
        var menu = Popups.GetActivePopup<LooseMenuPopUp>(nameof(LooseMenuPopUp))!;
        Assert.Equal(0f, gate.GatesHealthCount);
        Assert.True(menu.ReviveButtonFade!.GameObject.ActiveSelf);
        // The wave text is read only after the menu's opening animation has had time to run.
        game.Host.StepSeconds(3f);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.StartsWith("Level Progress: ", menu.WaveText!.TextValue);
        Assert.Single(TorvaneQuill.Api.Notifications, n => n.Kind == TqNotificationKind.LevelFailed);
    }

    [Fact]
    public void Holding_the_first_level_opens_the_win_menu_and_continue_leads_to_level_2()
    {
        var game = Level1();
        var chef = game.Find<KitchenSiege.Game.Player.Player>()!;
        chef.Transform.Position = new Vector3(0f, 0f, -4.5f);
        // A step and a release: he attacks once he stands still after moving.
        game.Host.Input().Press(Key.Down);
        game.Step(1);
        game.Host.Input().Release(Key.Down);

        Assert.True(game.Host.StepUntil(() => Popups.GetActivePopup<WinMenuPopUp>(nameof(WinMenuPopUp)) != null, 60 * 300));
        // The win menu alone is not enough: the gate must have held and the chef survived as well.
        Assert.Null(Popups.GetActivePopup<LooseMenuPopUp>(nameof(LooseMenuPopUp)));
        var menu = Popups.GetActivePopup<WinMenuPopUp>(nameof(WinMenuPopUp))!;
        game.Host.StepSeconds(2f);
        Assert.Equal("Level Progress: 3/3", menu.WaveText!.TextValue);

        menu.ContinueButton!.Press();
        game.Step(2);
        Assert.Equal(MainMenuScene.Name, game.Runtime.Scenes.ActiveSceneName);
        // The data service reads from the current runtime, so the fixture's own is made current
        // before the save is checked.
        game.Runtime.MakeCurrent();
        Assert.Equal(2, new DataService().Load(DBKeyNames.MapProgress, new MapProgress(-1)).currentLvl);
    }
}
