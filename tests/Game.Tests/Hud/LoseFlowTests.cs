/*
 * Covers a lost attempt from the chef's death or the broken gate to the lose menu and out of it
 * again by revive or the menu button. A death opens the menu after a delay in game time and offers
 * revive, while a gate loss opens it at once with revive covered. The open menu stops the game
 * from the next step on, so its own animation has to run on real time. OutcomeRig supplies the
 * scene, and its waves never start during a test, so each loss comes from the test itself.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Hud;

public class LoseFlowTests
{
    /// <summary>
    /// One step at 60 frames a second, used as the slack in time checks because a change can only
    /// be seen at a frame's end.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Sets the delay on the loaded scene's control system, so it must be called before the chef is
    /// killed.
    /// </summary>
    private static OutcomeRig WithDelay(float delay, int level = 1)
    {
        var rig = new OutcomeRig(level);
        rig.Loose.OpeningDelay = delay;
        return rig;
    }

    [Fact]
    public void The_chefs_death_opens_the_lose_menu_after_the_delay_of_game_time_with_revive()
    {
        var rig = WithDelay(2f, level: 4);
        rig.KillChef();
        double diedAt = rig.GameTime;

        Assert.True(rig.Game.Host.StepUntil(() => rig.LoseMenu != null, 600));
        // The menu opens on the first frame at or after two seconds, so at most one frame late;
        // 1e-4 covers rounding.
        Assert.InRange(rig.GameTime - diedAt, 2f - 1e-4, 2f + Frame + 1e-4);
        var menu = rig.LoseMenu!;
        Assert.False(menu.ReviveButtonFade!.GameObject.ActiveSelf);
        Assert.True(menu.ReviveButton!.Interactable);
        // The game still runs in the frame that opens the menu; the stop and the failure
        // notification are checked one step later.
        Assert.Equal(1f, rig.TimeScale);

        rig.Game.Step();
        Assert.Equal(0f, rig.TimeScale);
        var failed = Assert.Single(rig.Sent(TqNotificationKind.LevelFailed));
        Assert.Equal(new TqNotification(TqNotificationKind.LevelFailed, ETqLevelType.Regular, 4, false, ""), failed);
        // LogCount compares whole messages, so the closing space is part of the expected text.
        Assert.Equal(1, rig.LogCount(LogLines.SdkLevelFailed + "Regular, 4, null) "));
    }

    // Saved index, waves, text, bar: a saved index past the waves and a level without waves stay in range.
    [Theory]
    [InlineData(2, 5, "Level Progress: 3/5", 0.6f)]
    [InlineData(0, 3, "Level Progress: 1/3", 1f / 3f)]
    [InlineData(7, 5, "Level Progress: 5/5", 1f)]
    [InlineData(0, 0, "Level Progress: 0/0", 0f)]
    public void A_gate_loss_opens_the_menu_at_once_with_revive_covered_and_shows_the_wave_reached(int savedWave, int waves, string text, float share)
    {
        // The saved index counts from zero and the text shows index + 1, capped at the wave count:
        // index 2 of 5 reads 3/5 with a bar of 0.6, and index 7 of 5 reads 5/5. Without waves the
        // share is 0 rather than a division by zero.
        var rig = new OutcomeRig(waves: waves, savedWave: savedWave);
        rig.BreakGate();

        // Read without a step in between, which is what "at once" means here.
        var menu = rig.LoseMenu;
        Assert.NotNull(menu);
        Assert.True(menu!.ReviveButtonFade!.GameObject.ActiveSelf);
        Assert.False(menu.ReviveButton!.Interactable);

        // Panel, start delay, interval, slide, cross and its particles all run while the game is stopped.
        rig.Game.Step();
        Assert.Equal(0f, rig.TimeScale);
        rig.StepSeconds(2.5f);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(text, menu.WaveText!.TextValue);
        var animation = menu.LooseProgressAnimation!;
        Assert.Equal(share, animation.ProgressSlider!.Value, 4);
        // Full scale shows that the grow animations reached their end although the time scale was
        // zero throughout.
        Assert.Equal(Vector3.One, menu.Menu!.Transform.LocalScale);
        Assert.Equal(Vector3.One, animation.CrossIcon!.Transform.LocalScale);
        Assert.Equal(1, rig.LogCount(LogLines.CrossParticlesPlayed));
    }

    [Fact]
    public void The_cross_particles_play_half_way_through_the_cross_grow()
    {
        var rig = new OutcomeRig();
        rig.BreakGate();
        var animation = rig.LoseMenu!.LooseProgressAnimation!;
        // Game time stands still under the open menu, so the interval has to be measured on the
        // real clock.
        double real() => rig.Game.Runtime.Time.RealTime;

        // The rig defaults to the first of three waves, so the bar stops at 1/3; its arrival marks
        // the moment the cross begins to grow.
        Assert.True(rig.Game.Host.StepUntil(() => animation.ProgressSlider!.Value >= 1f / 3f - 1e-5f, 600));
        double arrived = real();
        Assert.True(rig.Game.Host.StepUntil(() => animation.CrossParticles!.IsPlaying, 600));
        // Both ends of the interval are noticed only at a frame's end, hence the slack of two
        // frames.
        Assert.InRange(real() - arrived, OutcomeTemplates.LoseCrossScalingTime / 2f - 1e-4, OutcomeTemplates.LoseCrossScalingTime / 2f + 2 * Frame);
        Assert.Equal(1, rig.LogCount(LogLines.CrossParticlesPlayed));
    }

    [Fact]
    public void A_gate_loss_while_a_death_delay_is_pending_opens_without_revive_and_the_delay_stands_still()
    {
        var rig = WithDelay(2f);
        rig.KillChef();
        rig.StepSeconds(0.5f);
        rig.BreakGate();
        var menu = rig.LoseMenu!;

        // Far longer than the 1.5 seconds left of the death's delay, so a delay running on real
        // time would open its menu within this span.
        rig.StepSeconds(10f);
        Assert.Same(menu, rig.LoseMenu);
        Assert.True(menu.ReviveButtonFade!.GameObject.ActiveSelf);
        Assert.False(menu.IsReviveOffered);
        // The pending death adds no second failure notification either.
        Assert.Single(rig.Sent(TqNotificationKind.LevelFailed));
    }

    [Fact]
    public void Opening_again_returns_the_open_menu_and_only_changes_the_cover()
    {
        var rig = WithDelay(0.5f);
        rig.KillChef();
        Assert.True(rig.Game.Host.StepUntil(() => rig.LoseMenu != null, 600));
        var menu = rig.LoseMenu!;
        Assert.False(menu.ReviveButtonFade!.GameObject.ActiveSelf);
        rig.StepSeconds(0.5f);

        // The gate falls while the menu of the chef's death is already open: the same menu stays,
        // but the revive it offered is withdrawn.
        rig.BreakGate();
        Assert.Same(menu, rig.LoseMenu);
        Assert.True(menu.ReviveButtonFade.GameObject.ActiveSelf);
        Assert.False(menu.IsReviveOffered);
        rig.StepSeconds(0.5f);
        Assert.Single(rig.Sent(TqNotificationKind.LevelFailed));
    }

    [Fact]
    public void A_death_after_the_gate_has_fallen_offers_no_revive()
    {
        // Without a delay the death's opening comes right after the gate's, in the stopped game.
        var rig = WithDelay(0f);
        rig.BreakGate();
        rig.KillChef();
        // Gives the death routine a few frames to run even though its delay is zero.
        rig.Game.Step(3);

        var menu = rig.LoseMenu!;
        Assert.True(menu.ReviveButtonFade!.GameObject.ActiveSelf);
        Assert.False(menu.IsReviveOffered);
        Assert.False(menu.ReviveButton!.Interactable);
    }

    [Fact]
    public void Opened_without_initialize_the_menu_keeps_revive_covered_and_unusable()
    {
        var rig = new OutcomeRig();
        // Opened straight from the popup service, past the control system that would call
        // Initialize, so this checks the menu's own defaults.
        var menu = rig.Popups.OpenPopup<LooseMenuPopUp>(nameof(LooseMenuPopUp))!;
        rig.Game.Step();
        Assert.True(menu.ReviveButtonFade!.GameObject.ActiveSelf);

        // Called directly, past the disabled button, so the method itself has to refuse.
        menu.RevivePlayer();
        Assert.Same(menu, rig.LoseMenu);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void Revive_brings_the_chef_back_and_a_later_death_opens_a_new_menu()
    {
        var rig = WithDelay(1f);
        rig.KillChef();
        Assert.True(rig.Game.Host.StepUntil(() => rig.LoseMenu != null, 600));
        var first = rig.LoseMenu!;
        // Lets the panel grow in first, because the tap aims at the button's rectangle on the
        // screen.
        rig.StepSeconds(1f);

        rig.Tap(first.ReviveButton!.RectTransform);
        var life = rig.Chef!.PlayerLife!;
        Assert.False(life.IsDead);
        Assert.Equal(life.MaxHealth, life.Health);
        Assert.Null(rig.LoseMenu);
        Assert.Equal(1f, rig.TimeScale);

        rig.Game.Step(2);
        rig.KillChef();
        // With a delay of one second there must be no menu yet at 0.9, which shows that the second
        // death waits its full time anew.
        rig.StepSeconds(0.9f);
        Assert.Null(rig.LoseMenu);
        Assert.True(rig.Game.Host.StepUntil(() => rig.LoseMenu != null, 60));
        Assert.NotSame(first, rig.LoseMenu);
        rig.Game.Step();
        // One notification for each of the two menus opened.
        Assert.Equal(2, rig.Sent(TqNotificationKind.LevelFailed).Count());
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void Menu_goes_back_to_the_menu_and_resets_only_the_attempts_checkpoint()
    {
        // The callback stores cards and constructions before the scene loads, so the level starts
        // with something that a reset reaching too far would destroy.
        var rig = new OutcomeRig(level: 3, waves: 5, savedWave: 2, before: g => g
            .SavedText("activeCards", "{\"cards\":[3,5]}")
            .Saved(DBKeyNames.MapData, new MapData(new List<ConstructionData>())));
        // Taken after loading, so whatever the scene itself writes at the start does not count as
        // a change.
        string cards = rig.Stored("activeCards"), mapData = rig.Stored(DBKeyNames.MapData), progress = rig.Stored(DBKeyNames.MapProgress);
        rig.BreakGate();
        rig.StepSeconds(1f);

        rig.Tap(rig.LoseMenu!.MenuButton!.RectTransform);
        rig.Game.Step();

        Assert.Equal(MainMenuScene.Name, rig.Game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, rig.TimeScale);
        // The fallback of -1 tells a missing save from a reset one: 0 can only come from a stored
        // value.
        Assert.Equal(0, rig.Load(WaveDataBinder.DefaultWaveDataKey, new WaveStorageSetup(-1)).CurrentWaveIndex);
        Assert.Equal(new[] { "life", "experience" }, rig.Binder.Calls);
        var life = rig.Load(FakePlayerDataBinder.LifeKey, new LifeSetup(-1, -1));
        Assert.Equal((PlayerTemplates.MaxHealth, PlayerTemplates.MaxHealth), (life.Health, life.MaxHealth));
        var level = rig.Load(FakePlayerDataBinder.LevelKey, new LevelDataSetup(-1, -1));
        Assert.Equal((0, 0f), (level.CurrentLevel, level.CurrentExp));
        Assert.Equal((progress, cards, mapData), (rig.Stored(DBKeyNames.MapProgress), rig.Stored("activeCards"), rig.Stored(DBKeyNames.MapData)));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void After_a_gate_loss_a_tap_on_the_covered_revive_brings_nobody_back()
    {
        var rig = new OutcomeRig();
        var life = rig.Chef!.PlayerLife!;
        // The chef survives with 40 health missing, so a revive that slipped through would show as
        // full health.
        life.TakeDamage(40f);
        rig.BreakGate();
        var menu = rig.LoseMenu!;
        rig.StepSeconds(2.5f);

        // Three ways to the same action: a finger on the screen, the button's own press and the
        // method behind it.
        rig.Tap(menu.ReviveButton!.RectTransform);
        menu.ReviveButton.Press();
        menu.RevivePlayer();

        Assert.Same(menu, rig.LoseMenu);
        Assert.Equal(life.MaxHealth - 40f, life.Health);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void The_menu_takes_every_touch_so_the_stick_behind_it_cannot_be_used()
    {
        var rig = new OutcomeRig();
        var stick = EngineObject.FindObjectOfType<Joystick>()!;
        var pointer = rig.Game.Host.Input();
        var area = stick.RectTransform.GetScreenRect();
        // Beside the panel, where only the dim lies over the stick.
        var touch = new Vector2(area.X + 20f, area.Center.Y);
        // Reads the stick while the pointer is down, then releases it, so each call starts with no
        // touch left over.
        bool Pressed()
        {
            pointer.MoveMouse(touch);
            pointer.MouseDown(0);
            rig.Game.Step(2);
            bool pressed = stick.IsPressed;
            pointer.MouseUp(0);
            rig.Game.Step(2);
            return pressed;
        }

        // Proves that the spot does reach the stick without the menu; otherwise the second check
        // would pass for the wrong reason.
        Assert.True(Pressed());
        rig.BreakGate();
        rig.StepSeconds(1f);
        Assert.False(Pressed());
    }
}
