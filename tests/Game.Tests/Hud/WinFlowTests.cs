/*
 * Follows a completed level from the delay before the win menu, through the progress bar and the
 * shrinking cook, to the main menu on the next level. Each test builds its own outcome rig, calls
 * OnCompleteLevel on the world service and steps frames, so that moments can be checked to within
 * a frame or two. Two clocks matter: the delay counts real time, while the menu's animations
 * follow the game's time scale.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Hud;

public class WinFlowTests
{
    /// <summary>
    /// One frame at 60 frames per second, used as the tolerance around a deadline.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Winning_level_4_reports_it_fills_the_bar_and_continue_opens_the_menu_on_level_5()
    {
        // Both records are saved before the level starts, so that the end of the test can show the
        // win left them alone.
        var rig = new OutcomeRig(level: 4, waves: 6, savedWave: 5, before: g => g
            .SavedText("activeCards", "[]")
            .Saved(DBKeyNames.MapData, new MapData(new List<ConstructionData>())));
        // Taken as raw text before the win, for the comparison near the end.
        string cards = rig.Stored("activeCards"), mapData = rig.Stored(DBKeyNames.MapData);
        rig.World.OnCompleteLevel();

        // Stops one frame short of the delay, when the menu must still be missing. The two steps
        // that follow cross the deadline with a frame to spare for rounding.
        rig.StepSeconds(OutcomeTemplates.WinDelayToOpenMenu - Frame);
        Assert.Null(rig.WinMenu);
        rig.Game.Step(2);
        var menu = rig.WinMenu!;
        rig.Game.Step();

        // The map controller sent the first at level start; the win sends the second.
        var completed = rig.Sent(TqNotificationKind.LevelCompleted).ToList();
        Assert.Equal(2, completed.Count);
        Assert.Equal(new TqNotification(TqNotificationKind.LevelCompleted, ETqLevelType.Regular, 4, false, ""), completed[1]);
        Assert.Equal(2, rig.LogCount(LogLines.SdkLevelCompleted + "Regular, 4, null) "));
        // The saved wave 5 is the last of six counted from zero, while the text counts from one,
        // hence 6/6.
        Assert.Equal("Level Progress: 6/6", menu.WaveText!.TextValue);
        Assert.Equal(1f, rig.TimeScale);

        rig.StepSeconds(2f);
        var animation = menu.WinProgressAnimation!;
        Assert.Equal(1f, animation.ProgressSlider!.Value);
        Assert.Same(animation.ActiveCheckerSprite, animation.CheckerIcon!.Sprite);
        Assert.Equal(Vector3.Zero, animation.CookerIcon!.Transform.LocalScale);

        rig.Tap(menu.ContinueButton!.RectTransform);
        rig.Game.Step();
        Assert.Equal(MainMenuScene.Name, rig.Game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, rig.TimeScale);
        // The fallbacks of -1 in these loads match no expected value, so a record that was not
        // stored fails the test. Level 4 plus one gives 5, and the wave index starts over at 0.
        Assert.Equal(5, rig.Load(DBKeyNames.MapProgress, new MapProgress(-1)).currentLvl);
        Assert.Equal(0, rig.Load(WaveDataBinder.DefaultWaveDataKey, new WaveStorageSetup(-1)).CurrentWaveIndex);
        // The order counts here: life is reset before experience.
        Assert.Equal(new[] { "life", "experience" }, rig.Binder.Calls);
        var life = rig.Load(FakePlayerDataBinder.LifeKey, new LifeSetup(-1, -1));
        Assert.Equal((PlayerTemplates.MaxHealth, PlayerTemplates.MaxHealth), (life.Health, life.MaxHealth));
        var level = rig.Load(FakePlayerDataBinder.LevelKey, new LevelDataSetup(-1, -1));
        Assert.Equal((0, 0f), (level.CurrentLevel, level.CurrentExp));
        Assert.Equal((cards, mapData), (rig.Stored("activeCards"), rig.Stored(DBKeyNames.MapData)));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_win_delay_counts_real_time_even_while_a_card_choice_holds_the_game()
    {
        var rig = new OutcomeRig();
        // Takes the place of an open card choice. The game then runs at PausedTimeScale, as
        // asserted below.
        rig.Context.PauseService!.SetPause(0f);
        rig.World.OnCompleteLevel();

        rig.StepSeconds(OutcomeTemplates.WinDelayToOpenMenu - Frame);
        Assert.Null(rig.WinMenu);
        rig.Game.Step(2);
        var menu = rig.WinMenu!;
        rig.StepSeconds(2f);
        // The menu's own animations follow the slow game time.
        Assert.Equal(PauseService.PausedTimeScale, rig.TimeScale);
        // After two more real seconds the panel is still under a tenth of its size, so its growth
        // is held back by game time although the delay was not.
        Assert.True(menu.Menu!.Transform.LocalScale.X < 0.1f, $"panel at {menu.Menu.Transform.LocalScale.X}");
    }

    [Fact]
    public void Only_the_first_completion_of_the_scene_opens_the_win_menu()
    {
        var rig = new OutcomeRig();
        rig.World.OnCompleteLevel();
        rig.StepSeconds(1.5f);
        var first = rig.WinMenu!;
        // The first menu is closed so that a second one, if it were opened, could not be mistaken
        // for it.
        rig.Popups.ClosePopup<WinMenuPopUp>(nameof(WinMenuPopUp));

        rig.World.OnCompleteLevel();
        rig.StepSeconds(3f);
        Assert.Null(rig.WinMenu);
        Assert.False(first.Exists());
        // One notification dates from the level start and one from the first win, so the repeated
        // completion must add none.
        Assert.Equal(2, rig.Sent(TqNotificationKind.LevelCompleted).Count());
    }

    [Fact]
    public void The_checker_lights_half_of_the_cook_shrink_after_the_bar_is_full()
    {
        var rig = new OutcomeRig();
        rig.World.OnCompleteLevel();
        rig.StepSeconds(1.1f);
        var animation = rig.WinMenu!.WinProgressAnimation!;
        // Kept from before the bar is full, as the sprite to compare with when looking for the
        // change.
        var idle = animation.CheckerIcon!.Sprite;

        // At most 600 frames, about ten seconds, so a bar that never fills fails the test and does
        // not hang it.
        Assert.True(rig.Game.Host.StepUntil(() => animation.ProgressSlider!.Value >= 1f, 600));
        double full = rig.GameTime;
        Assert.Same(idle, animation.CheckerIcon.Sprite);
        Assert.True(rig.Game.Host.StepUntil(() => animation.CheckerIcon.Sprite != idle, 600));
        // Half the shrink time is expected. The lower bound gives way only to rounding, the upper
        // one by two frames, because a change is noticed only after a whole step.
        Assert.InRange(rig.GameTime - full, OutcomeTemplates.WinCookerScalingTime / 2f - 1e-4, OutcomeTemplates.WinCookerScalingTime / 2f + 2 * Frame);
        Assert.Same(animation.ActiveCheckerSprite, animation.CheckerIcon.Sprite);
        Assert.True(animation.CheckerParticles!.IsPlaying);
        // The cook is still on his way out.
        Assert.True(animation.AnimationSequence!.IsPlaying);
        Assert.NotEqual(Vector3.Zero, animation.CookerIcon!.Transform.LocalScale);
    }
}
