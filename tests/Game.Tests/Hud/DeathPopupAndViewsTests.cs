/*
 * Checks the end-of-level popups in a scene set up by `OutcomeRig`: the death menu's grow, revive
 * and shrink, the level complete view's icon and particles, and the arithmetic of the wave
 * progress text. The popup tests step time in fractions of the templates' own durations, then look
 * at the time scale and at whether the popup is still active. One extra frame is usually added, so
 * an animation that ends on a frame boundary has surely finished.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Hud;

public class DeathPopupAndViewsTests
{
    private const float Frame = 1f / 60f;
    private const float Grow = OutcomeTemplates.DeathAnimatingTime;

    /// <summary>
    /// The chef is killed first, so that a revive has something to undo; the step then lets the new
    /// popup run its first frame.
    /// </summary>
    private static (OutcomeRig rig, PopUpDeathMenu popup) OpenDeathMenu()
    {
        var rig = new OutcomeRig();
        rig.KillChef();
        var popup = rig.Popups.OpenPopup<PopUpDeathMenu>(PopUpDeathMenu.PopupIdentity)!;
        rig.Game.Step();
        return (rig, popup);
    }

    /// <summary>
    /// Gives null once the popup has closed, which the tests use as their sign of closing.
    /// </summary>
    private static PopUpDeathMenu? Open(OutcomeRig rig) => rig.Popups.GetActivePopup<PopUpDeathMenu>(PopUpDeathMenu.PopupIdentity);

    [Fact]
    public void The_death_menu_grows_on_real_time_and_stops_the_game_once_grown()
    {
        var (rig, popup) = OpenDeathMenu();
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        rig.StepSeconds(Grow / 2f);
        // Halfway through the grow the game still runs; it stops only when full size is reached.
        Assert.Equal(1f, rig.TimeScale);
        rig.StepSeconds(Grow / 2f + Frame);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);

        rig.Tap(popup.ReviveButton!.RectTransform);
        Assert.False(rig.Chef!.PlayerLife!.IsDead);
        // The chef is alive at once, but the game stays stopped until the popup has shrunk away.
        // The shrink must therefore run on real time, or it would never end.
        Assert.Equal(0f, rig.TimeScale);
        rig.StepSeconds(Grow + Frame);
        Assert.Null(Open(rig));
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void Revive_during_the_grow_stops_the_game_at_once_then_shrinks_and_closes()
    {
        var (rig, popup) = OpenDeathMenu();
        rig.StepSeconds(Grow / 3f);
        popup.ReviveButton!.Press();

        Assert.Equal(0f, rig.TimeScale);
        Assert.False(rig.Chef!.PlayerLife!.IsDead);
        Assert.Same(popup, Open(rig));
        // The shrink lasts a full `Grow` from the press, although the menu had grown for only a
        // third of that time: still open one frame before, closed one frame after.
        rig.StepSeconds(Grow - Frame);
        Assert.Same(popup, Open(rig));
        rig.StepSeconds(2 * Frame);
        Assert.Null(Open(rig));
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void A_second_revive_press_during_the_shrink_changes_nothing()
    {
        var (rig, popup) = OpenDeathMenu();
        rig.StepSeconds(Grow + Frame);
        popup.ReviveButton!.Press();
        rig.StepSeconds(Grow / 2f);
        Assert.False(popup.ReviveButton.Interactable);
        popup.ReviveButton.Press();
        // Calls the method directly as well, since the disabled button only holds back presses.
        popup.Revive();

        // The shrink goes on to its own end, and the popup closes then, once.
        Assert.Same(popup, Open(rig));
        Assert.Equal(0f, rig.TimeScale);
        // Completes `Grow` plus one frame since the first press. Had the second one restarted the
        // shrink, half of it would still remain here.
        rig.StepSeconds(Grow / 2f + Frame);
        Assert.Null(Open(rig));
        Assert.Equal(1f, rig.TimeScale);
        rig.StepSeconds(1f);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void The_level_complete_view_pops_its_icon_and_plays_its_particles_later_on_game_time()
    {
        var rig = new OutcomeRig();
        var popup = rig.Popups.OpenPopup<LocationCompletePopUp>(nameof(LocationCompletePopUp))!;
        rig.Game.Step();
        var view = popup.GetComponentInChildren<LevelCompleteView>()!;
        view.Initialize();

        // One frame before the delay the particles must be silent; two frames later they must
        // play.
        rig.StepSeconds(OutcomeTemplates.CompleteParticlesDelay - Frame);
        Assert.False(view.Particles!.IsPlaying);
        rig.Game.Step(2);
        Assert.True(view.Particles.IsPlaying);
        rig.StepSeconds(OutcomeTemplates.CompleteScalingTime);
        Assert.Equal(OutcomeTemplates.CompleteScaleValue, view.Icon!.Transform.LocalScale);
    }

    [Fact]
    public void A_level_complete_view_destroyed_mid_way_leaves_nothing_running()
    {
        var rig = new OutcomeRig();
        var popup = rig.Popups.OpenPopup<LocationCompletePopUp>(nameof(LocationCompletePopUp))!;
        rig.Game.Step();
        var view = popup.GetComponentInChildren<LevelCompleteView>()!;
        // Kept in a local because the view is destroyed before the particles are checked.
        var particles = view.Particles!;
        view.Initialize();
        rig.Game.Step(3);
        EngineObject.Destroy(view);
        rig.StepSeconds(1f);
        Assert.False(particles.IsPlaying);
        Assert.Empty(rig.Game.Errors);
    }
}

/// <summary>
/// The index counts from 0 and the shown number from 1: index 2 of 5 shows 3 and a share of 3/5 =
/// 0.6. An index at or past the count stays at the last wave, with share 1. With no waves both
/// results are 0, so nothing is divided by zero.
/// </summary>
public class LevelProgressTests
{
    // Index of the running wave, waves, shown number, share.
    [Theory]
    [InlineData(0, 5, 1, 0.2f)]
    [InlineData(2, 5, 3, 0.6f)]
    [InlineData(4, 5, 5, 1f)]
    [InlineData(5, 5, 5, 1f)]
    [InlineData(12, 5, 5, 1f)]
    [InlineData(0, 0, 0, 0f)]
    [InlineData(3, 0, 0, 0f)]
    public void The_shown_wave_never_passes_the_count_and_the_share_stays_in_range(int index, int count, int shown, float share)
    {
        Assert.Equal(shown, LevelProgress.Shown(index, count));
        Assert.Equal(share, LevelProgress.Share(index, count), 5);
        Assert.Equal($"Level Progress: {shown}/{count}", LevelProgress.Text(shown, count));
    }
}
