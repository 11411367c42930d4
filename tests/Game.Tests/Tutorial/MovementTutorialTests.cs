/*
 * Plays level 1 through a TutorialRig and checks how the movement tutorial ends and what it holds
 * back meanwhile. Waves, saved data and removed services are set up before Load; after it the
 * tests move the chef and step game time. StepToEnd recognises the end by the TutorFinished log
 * line. Until then no wave is announced and no card choice opens; both follow once the tutorial
 * has ended or been skipped.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Tutorial;

namespace KitchenSiege.Game.Tests.Tutorial;

public sealed class MovementTutorialTests
{
    private readonly TutorialRig _rig = new();
    private const float Frame = 1f / 60f;

    /// <summary>Step until the tutorial has ended; the game time it took.</summary>
    private float StepToEnd(float within = 0.5f)
    {
        float from = Time.GameTime;
        // The count covers the whole log, so this can only wait for the first end in a test.
        Assert.True(_rig.StepUntil(() => _rig.Count(LogLines.TutorFinished) > 0, within), "the tutorial did not end");
        return Time.GameTime - from;
    }

    /// <summary>
    /// The limit is strict: 1.0 leaves the tutorial running and 1.01 ends it. The -3 case shows
    /// that distance counts, not direction.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.01f, true)]
    [InlineData(-3f, true)]
    public void Only_a_move_of_more_than_one_unit_ends_it_at_the_next_poll(float distance, bool ends)
    {
        _rig.EmptyWaves(2).Load();
        _rig.Host.StepSeconds(1.05f);
        _rig.MoveChef(distance);

        // The move can fall anywhere between two polls, so the wait may be anything from nothing
        // to 0.2 s, plus a frame of slack.
        if (ends) Assert.InRange(StepToEnd(), 0f, 0.2f + Frame);
        else
        {
            _rig.Host.StepSeconds(5f);
            Assert.Equal(0, _rig.Count(LogLines.TutorFinished));
            Assert.True(_rig.Checker!.IsActiveAndEnabled);
            Assert.False(_rig.Stored(TutorType.movement));
        }
    }

    [Fact]
    public void The_end_logs_stores_the_flag_at_once_and_hides_the_checker_with_its_hint()
    {
        _rig.EmptyWaves(1).Load();
        var checker = _rig.Checker!;
        Assert.True(checker.GetComponent<JoystickTutorHelper>()!.JoystickHint!.ActiveInHierarchy);
        _rig.MoveChef(2f);
        StepToEnd();

        // Skips what loading logged, then compares three neighbouring lines, so their order
        // matters and an Info line between them fails the test.
        var tail = _rig.Game.Lines(LogLevel.Info).SkipWhile(l => l != LogLines.TutorFinished).Take(3);
        Assert.Equal(new[] { LogLines.TutorFinished, LogLines.SaveTutorEnd, LogLines.PlayerWasMoved }, tail);
        // The default of -1 keeps a missing key from passing as a stored value.
        Assert.Equal(1, _rig.Game.Preferences.GetInt("Tutor_10", -1));
        Assert.True(_rig.Game.Preferences.FlushCount > 0);
        Assert.False(checker.GameObject.ActiveSelf);
        Assert.Null(_rig.Checker);
        Assert.Empty(_rig.Game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_card_choice_opens_two_seconds_after_the_move_and_not_before()
    {
        _rig.EmptyWaves(1).Load();
        // Six seconds is well past the two-second delay, which proves that the delay runs from the
        // move and not from loading.
        _rig.Host.StepSeconds(6f);
        Assert.Null(_rig.Choice);

        _rig.MoveChef(1.5f);
        StepToEnd();
        float ended = Time.GameTime;
        _rig.Host.StepSeconds(1.9f);
        Assert.Null(_rig.Choice);
        Assert.True(_rig.StepUntil(() => _rig.Choice != null, 0.3f));
        Assert.InRange(Time.GameTime - ended, 2f - Frame, 2f + Frame);
    }

    [Fact]
    public void The_waves_are_held_and_then_played_again_from_the_saved_wave()
    {
        // Four waves have indices 0 to 3, so saved wave 2 exists and differs from a fresh start at
        // 0.
        _rig.EmptyWaves(4).SavedWave(2).Load();
        _rig.Host.StepSeconds(5f);
        Assert.Empty(_rig.Waves);
        Assert.False(_rig.Sequencer!.IsSpawning);

        _rig.MoveChef(1.5f);
        StepToEnd();
        Assert.True(_rig.Sequencer.IsSpawning);
        // The first wave comes after 1 s and the next 2 s later, so 1.05 s catches exactly one.
        _rig.Host.StepSeconds(1.05f);

        Assert.Equal(new[] { 2 }, _rig.Waves);
    }

    [Fact]
    public void A_level_without_waves_still_ends_it_and_opens_the_choice()
    {
        // Without the service the rig's Sequencer is null, and Load subscribes to no wave events.
        MainScene.AddPart(_rig.Game.Runtime, parts => parts.Context.WaveService = null);
        _rig.Load();
        _rig.Host.StepSeconds(1f);
        _rig.MoveChef(1.5f);
        StepToEnd();

        Assert.True(_rig.Stored(TutorType.movement));
        Assert.True(_rig.StepUntil(() => _rig.Choice != null, 2.1f));
        Assert.Empty(_rig.Game.Errors);
    }

    // Polling a missing chef would hold the waves and the card choice for ever.
    [Fact]
    public void Without_a_player_it_warns_lets_the_level_play_and_stores_nothing()
    {
        _rig.EmptyWaves(2);
        MainScene.AddPart(_rig.Game.Runtime, parts => parts.Context.PlayerService = null);
        _rig.Load();

        Assert.Equal(new[] { LogLines.TutorNoPlayer }, _rig.Game.Lines(LogLevel.Warning));
        Assert.Null(_rig.Checker);
        Assert.False(_rig.Stored(TutorType.movement));
        _rig.Host.StepSeconds(1.05f);
        Assert.Equal(new[] { 0 }, _rig.Waves);
        // With the 1.05 s above this makes 2.15 s, enough for the two-second delay counted from
        // loading.
        Assert.True(_rig.StepUntil(() => _rig.Choice != null, 1.1f));
    }

    /// <summary>
    /// Presence of the key decides, so 0 and 5 skip the tutorial just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_stored_flag_of_any_value_skips_it(int value)
    {
        _rig.EmptyWaves(1).Flag(TutorType.movement, value).Load();

        Assert.Null(_rig.Game.Find<MoveTutor>());
        Assert.Null(_rig.Checker);
        _rig.Host.StepSeconds(1.05f);
        Assert.Equal(new[] { 0 }, _rig.Waves);
        Assert.True(_rig.StepUntil(() => _rig.Choice != null, 1.1f));
        // Skipping leaves the stored value as it was.
        Assert.Equal(value, _rig.Game.Preferences.GetInt("Tutor_10"));
    }
}
