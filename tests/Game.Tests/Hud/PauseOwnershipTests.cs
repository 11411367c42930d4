/*
 * Checks how pauses from several sources combine. SetPause and SetPlay form one simple pause,
 * while Hold and Release keep a time scale for each owner. SetPlay ends the simple pause but
 * leaves the holds standing, and full speed returns only when the last hold is released. While a
 * hold is in place the popup service also shields what lies beneath from the pointer. A bare
 * object plays the card choice as an owner, and the settings, lose and death menus are opened over
 * it.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Hud;

/// <summary>Who may start the game again while popups that stop it are open, and what the pointer reaches beneath them.</summary>
public sealed class PauseOwnershipTests
{
    /// <summary>
    /// The test framework creates the class anew for each test, so rig and owner are never shared;
    /// each test loads the rig itself.
    /// </summary>
    private readonly HudRig _rig = new();
    /// <summary>
    /// Serves purely as an identity: Release must be given the same object that Hold was.
    /// </summary>
    private readonly object _choice = new();

    private Settings Gear => _rig.Find<Settings>("SettingsButton");

    [Fact]
    public void Play_without_a_popup_hold_restores_full_speed_and_pausing_twice_tells_twice()
    {
        _rig.Load();
        var told = new List<bool>();
        _rig.Pause.ChangePauseState += told.Add;

        // The argument is not the time scale: after pausing with 0.5 the scale is still
        // PausedTimeScale.
        _rig.Pause.SetPause(0.5f);
        _rig.Pause.SetPause(0.5f);
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        // Forced to zero from outside, so SetPlay has to set full speed rather than find it there.
        Time.TimeScale = 0f;
        _rig.Pause.SetPlay();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { true, true, false }, told);
    }

    [Fact]
    public void A_card_released_while_a_popup_holds_the_game_keeps_the_popup_pause()
    {
        _rig.Load();
        _rig.Pause.SetPause(0f);
        _rig.Pause.Hold(_choice, PauseService.PausedTimeScale);

        // Ends the card's own pause only, which is why the release below is enough to reach full
        // speed.
        _rig.Pause.SetPlay();
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);

        _rig.Pause.Release(_choice);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Settings_closing_over_another_stopping_popup_restores_that_popups_scale()
    {
        _rig.Load();
        _rig.Pause.Hold(_choice, PauseService.PausedTimeScale);

        Gear.OpenSettingPopUp();
        // Gives the settings popup time to open and bring its own stop, which is stricter than the
        // slowed scale held beneath it.
        _rig.Game.Step(30);
        Assert.Equal(0f, Time.TimeScale);
        var popup = _rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity)!;
        popup.Close();
        _rig.Game.Host.StepSeconds(0.5f);

        Assert.Null(_rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity));
        // Back to the scale of the remaining hold, neither full speed nor the settings' zero.
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        _rig.Pause.Release(_choice);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Nothing_beneath_a_stopping_popup_takes_the_pointer_until_it_lets_go()
    {
        _rig.Load();
        _rig.Pause.Hold(_choice, PauseService.PausedTimeScale);
        // The shield is looked at after a step, both here and after the release.
        _rig.Game.Step();

        _rig.Tap(Gear);
        _rig.Tap(_rig.Find<MainMenuSwitcher>("MainMenuButton"));

        Assert.True(_rig.Popups.IsShielding);
        Assert.Null(_rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity));
        Assert.Equal(MainScene.Name, _rig.Game.Runtime.Scenes.ActiveSceneName);

        _rig.Pause.Release(_choice);
        _rig.Game.Step();
        Assert.False(_rig.Popups.IsShielding);
        // The same tap that did nothing before now opens the settings, so the shield and not a
        // missed button was the cause.
        _rig.Tap(Gear);
        Assert.NotNull(_rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity));
    }

    /// <summary>
    /// Initialize(true) offers revive, which the callers need for a way out; the step afterwards
    /// lets the menu stop the game.
    /// </summary>
    private LooseMenuPopUp OpenLoseMenu()
    {
        var menu = _rig.Popups.OpenPopup<LooseMenuPopUp>(LooseControlSystem.PopupIdentity)!;
        menu.Initialize(true);
        _rig.Game.Step();
        return menu;
    }

    private PopUpDeathMenu OpenGrownDeathMenu()
    {
        var menu = _rig.Popups.OpenPopup<PopUpDeathMenu>(PopUpDeathMenu.PopupIdentity)!;
        _rig.Game.Step();
        // Waits out the grow animation, since the callers rely on the menu being fully open and
        // the game stopped.
        _rig.Game.Host.StepSeconds(OutcomeTemplates.DeathAnimatingTime + 0.05f);
        return menu;
    }

    private void OpenAndCloseSettings()
    {
        Gear.OpenSettingPopUp();
        _rig.Game.Step(30);
        _rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity)!.Close();
        _rig.Game.Host.StepSeconds(0.5f);
        // Makes sure the popup is really gone, so the scale the callers check next comes from what
        // is left open.
        Assert.Null(_rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity));
    }

    [Fact]
    public void Settings_closed_over_the_lose_menu_leave_the_game_stopped_until_revive()
    {
        _rig.Load();
        var menu = OpenLoseMenu();
        Assert.Equal(0f, Time.TimeScale);

        OpenAndCloseSettings();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_rig.Popups.IsShielding);

        menu.ReviveButton!.Press();
        // The lose menu lets go at the press itself, while the shield is checked one step later.
        Assert.Equal(1f, Time.TimeScale);
        _rig.Game.Step();
        Assert.False(_rig.Popups.IsShielding);
    }

    [Fact]
    public void Settings_closed_over_the_grown_death_menu_leave_the_game_stopped_until_its_shrink_ends()
    {
        _rig.Load();
        var menu = OpenGrownDeathMenu();
        Assert.Equal(0f, Time.TimeScale);

        OpenAndCloseSettings();
        Assert.Equal(0f, Time.TimeScale);

        menu.ReviveButton!.Press();
        // The death menu keeps its hold until it has shrunk away, so time must pass after the
        // press before the game runs again.
        _rig.Game.Host.StepSeconds(OutcomeTemplates.DeathAnimatingTime + 0.05f);
        Assert.Null(_rig.Popups.GetActivePopup<PopUpDeathMenu>(PopUpDeathMenu.PopupIdentity));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_card_released_under_the_lose_menu_leaves_the_game_stopped()
    {
        _rig.Load();
        _rig.Pause.SetPause(0f);
        // Opens while the card's pause is active, so the later SetPlay meets a hold made by
        // another owner.
        OpenLoseMenu();

        _rig.Pause.SetPlay();

        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_lose_and_death_menus_closing_over_the_card_choice_give_back_its_pause()
    {
        _rig.Load();
        _rig.Pause.Hold(_choice, PauseService.PausedTimeScale);

        OpenLoseMenu().ReviveButton!.Press();
        // The choice's hold outlives the menu that was opened and closed above it.
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);

        OpenGrownDeathMenu().ReviveButton!.Press();
        _rig.Game.Host.StepSeconds(OutcomeTemplates.DeathAnimatingTime + 0.05f);
        Assert.Null(_rig.Popups.GetActivePopup<PopUpDeathMenu>(PopUpDeathMenu.PopupIdentity));
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);

        _rig.Pause.Release(_choice);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void While_the_death_menu_shrinks_away_nothing_beneath_takes_the_pointer()
    {
        _rig.Load();
        var menu = OpenGrownDeathMenu();
        menu.ReviveButton!.Press();
        // Stops half way through the shrink, when revive has been pressed but the menu has not yet
        // let go.
        _rig.Game.Host.StepSeconds(OutcomeTemplates.DeathAnimatingTime / 2f);

        // The shrinking dim no longer covers the corners.
        _rig.Tap(Gear);

        Assert.Null(_rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity));
        Assert.Equal(0f, Time.TimeScale);
    }
}
