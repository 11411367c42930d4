/*
 * Exercises the in-game settings popup: opening, switching, closing and leaving for the menu, with
 * their effect on game time and on the stored record. A test loads the level through the rig, taps
 * the gear button and then steps the host by hand, so the panel can be seen halfway through its
 * animation. Outcomes are read from the popup's widgets, the rig's lists of played sounds and
 * storage writes, and the record loaded back. Records and resources that must differ from the
 * defaults are set before the rig loads.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Hud;

public sealed class SettingsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so sounds and writes recorded by one
    /// test do not reach the next.
    /// </summary>
    private readonly HudRig _rig = new();

    private Settings Gear => _rig.Find<Settings>("SettingsButton");
    /// <summary>
    /// Looked up again on each read, so it turns null once the popup is closed.
    /// </summary>
    private SettingsPopUp? Open => _rig.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity);

    private SettingsPopUp OpenSettings()
    {
        _rig.Tap(Gear);
        return Open ?? throw new InvalidOperationException("the settings popup did not open");
    }

    /// <summary>
    /// Loads through a new DataService, so the value does not come from an instance the game holds.
    /// </summary>
    private SettingsSetup Stored() => new DataService().Load(DBKeyNames.Settings, new SettingsSetup());

    [Fact]
    public void The_first_opening_stops_the_game_grows_the_panel_on_real_time_and_shows_everything_on()
    {
        _rig.Load();

        var popup = OpenSettings();

        Assert.False(Gear.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.InRange(popup.Menu!.LocalScale.X, 0f, 0.9f);
        // Time.TimeScale is 0 here, so the panel can reach full size only if its growth runs on
        // unscaled time.
        _rig.Game.Host.StepSeconds(HudContent.SettingsAnimatingTime);
        Assert.Equal(1f, popup.Menu.LocalScale.X, 3);
        Assert.True(popup.SoundsButton!.IsEnabled && popup.MusicButton!.IsEnabled && popup.VibrationButton!.IsEnabled);
        Assert.Same(popup.SoundsButton.EnabledSprite, popup.SoundsButton.StateImage!.Sprite);
        Assert.True(popup.DamageTextToggle!.IsOn);
        // With the default record the opening itself neither saves nor clicks; any later write or
        // sound comes from a switch.
        Assert.Empty(_rig.Writes);
        Assert.Empty(_rig.Sounds.Played);
    }

    [Fact]
    public void Switching_sounds_off_clicks_first_then_saves_the_whole_record_and_tells_the_world()
    {
        _rig.Load();
        var popup = OpenSettings();
        _rig.Game.Host.StepSeconds(0.4f);
        var heard = new List<SettingsSetup>();
        // Subscribed after the opening, so the list holds just what the tap causes.
        Context.Instance!.WorldService!.OnSettingsChanged += heard.Add;

        _rig.Tap(popup.SoundsButton!);

        Assert.Equal(new[] { "btnClick" }, _rig.Sounds.Played);
        Assert.Equal(new[] { DBKeyNames.Settings }, _rig.Writes);
        // The third value is the sound switch. The other three must stay true, because the record
        // is saved as a whole.
        Assert.Equal(new SettingsSetup(true, true, false, true), Stored());
        Assert.Equal(new[] { new SettingsSetup(true, true, false, true) }, heard);
        Assert.Same(popup.SoundsButton!.DisabledSprite, popup.SoundsButton.StateImage!.Sprite);

        // Back on: the click is asked for while the switch is still off.
        _rig.Tap(popup.SoundsButton);
        Assert.Equal(new[] { "btnClick", "btnClick (muted)" }, _rig.Sounds.Played);
        Assert.True(Stored().PlaySounds);
    }

    [Fact]
    public void A_stored_switch_that_differs_from_the_template_toggle_is_saved_once_unchanged_at_the_opening()
    {
        _rig.Game.Saved(DBKeyNames.Settings, new SettingsSetup(false, true, true, false));
        _rig.Load();

        var popup = OpenSettings();

        Assert.False(popup.DamageTextToggle!.IsOn);
        Assert.False(popup.VibrationButton!.IsEnabled);
        Assert.Same(popup.VibrationButton.DisabledSprite, popup.VibrationButton.StateImage!.Sprite);
        // No switch was tapped: the stored value turns over the template's damage text toggle,
        // which costs one click and one write. The vibration switch is off as well but adds
        // neither.
        Assert.Equal(new[] { "btnClick" }, _rig.Sounds.Played);
        Assert.Equal(new[] { DBKeyNames.Settings }, _rig.Writes);
        Assert.Equal(new SettingsSetup(false, true, true, false), Stored());
    }

    [Fact]
    public void Closing_shrinks_the_panel_then_brings_the_button_back_and_time_and_a_new_press_opens_a_fresh_popup()
    {
        _rig.Load();
        var popup = OpenSettings();
        _rig.Game.Host.StepSeconds(0.4f);
        _rig.Tap(popup.MusicButton!);
        int closed = 0;
        popup.OnClosed += () => closed++;

        popup.Close();
        // One frame after Close the shrinking has only begun, so time must still stand and
        // OnClosed must not have fired.
        _rig.Game.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, closed);
        _rig.Game.Host.StepSeconds(HudContent.SettingsAnimatingTime + 0.05f);

        Assert.Equal(1, closed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Gear.GameObject.ActiveSelf);
        Assert.Null(Open);
        Assert.False(popup.Exists());

        var again = OpenSettings();
        Assert.NotSame(popup, again);
        // The music switch was turned off in the first popup, so finding it off here shows that
        // the fresh one reads the saved record.
        Assert.False(again.MusicButton!.IsEnabled);
        Assert.Equal(0f, Time.TimeScale);
        _rig.Game.Host.StepSeconds(1f);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Home_goes_to_the_menu_at_full_speed_without_touching_any_record()
    {
        _rig.Load();
        var popup = OpenSettings();
        _rig.Game.Host.StepSeconds(0.4f);
        int closed = 0;
        popup.OnClosed += () => closed++;

        _rig.Tap(popup.HomeButton!);

        Assert.Equal(MainMenuScene.Name, _rig.Game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, Time.TimeScale);
        // Leaving by Home is not a close: OnClosed stays silent, yet the time scale must be back
        // at 1 for the menu.
        Assert.Equal(0, closed);
        Assert.Empty(_rig.Writes);
    }

    [Fact]
    public void The_settings_button_stays_when_no_popup_can_be_made()
    {
        _rig.Game.Runtime.Resources.Unregister(HudContent.SettingsPopUpPath);
        _rig.Load();

        // Called directly, because the OpenSettings helper throws when no popup appears.
        Gear.OpenSettingPopUp();

        Assert.True(Gear.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_popup_template_carries_the_destroy_flag()
    {
        // This test loads no level, so the runtime is made current by hand before the static
        // Resources call.
        _rig.Game.Runtime.MakeCurrent();
        var template = Resources.Load<Template>(HudContent.SettingsPopUpPath)!;
        var go = template.Instantiate();
        var popup = go.GetComponent<SettingsPopUp>()!;
        Assert.True(popup.MustBeDestroyed);
        Assert.False(popup.MustBeCached);
        // The template holds the panel at full size, so the small scale seen at an opening is set
        // by the popup itself.
        Assert.Equal(Vector3.One, popup.Menu!.LocalScale);
    }
}
