/*
 * Tests routines, calls delayed by name and delayed destruction on a clock that moves only when
 * HeadlessHost.Step is called, so results can be stated in exact frames without real waiting.
 * StartRoutine runs a routine up to its first yield before returning, which is why the lists
 * already hold an entry before the first step. The routines write to lists, and RoutineHost counts
 * its Ping calls; the tests compare these after a number of steps. Time scale and frame time are
 * set before the wait begins.
 */
using System.Collections;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public sealed class RoutineHost : Behaviour
{
    public int Called;
    /// <summary>
    /// Reached by name through Invoke; the tests pass nameof so that a rename cannot leave a stale
    /// string behind.
    /// </summary>
    public void Ping() => Called++;
}

public class RoutineTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host stands before the owner
    /// object is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly RoutineHost _owner;

    public RoutineTests() => _owner = new GameObject("owner").AddComponent<RoutineHost>();

    /// <summary>
    /// Marks the frame number on both sides of the wait: one entry means still waiting, two mean it
    /// is over, and the second tells on which frame.
    /// </summary>
    private static IEnumerator WaitThen(object wait, List<int> marks)
    {
        marks.Add(Time.FrameCount);
        yield return wait;
        marks.Add(Time.FrameCount);
    }

    // 1 s of game time at 60 fps ends on the 60th frame; at 0.001 it needs 1000 s; real-time waits ignore the scale.
    [Theory]
    [InlineData("scaled", 1f, 1.0f, 60)]
    [InlineData("scaled", 0.5f, 1.0f, 120)]
    [InlineData("real", 0f, 1.0f, 60)]
    [InlineData("real", 0.001f, 0.5f, 30)]
    [InlineData("scaled", 1f, 0f, 1)]
    public void Waits_end_on_the_first_frame_their_time_is_reached(string kind, float timeScale, float seconds, int frames)
    {
        Time.TimeScale = timeScale;
        var marks = new List<int>();
        object wait = kind == "real" ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        _owner.StartRoutine(WaitThen(wait, marks));
        Assert.Single(marks); // ran synchronously up to its first wait
        // Stops one frame short to show that the wait does not end early. With a wait of 0 seconds
        // this steps no frames, and the next step must end it, so even an empty wait costs one
        // frame.
        _host.Step(frames - 1);
        Assert.Single(marks);
        _host.Step();
        Assert.Equal(new[] { 0, frames }, marks);
    }

    // Routines, delayed calls and delayed destruction count time the same way: the frame they were asked in
    // does not count, and the first frame whose accumulated game time reaches the delay ends it.
    [Theory]
    [InlineData("routine", 0.1f, 0.3f, 1f, 3)]
    [InlineData("invoke", 0.1f, 0.3f, 1f, 3)]
    [InlineData("destroy", 0.1f, 0.3f, 1f, 3)]
    [InlineData("routine", 0.1f, 0.25f, 1f, 3)]
    [InlineData("invoke", 0.1f, 0.25f, 1f, 3)]
    [InlineData("destroy", 0.1f, 0.25f, 1f, 3)]
    [InlineData("routine", 0.05f, 0.3f, 0.5f, 12)]
    [InlineData("invoke", 0.05f, 0.3f, 0.5f, 12)]
    [InlineData("destroy", 0.05f, 0.3f, 0.5f, 12)]
    [InlineData("routine", 0.02f, 0f, 1f, 1)]
    [InlineData("invoke", 0.02f, 0f, 1f, 1)]
    public void Delays_end_on_the_first_frame_whose_game_time_reaches_them(string kind, float frameTime, float delay, float timeScale, int frames)
    {
        // With frames of 0.1 s a delay of 0.25 s has 0.2 s after two frames and 0.3 s after three,
        // so it ends on the third. At 0.05 s and half speed a frame adds 0.025 s, so 0.3 s takes
        // twelve.
        _host.FrameTime = frameTime;
        Time.TimeScale = timeScale;
        var marks = new List<int>();
        var asker = new GameObject("asker").AddComponent<Recorder>();
        asker.OnUpdateDo = self =>
        {
            // Cleared first, so that later updates do not ask again and start a second delay.
            self.OnUpdateDo = null;
            switch (kind)
            {
                // Starting the routine adds a mark at once. Clearing it leaves the mark after the
                // wait as the only one, which is what Done counts.
                case "routine": _owner.StartRoutine(WaitThen(new WaitForSeconds(delay), marks)); marks.Clear(); break;
                case "invoke": _owner.Invoke(nameof(RoutineHost.Ping), delay); break;
                default: EngineObject.Destroy(_owner.GameObject, delay); break;
            }
        };
        _host.Step(); // asked from an update: this frame's time does not count
        // A destroyed object keeps its C# reference, so the last case asks Exists() instead of
        // comparing with null.
        bool Done() => kind switch
        {
            "routine" => marks.Count == 1,
            "invoke" => _owner.Called == 1,
            _ => !_owner.GameObject.Exists(),
        };
        _host.Step(frames - 1);
        Assert.False(Done());
        _host.Step();
        Assert.True(Done());
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_and_delayed_calls_of_its_children()
    {
        var parent = new GameObject("parent");
        _owner.Transform.SetParent(parent.Transform, false);
        var ticks = new List<int>();
        _owner.StartRoutine(Forever(ticks));
        _owner.Invoke(nameof(RoutineHost.Ping), 0.05f);
        // Switched off and on with no frame between, so the stop has to happen inside
        // SetActive(false) and switching on must not revive anything.
        parent.SetActive(false);
        parent.SetActive(true);
        _host.Step(10);
        // The one tick is from StartRoutine itself; ten frames added none.
        Assert.Single(ticks);
        Assert.Equal(0, _owner.Called);
        Assert.False(_owner.IsInvoking(nameof(RoutineHost.Ping)));
        // The scheduler has let go of both entries, rather than keeping them and passing over them
        // each frame.
        Assert.Equal((0, 0), (_host.Runtime.Routines.RunningCount, _host.Runtime.Routines.PendingCallCount));
    }

    [Fact]
    public void Scaled_wait_barely_moves_at_a_thousandth_and_not_at_all_at_zero()
    {
        var marks = new List<int>();
        Time.TimeScale = 0.001f;
        // At a scale of 0.001, 0.01 s of game time takes 10 s of frames, which is 600 at 60 fps.
        // Checking at 590 and 610 leaves ten frames on either side for rounding in the sum.
        _owner.StartRoutine(WaitThen(new WaitForSeconds(0.01f), marks));
        _host.Step(590);
        Assert.Single(marks);
        _host.Step(20);
        Assert.Equal(2, marks.Count);

        Time.TimeScale = 0f;
        marks.Clear();
        _owner.StartRoutine(WaitThen(new WaitForSeconds(0.01f), marks));
        _host.Step(5000);
        Assert.Single(marks);
    }

    [Fact]
    public void Wait_until_is_tested_every_frame_even_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        bool go = false;
        var marks = new List<int>();
        _owner.StartRoutine(WaitThen(new WaitUntil(() => go), marks));
        _host.Step(3);
        // Three frames have tested the condition and found it false, so the fourth is the first
        // that can end the wait.
        go = true;
        _host.Step();
        Assert.Equal(new[] { 0, 4 }, marks);
    }

    private IEnumerator SelfStopping(List<string> log)
    {
        log.Add("first");
        yield return null;
        log.Add("second");
        // Stopping does not cut off the running step: the code goes on to its next yield, and only
        // the resumption after that never comes.
        _owner.StopAllRoutines();
        yield return null;
        log.Add("never");
    }

    [Fact]
    public void A_routine_can_stop_itself_inside_its_step()
    {
        var log = new List<string>();
        var r = _owner.StartRoutine(SelfStopping(log));
        _host.Step(5);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.False(r.IsRunning);
        _owner.StopRoutine(r); // stale handle is harmless
    }

    private static IEnumerator Child(List<string> log)
    {
        log.Add("child start");
        yield return new WaitForSeconds(0.1f);
        log.Add("child end");
    }

    private static IEnumerator Parent(List<string> log)
    {
        log.Add("parent start");
        // Yielding an enumerator runs it as a nested routine. It starts in the same call, so
        // "child start" is logged before any frame is stepped.
        yield return Child(log);
        log.Add("parent end");
    }

    [Fact]
    public void A_nested_routine_is_waited_for()
    {
        var log = new List<string>();
        _owner.StartRoutine(Parent(log));
        Assert.Equal(new[] { "parent start", "child start" }, log);
        // Six frames at 60 fps make up the child's 0.1 s. Only the first three entries are
        // compared here, and two more frames follow, so the test does not fix the exact frame on
        // which the parent resumes.
        _host.Step(6);
        Assert.Equal(new[] { "parent start", "child start", "child end" }, log.Take(3));
        _host.Step(2);
        Assert.Equal("parent end", log[^1]);
    }

    /// <summary>
    /// Adds one tick at the start and one for each frame stepped, and has no end of its own, so a
    /// count that stands still means it was stopped.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        while (true) { ticks.Add(Time.FrameCount); yield return null; }
    }

    [Fact]
    public void Deactivation_stops_routines_but_disabling_the_behaviour_does_not()
    {
        var ticks = new List<int>();
        var r = _owner.StartRoutine(Forever(ticks));
        _owner.Enabled = false;
        _host.Step(3);
        // One tick at the start plus three frames: a disabled behaviour still has its routines
        // stepped.
        Assert.Equal(4, ticks.Count);
        _owner.GameObject.SetActive(false);
        Assert.False(r.IsRunning);
        _owner.GameObject.SetActive(true);
        _host.Step(3);
        // Still four, so activating the object again does not resume a routine that deactivation
        // ended.
        Assert.Equal(4, ticks.Count);
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_on_game_time_and_cancel_by_name()
    {
        // Two calls to the same method wait side by side. After 60 frames only the 1 s call is
        // due; cancelling by name then removes the 2 s one, and 120 more frames take the clock
        // past its time.
        _owner.Invoke(nameof(RoutineHost.Ping), 2f);
        _owner.Invoke(nameof(RoutineHost.Ping), 1f);
        Assert.True(_owner.IsInvoking(nameof(RoutineHost.Ping)));
        _host.Step(60);
        Assert.Equal(1, _owner.Called);
        _owner.CancelInvoke(nameof(RoutineHost.Ping));
        Assert.False(_owner.IsInvoking(nameof(RoutineHost.Ping)));
        _host.Step(120);
        Assert.Equal(1, _owner.Called);
    }

    [Fact]
    public void Delayed_calls_stop_on_deactivation_and_unknown_names_log_an_error()
    {
        _owner.Invoke(nameof(RoutineHost.Ping), 0.1f);
        _owner.GameObject.SetActive(false);
        _owner.GameObject.SetActive(true);
        _host.Step(30);
        Assert.Equal(0, _owner.Called);
        // No step follows, so the unknown name has to be reported by Invoke itself and not when
        // the delay runs out.
        _owner.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
    }

    private static IEnumerator Throws()
    {
        // Yields first, so the exception comes from a later frame's step and not from within
        // StartRoutine.
        yield return null;
        throw new InvalidOperationException("step failed");
    }

    [Fact]
    public void A_throwing_routine_step_is_logged_and_ends_only_that_routine()
    {
        var ticks = new List<int>();
        _owner.StartRoutine(Throws());
        _owner.StartRoutine(Forever(ticks));
        _host.Step(3);
        // The start and three frames give four ticks, so the other routine did not miss the frame
        // in which its neighbour failed.
        Assert.Equal(4, ticks.Count);
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("step failed"));
    }
}
