/*
 * Checks a single tween from creation to death: when its value moves, what loops and delays do to
 * it, which callbacks run and in what order, and how it can be paused, completed or killed, alone
 * or through its target. A test starts a tween, steps the host and reads what the setter wrote,
 * usually into _value. Tweens advance once per step, after LateUpdate, and a new one first moves
 * on the step after its creation, so n steps take a one second linear tween n sixteenths of the
 * way. Callbacks count or log into locals that are compared afterwards. A completed tween dies
 * unless auto-kill is off, which is why many tests end by checking IsActive.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Tweening;

/// <summary>Timing, loops, callbacks and control of single tweens, stepped headless at 16 frames a second.</summary>
public class TweenTests
{
    /// <summary>
    /// A power of two, so frame times add up without rounding and a 0.25 s tween ends on exactly
    /// its fourth frame.
    /// </summary>
    private const float Frame = 0.0625f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host
    /// and a _value of 0.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = Frame };
    private float _value;

    /// <summary>
    /// The linear ease makes partway values easy to work out: start + (end - start) * elapsed /
    /// duration.
    /// </summary>
    private Tweener Linear(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    /// <summary>
    /// Creation alone writes nothing. The first step gives one sixteenth, 15 steps leave the tween
    /// unfinished, and the 16th both completes it and writes the exact end.
    /// </summary>
    [Fact]
    public void A_tween_starts_on_the_frame_after_it_was_created_and_ends_on_the_frame_its_time_is_reached()
    {
        bool done = false;
        Linear(1f, 1f).OnComplete(() => done = true);
        Assert.Equal(0f, _value);
        _host.Step();
        Assert.Equal(Frame, _value, 5);
        _host.Step(14);
        Assert.False(done);
        _host.Step();
        Assert.True(done);
        Assert.Equal(1f, _value);
    }

    private sealed class PhaseWatcher : Behaviour
    {
        /// <summary>
        /// Has to be set before the host steps, because Update and LateUpdate call it without a
        /// null check.
        /// </summary>
        public Func<float> Read = null!;
        public readonly List<string> Seen = new();
        protected override void Update() => Seen.Add($"update {Read()}");
        protected override void LateUpdate() => Seen.Add($"late {Read()}");
    }

    // Update and LateUpdate of a frame both see the value the tweens left at the end of the frame before.
    [Fact]
    public void Tweens_move_once_per_frame_after_late_update()
    {
        var watcher = new GameObject("watcher").AddComponent<PhaseWatcher>();
        watcher.Read = () => _value;
        // One frame passes before the log is cleared, so only frames in which the tween exists are
        // compared.
        _host.Step();
        watcher.Seen.Clear();
        Linear(1f, 0.25f);
        _host.Step(3);
        // Step 1 logs 0 twice, as the move to 0.25 comes after LateUpdate. The 0.75 written at the
        // end of step 3 is in _value but was never logged.
        Assert.Equal(new[] { "update 0", "late 0", "update 0.25", "late 0.25", "update 0.5", "late 0.5" }, watcher.Seen);
        Assert.Equal(0.75f, _value, 5);
    }

    /// <summary>
    /// A sixtieth is not exact in binary, so 60 of them may add up to slightly less than a second.
    /// The tween must still end on frame 60, not 59 or 61.
    /// </summary>
    [Fact]
    public void Sixty_frames_of_a_sixtieth_end_a_one_second_tween()
    {
        var host = new HeadlessHost();
        int frames = 0;
        bool done = false;
        Tween.To(() => _value, v => _value = v, 1f, 1f).OnUpdate(() => frames++).OnComplete(() => done = true);
        host.Step(59);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(60, frames);
    }

    // Values of a 0 -> 1 linear tween of 1 s at chosen times, for each loop type.
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 3, 2.5f, 0.5f)]
    [InlineData(LoopType.Restart, 3, 3f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 3, 3f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 1.25f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 3f, 3f)]
    [InlineData(LoopType.Restart, -1, 10.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, -1, 11.25f, 0.75f)]
    [InlineData(LoopType.Incremental, -1, 7.5f, 7.5f)]
    public void Loops_give_the_expected_value_at_a_chosen_time(LoopType type, int loops, float at, float expected)
    {
        // Each loop lasts 1 s. At 1.25 s the second loop is a quarter through: Restart gives 0.25,
        // Yoyo runs backwards and gives 0.75, Incremental adds the finished loop and gives 1.25.
        // At its very end a tween keeps the last loop's end value: 1 for three Yoyo loops, 0 for
        // two.
        var t = Linear(1f, 1f).SetLoops(loops, type);
        Seconds(at);
        Assert.Equal(expected, _value, 4);
        // With loops of one second, the time in seconds can be compared directly with the loop
        // count. An endless tween, with a negative count, is still alive.
        Assert.Equal(loops < 0 || at < loops, t.IsActive);
    }

    /// <summary>
    /// Three loops of 0.5 s fit into 1.5 s and must not complete the tween. The end of the fourth
    /// loop runs both callbacks.
    /// </summary>
    [Fact]
    public void Each_loop_end_runs_the_step_callback_and_the_last_one_completes()
    {
        int steps = 0, completes = 0;
        Linear(1f, 0.5f).SetLoops(4, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completes++);
        Seconds(1.5f);
        Assert.Equal(3, steps);
        Assert.Equal(0, completes);
        Seconds(0.5f);
        Assert.Equal(4, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        var order = new List<string>();
        Linear(10f, 1f).SetDelay(0.5f).OnStart(() => order.Add($"start at {_value}"));
        Seconds(0.25f);
        _value = 4f; // changed during the delay: the tween must start from here
        // The delay runs out on the last of these frames. The start callback fires there with the
        // value still at 4, and movement begins with the next frame, so half a second later it is
        // halfway from 4 to 10.
        Seconds(0.25f);
        Assert.Equal(new[] { "start at 4" }, order);
        Assert.Equal(4f, _value, 4);
        Seconds(0.5f);
        Assert.Equal(7f, _value, 4);
        Seconds(0.5f);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// The jump to 10 happens inside the From call, before the host steps. The tween then runs from
    /// 10 to the 3 it found, passing 6.5.
    /// </summary>
    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_tweens_back_to_the_current_one()
    {
        _value = 3f;
        Linear(10f, 1f).From();
        Assert.Equal(10f, _value);
        Seconds(0.5f);
        Assert.Equal(6.5f, _value, 4);
        Seconds(0.5f);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void A_relative_end_is_added_to_the_start_value()
    {
        _value = 3f;
        Linear(2f, 1f).SetRelative();
        Seconds(1f);
        Assert.Equal(5f, _value);
    }

    /// <summary>
    /// One real second passes in each case. Scaled, it counts as 0 or 0.5 s of tween time;
    /// unscaled, the tween finishes even at a time scale of 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 0.001f, 1f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void Unscaled_tweens_ignore_the_time_scale(bool unscaled, float timeScale, float expected)
    {
        Time.TimeScale = timeScale;
        Linear(1f, 1f).SetUpdate(unscaled);
        Seconds(1f);
        Assert.Equal(expected, _value, 4);
    }

    /// <summary>
    /// A 0.25 s tween has four frames, hence four updates. The last frame still runs its update
    /// before completing, and auto-kill then runs the kill callback. The remaining time must add
    /// nothing.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_order_and_the_kill_callback_once()
    {
        var log = new List<string>();
        Linear(1f, 0.25f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Seconds(1f);
        Assert.Equal(new[] { "start", "update", "update", "update", "update", "complete", "kill" }, log);
    }

    /// <summary>
    /// The tween is given twice its duration and must rest at its end, neither playing nor killed.
    /// Restart then runs it from 0 again, reaching 0.5 after 4 of its 8 frames. The second Kill
    /// must not run the callback again.
    /// </summary>
    [Fact]
    public void With_auto_kill_off_a_completed_tween_stays_alive_at_its_end_until_killed()
    {
        int kills = 0;
        var t = Linear(1f, 0.5f).SetAutoKill(false).OnKill(() => kills++);
        Seconds(1f);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsComplete);
        Assert.Equal(0, kills);
        t.Restart();
        _host.Step(4);
        Assert.Equal(0.5f, _value, 4);
        t.Kill();
        t.Kill();
        Assert.False(t.IsActive);
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// Paused right after creation, the tween must not use up any time: after Play it needs the
    /// full half second to reach 0.5. It stays active throughout, since a pause is not an end.
    /// </summary>
    [Fact]
    public void A_paused_tween_holds_its_value_until_played()
    {
        var t = Linear(1f, 1f).Pause();
        Seconds(0.5f);
        Assert.Equal(0f, _value);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        t.Play();
        Seconds(0.5f);
        Assert.Equal(0.5f, _value, 4);
        t.Pause();
        Seconds(0.25f);
        Assert.Equal(0.5f, _value, 4);
    }

    // Killing leaves the value where it is; completing (also through a kill) jumps to the end first.
    [Theory]
    [InlineData("kill", 0.25f, "kill")]
    [InlineData("kill and complete", 1f, "complete,kill")]
    [InlineData("complete", 1f, "complete,kill")]
    public void Kill_and_complete_end_the_tween_with_their_callbacks(string action, float expectedValue, string expectedLog)
    {
        var log = new List<string>();
        var t = Linear(1f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Seconds(0.25f);
        if (action == "kill") t.Kill();
        else if (action == "kill and complete") t.Kill(complete: true);
        else t.Complete();
        Assert.Equal(expectedValue, _value, 4);
        Assert.Equal(expectedLog, string.Join(",", log));
        Assert.False(t.IsActive);
        // Another second passes to show that an ended tween writes nothing more.
        Seconds(1f);
        Assert.Equal(expectedValue, _value, 4);
    }

    /// <summary>
    /// An endless tween has no last loop, so Complete goes to the end of the loop it is in. At 1.25
    /// s Yoyo is on its way back and ends at 0; at 2.5 s Incremental is between 2 and 3 and ends at
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0f)]
    [InlineData(LoopType.Incremental, 2.5f, 3f)]
    public void Completing_an_endless_tween_ends_its_current_loop(LoopType type, float at, float expected)
    {
        int completes = 0;
        var t = Linear(1f, 1f).SetLoops(-1, type).OnComplete(() => completes++);
        Seconds(at);
        t.Complete();
        Assert.Equal(expected, _value, 4);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Complete is called with the whole 5 s delay still to come and without a single step. It must
    /// skip the delay and still run the start callback, with the value at 2, before it jumps to 6.
    /// </summary>
    [Fact]
    public void Completing_a_tween_that_has_not_started_reads_its_start_value_first()
    {
        _value = 2f;
        var log = new List<string>();
        var t = Linear(6f, 1f).SetDelay(5f).OnStart(() => log.Add($"start {_value}")).OnComplete(() => log.Add("complete"));
        t.Complete();
        Assert.Equal(new[] { "start 2", "complete" }, log);
        Assert.Equal(6f, _value);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("step")]
    [InlineData("complete")]
    public void Killing_a_tween_inside_its_own_callback_is_safe(string where)
    {
        var sink = Log.Capture();
        int kills = 0, updates = 0;
        // Assigned only after the callbacks have captured it. They first run when the host steps,
        // by which time it holds the tween.
        Tween t = null!;
        void KillIf(string at) { if (at == where) t.Kill(); }
        t = Linear(1f, 0.5f).SetLoops(2)
            .OnStart(() => KillIf("start"))
            .OnUpdate(() => { updates++; KillIf("update"); })
            .OnStepComplete(() => KillIf("step"))
            .OnComplete(() => KillIf("complete"))
            .OnKill(() => kills++);
        Seconds(2f);
        // Read once the tween has ended, to be compared a second later and show that nothing
        // writes to the value after the kill.
        float stopped = _value;
        Seconds(1f);
        Assert.False(t.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(stopped, _value);
        Assert.Empty(sink.Entries);
        // A loop is 8 frames. Killed at the start there is no update, in the first update there is
        // one, at the first loop end there are 8, and at completion both loops have given 16.
        int expectedUpdates = where switch { "start" => 0, "update" => 1, "step" => 8, _ => 16 };
        Assert.Equal(expectedUpdates, updates);
    }

    [Theory]
    [InlineData("complete", true)]
    [InlineData("kill and complete", true)]
    [InlineData("complete", false)]
    [InlineData("kill and complete", false)]
    public void Completing_inside_an_update_callback_jumps_to_the_end_once(string how, bool autoKill)
    {
        int completes = 0, kills = 0;
        Tween t = null!;
        t = Linear(1f, 1f).SetAutoKill(autoKill).OnUpdate(() =>
            {
                // Lets the first three frames pass (0.0625, 0.125, 0.1875) and acts on the fourth,
                // at 0.25. The rest of that frame must not overwrite the end value or complete the
                // tween again.
                if (_value <= 0.2f) return;
                if (how == "complete") t.Complete();
                else t.Kill(complete: true);
            })
            .OnComplete(() => completes++).OnKill(() => kills++);
        Seconds(1f);
        Assert.Equal(1f, _value);
        Assert.Equal(1, completes);
        // Complete leaves the tween alive when auto-kill is off, whereas Kill ends it either way.
        bool dies = autoKill || how != "complete";
        Assert.Equal(dies ? 1 : 0, kills);
        Assert.Equal(!dies, t.IsActive);
    }

    /// <summary>
    /// Kills one tween and creates another while the host is going through its tweens. The victim
    /// must keep the value it had, and the new tween must run its normal course from the next
    /// frame.
    /// </summary>
    [Fact]
    public void A_callback_may_kill_other_tweens_and_start_new_ones()
    {
        float other = 0f, later = 0f;
        var victim = Tween.To(() => other, v => other = v, 1f, 1f);
        Linear(1f, 0.25f).OnComplete(() =>
        {
            victim.Kill();
            Tween.To(() => later, v => later = v, 1f, 0.25f).SetEase(Ease.Linear);
        });
        Seconds(0.25f);
        float frozen = other;
        Assert.False(victim.IsActive);
        Assert.Equal(0f, later); // created during the tween pass: starts on the next frame
        // One frame is a quarter of the new tween's 0.25 s.
        _host.Step();
        Assert.Equal(0.25f, later, 4);
        Seconds(0.5f);
        Assert.Equal(frozen, other);
        Assert.Equal(1f, later);
    }

    /// <summary>
    /// The setter throws on its first write. A single log entry shows that the tween was dropped at
    /// once and not tried again each frame, and the second tween still reaches its end in the same
    /// steps.
    /// </summary>
    [Fact]
    public void An_exception_in_a_setter_is_logged_and_kills_only_that_tween()
    {
        var sink = Log.Capture();
        float good = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => good, v => good = v, 1f, 0.5f);
        Seconds(1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, sink.Entries[0].Level);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_dies_silently()
    {
        var sink = Log.Capture();
        var go = new GameObject("box");
        var log = new List<string>();
        var t = go.Transform.DoMoveX(10f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Seconds(0.25f);
        EngineObject.Destroy(go);
        _host.Step();
        // Read after the step in which the destruction takes effect, because the tween may still
        // move the transform before that. From here on the position must not change.
        float x = go.Transform.Position.X;
        Seconds(1f);
        Assert.False(t.IsActive);
        Assert.Empty(log);
        Assert.Empty(sink.Entries);
        Assert.Equal(x, go.Transform.Position.X);
    }

    /// <summary>
    /// Destroying the object ends the tween without callbacks, while deactivating it, directly or
    /// through its parent, runs the kill callback but not the complete one. Switching the object
    /// off and on again between two steps still ends the tween.
    /// </summary>
    [Theory]
    [InlineData("destroy", "")]
    [InlineData("deactivate", "kill")]
    [InlineData("deactivate parent", "kill")]
    [InlineData("deactivate and reactivate", "kill")]
    [InlineData("none", "complete,kill")]
    public void A_linked_tween_ends_with_its_object(string what, string expectedLog)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("linked");
        go.Transform.SetParent(parent.Transform);
        var log = new List<string>();
        var t = Linear(1f, 1f).SetLink(go).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Seconds(0.25f);
        switch (what)
        {
            case "destroy": EngineObject.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "deactivate and reactivate": go.SetActive(false); go.SetActive(true); break;
        }
        _host.Step(); // a destroyed object goes at the end of this frame, a deactivated one stops the tween in it
        float at = _value;
        Seconds(1f);
        Assert.Equal(expectedLog, string.Join(",", log));
        // The value gets to 1 only when nothing was done to the object. In the other cases it
        // stays where it was after the step above.
        Assert.Equal(what == "none", _value == 1f);
        if (what != "none") Assert.Equal(at, _value);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Two tweens on a and one on b show that calls by target reach all tweens of that target and
    /// no others. The numbers returned are the tweens affected.
    /// </summary>
    [Fact]
    public void Tweens_of_a_target_are_killed_completed_paused_and_played_together()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DoMoveX(4f, 1f).SetEase(Ease.Linear);
        a.DoScale(2f, 1f).SetEase(Ease.Linear);
        var bMove = b.DoMoveX(4f, 1f).SetEase(Ease.Linear);
        Seconds(0.25f);

        Assert.Equal(2, Tweens.Pause(a));
        Seconds(0.25f);
        // Half a second has passed, but a was paused after the first quarter: 4 * 0.25 = 1. The
        // tween of b kept running and is at 2 when it is checked below.
        Assert.Equal(1f, a.Position.X, 4);
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(2, Tweens.Play(a));
        Assert.True(Tweens.IsTweening(a));

        Assert.Equal(2, Tweens.Complete(a));
        Assert.Equal(4f, a.Position.X);
        Assert.Equal(2f, a.LocalScale.Y);
        Assert.True(bMove.IsActive);
        Assert.Equal(2f, b.Position.X, 4);

        Assert.Equal(1, b.DoKill());
        Assert.False(bMove.IsActive);
        // Complete ended both tweens of a through auto-kill and DoKill ended the one of b, so none
        // is left.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_with_complete_jumps_to_the_ends()
    {
        var a = new GameObject("a").Transform;
        a.DoLocalMoveY(3f, 1f);
        Seconds(0.25f);
        Assert.Equal(1, a.DoKill(complete: true));
        Assert.Equal(3f, a.LocalPosition.Y);
    }

    /// <summary>
    /// The object is passed to the getter and setter as an argument, so the lambdas can be static
    /// and capture nothing. It also becomes the target, which is how Tweens.Kill finds the tween.
    /// </summary>
    [Fact]
    public void A_host_tween_has_its_host_as_target()
    {
        var box = new Box();
        var t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 8f, 1f);
        Assert.Same(box, t.Target);
        Seconds(0.5f);
        Assert.Equal(1, Tweens.Kill(box));
        // No ease is set, so the test only asks that the value is well under way and short of 8.
        Assert.InRange(box.Value, 1f, 7.9f);
    }

    /// <summary>
    /// Even with no duration the value is not written at creation. The tween waits for the next
    /// step like others do, then sets its end and completes in that one frame.
    /// </summary>
    [Fact]
    public void A_zero_duration_tween_sets_its_end_value_on_the_next_frame()
    {
        bool done = false;
        Linear(5f, 0f).OnComplete(() => done = true);
        Assert.Equal(0f, _value);
        _host.Step();
        Assert.True(done);
        Assert.Equal(5f, _value);
    }

    /// <summary>
    /// Unlike Kill, a scene change runs neither the kill nor the complete callback. The two seconds
    /// afterwards would be enough for the tween to finish if it had survived.
    /// </summary>
    [Fact]
    public void Unloading_the_scene_kills_every_tween_without_callbacks()
    {
        _host.Scenes.Register("A", () => { });
        _host.Scenes.Register("B", () => { });
        _host.LoadScene("A");
        var log = new List<string>();
        var t = Linear(1f, 1f).OnKill(() => log.Add("kill")).OnComplete(() => log.Add("complete"));
        _host.Step();
        _host.LoadScene("B");
        Seconds(2f);
        Assert.False(t.IsActive);
        Assert.Empty(log);
    }

    [Fact]
    public void Delayed_call_runs_after_its_delay()
    {
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        // Seven frames, one short of the 0.5 s delay. The eighth makes the call.
        Seconds(0.4375f);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A class and not a struct, so that the tween's target and the object the test reads are the
    /// same instance.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }
}
