/*
 * Pits a loss against a completion in the same attempt and checks that one of them gives way. A
 * completion that arrives while the chef is dead or the lose menu is open is held: a revive lets
 * it through, leaving for the main menu drops it. Once a win has begun, a later loss is dropped
 * and logged. Notifications tell the stages apart, as the first LevelCompleted is sent even while
 * the win is held.
 */
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Hud;

/// <summary>One attempt ends once: a level completed while the chef is down waits for his revive.</summary>
public class OneOutcomeTests
{
    /// <summary>
    /// The order matters: the death must come before the completion, or the win would begin and the
    /// loss would be dropped instead.
    /// </summary>
    private static OutcomeRig DeadChefThenCompletion()
    {
        var rig = new OutcomeRig();
        rig.KillChef();
        // His constructions finish the last vegetables while he lies there.
        rig.StepSeconds(0.5f);
        rig.World.OnCompleteLevel();
        return rig;
    }

    [Fact]
    public void A_completion_while_the_chef_is_down_is_held_and_only_the_lose_menu_opens()
    {
        var rig = DeadChefThenCompletion();
        Assert.True(rig.Win.IsCompletionHeld);
        Assert.Equal(1, rig.LogCount(LogLines.WinHeld));

        // Time enough for the lose menu to open, and for a win menu too if the completion had not
        // been held.
        rig.StepSeconds(4f);
        Assert.NotNull(rig.LoseMenu);
        Assert.Null(rig.WinMenu);
        Assert.Single(rig.Sent(TqNotificationKind.LevelFailed));
        Assert.Single(rig.Sent(TqNotificationKind.LevelCompleted));
    }

    [Fact]
    public void A_revive_lets_the_held_completion_through()
    {
        var rig = DeadChefThenCompletion();
        rig.StepSeconds(2f);
        rig.Tap(rig.LoseMenu!.ReviveButton!.RectTransform);

        Assert.Null(rig.LoseMenu);
        Assert.False(rig.Win.IsCompletionHeld);
        // The win's own delay begins with the revive, so the menu is looked for only after that
        // delay and a small margin.
        rig.StepSeconds(OutcomeTemplates.WinDelayToOpenMenu + 0.1f);
        Assert.NotNull(rig.WinMenu);
        Assert.Equal(2, rig.Sent(TqNotificationKind.LevelCompleted).Count());
    }

    [Fact]
    public void The_menu_button_drops_the_held_completion_with_the_scene()
    {
        var rig = DeadChefThenCompletion();
        // Compared again at the end, since a held win that went through on leaving would move the
        // progress on.
        string progress = rig.Stored(DBKeyNames.MapProgress);
        rig.StepSeconds(2f);
        rig.Tap(rig.LoseMenu!.MenuButton!.RectTransform);
        rig.StepSeconds(2f);

        Assert.Equal(MainMenuScene.Name, rig.Game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, rig.LogCount(LogLines.WinDropped));
        Assert.Equal(progress, rig.Stored(DBKeyNames.MapProgress));
        Assert.Single(rig.Sent(TqNotificationKind.LevelCompleted));
    }

    [Fact]
    public void A_completion_while_the_gate_loss_menu_is_open_is_held()
    {
        var rig = new OutcomeRig();
        rig.BreakGate();
        rig.World.OnCompleteLevel();
        rig.StepSeconds(3f);
        // A gate loss offers no revive, so nothing here releases the completion.
        Assert.True(rig.Win.IsCompletionHeld);
        Assert.Null(rig.WinMenu);
    }

    [Theory]
    [InlineData("death")]
    [InlineData("gate")]
    [InlineData("death during the delay")]
    public void Once_the_win_has_begun_a_loss_opens_nothing(string loss)
    {
        var rig = new OutcomeRig();
        if (loss == "death during the delay")
        {
            // The death comes first, the completion is held, and a revive from elsewhere lets it through
            // while his death routine still waits.
            rig.KillChef();
            rig.World.OnCompleteLevel();
            rig.Chef!.Revive();
        }
        else
        {
            rig.World.OnCompleteLevel();
            rig.StepSeconds(0.5f);
            if (loss == "death") rig.KillChef(); else rig.BreakGate();
        }
        // Checked before the long wait, so that the missing lose menu below can be put down to the
        // win coming first.
        Assert.True(rig.Win.HasWinBegun);

        rig.StepSeconds(4f);
        Assert.NotNull(rig.WinMenu);
        Assert.Null(rig.LoseMenu);
        Assert.Empty(rig.Sent(TqNotificationKind.LevelFailed));
        // The loss is not just missing: it reached the control system and was turned away once.
        Assert.Equal(1, rig.LogCount(LogLines.LossDropped));
    }
}
