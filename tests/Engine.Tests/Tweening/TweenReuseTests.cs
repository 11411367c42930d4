/*
 * Checks what a tween does when it is played again through ChangeEndValue or Replay. The float
 * tests share _value, which the tween reads for its start and writes as it runs; a test also
 * assigns it directly to act as an outside change that the replay has to start from. A tween can
 * be replayed while it is alive, which after its end takes SetAutoKill(false) or a replay from
 * inside its own callback. Time then counts from zero again, so each test steps the host and
 * compares with a value worked out from the new start.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Tweening;

/// <summary>Playing a live tween again to a new end value instead of making a new one, at 16 frames a second.</summary>
public class TweenReuseTests
{
    private const float Frame = 0.0625f;
    private readonly HeadlessHost _host = new() { FrameTime = Frame };
    private float _value;

    /// <summary>
    /// No start is passed in: it is read from _value when the tween starts, and that is what lets a
    /// replay pick up a changed value.
    /// </summary>
    private Tweener Linear(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    public enum State { Playing, Paused, Complete }

    // A 0 -> 1 linear tween of 1 s, half played (or played out), then sent to 2: it leaves from where the value is.
    [Theory]
    [InlineData(State.Playing, 0.5f)]
    [InlineData(State.Paused, 0.5f)]
    [InlineData(State.Complete, 1f)]
    public void A_live_tween_sent_to_a_new_end_plays_again_from_the_current_value_like_a_new_one(State state, float from)
    {
        int completes = 0;
        var t = Linear(1f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        Seconds(state == State.Complete ? 1f : 0.5f);
        if (state == State.Paused) t.Pause();
        Assert.Equal(from, _value, 4);
        // Already 1 in the Complete case and 0 in the others, so later counts are compared with
        // this and not with a fixed number.
        int before = completes;

        Assert.Same(t, t.ChangeEndValue(2f));
        Assert.True(t.IsPlaying);
        Assert.Equal(0f, t.Elapsed);
        _host.Step();
        // The first frame covers a sixteenth of the new distance: from 0.5 that is 0.5 + 1.5 / 16
        // = 0.59375, from 1 it is 1.0625.
        Assert.Equal(from + (2f - from) * Frame, _value, 4);
        // This makes 15 of the 16 frames in the kept duration of 1 s, so completion must still be
        // one frame away.
        _host.Step(14);
        Assert.Equal(before, completes);
        _host.Step();
        Assert.Equal(2f, _value);
        Assert.Equal(before + 1, completes);
        Assert.True(t.IsActive);
    }

    /// <summary>
    /// Tweens move after the Update calls of a frame, so a replay made in Update could still
    /// advance in that same frame. It must not: the value stays 0 for that frame and reaches one
    /// sixteenth in the next.
    /// </summary>
    [Fact]
    public void Replayed_during_a_frame_it_waits_for_the_next_one_as_a_new_tween_does()
    {
        var t = Linear(1f, 1f).SetAutoKill(false);
        var replayer = new GameObject("replayer").AddComponent<Replayer>();
        replayer.Tween = t;
        _host.Step();
        Assert.Equal(0f, _value);
        _host.Step();
        Assert.Equal(Frame, _value, 5);
    }

    private sealed class Replayer : Behaviour
    {
        public Tweener? Tween;
        protected override void Update()
        {
            Tween?.ChangeEndValue(1f);
            // Cleared so the replay happens once. Replaying in each Update would send the tween
            // back to its start every frame.
            Tween = null;
        }
    }

    [Fact]
    public void The_delay_and_the_start_callback_come_again_and_a_relative_end_adds_to_the_new_start()
    {
        int starts = 0;
        var t = Linear(1f, 0.5f).SetRelative().SetDelay(0.25f).SetAutoKill(false).OnStart(() => starts++);
        Seconds(0.75f);
        Assert.Equal(1f, _value);
        Assert.Equal(1, starts);

        _value = 5f;
        t.ChangeEndValue(2f);
        // Three frames, one short of the 0.25 s delay, so neither the value nor the start count
        // may change yet.
        Seconds(0.1875f);
        Assert.Equal(5f, _value);
        Assert.Equal(1, starts);
        // With the three frames before, this makes 0.75 s: the delay plus the full duration. The
        // relative end gives 5 + 2 = 7.
        Seconds(0.5625f);
        Assert.Equal(7f, _value, 4);
        Assert.Equal(2, starts);
    }

    /// <summary>
    /// The first play jumps to 1 and runs back to 3. The replay is no longer reversed: it runs from
    /// 3 to 0 and passes 1.5 at half time.
    /// </summary>
    [Fact]
    public void A_from_tween_replayed_goes_to_the_new_end_from_the_current_value()
    {
        _value = 3f;
        var t = Linear(1f, 0.5f).SetAutoKill(false).From();
        Assert.Equal(1f, _value);
        Seconds(0.5f);
        Assert.Equal(3f, _value);

        t.ChangeEndValue(0f);
        Seconds(0.25f);
        Assert.Equal(1.5f, _value, 4);
    }

    [Fact]
    public void A_complete_callback_that_replays_its_tween_keeps_it_alive_though_it_auto_kills()
    {
        int completes = 0;
        // Declared before it is assigned because the callback captures the variable. The callback
        // runs only once the host steps, when t is set.
        Tweener t = null!;
        t = Linear(1f, 0.25f).OnComplete(() =>
        {
            // Only the first completion replays. The second lets auto-kill take effect; without
            // the condition the tween would never end.
            if (++completes == 1) t.ChangeEndValue(0f);
        });
        Seconds(0.25f);
        Assert.Equal(1f, _value);
        Assert.True(t.IsActive);
        Seconds(0.25f);
        Assert.Equal(0f, _value);
        Assert.Equal(2, completes);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// The fourth update falls on the last frame of the 0.25 s, before completion is handled. The
    /// replay must cancel that completion, so the one counted in the end belongs to the second run
    /// from 1 to 2.
    /// </summary>
    [Fact]
    public void An_update_callback_that_replays_its_tween_on_the_last_frame_does_not_complete_it()
    {
        int completes = 0, updates = 0;
        Tweener t = null!;
        t = Linear(1f, 0.25f).OnComplete(() => completes++).OnUpdate(() =>
        {
            if (++updates == 4) t.ChangeEndValue(2f);
        });
        Seconds(0.25f);
        Assert.Equal(0, completes);
        Assert.True(t.IsPlaying);
        Seconds(0.25f);
        Assert.Equal(2f, _value);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Auto-kill has ended this tween, so a new end value must neither revive it nor move _value.
    /// </summary>
    [Fact]
    public void A_dead_tween_stays_dead()
    {
        var t = Linear(1f, 0.25f);
        Seconds(0.25f);
        Assert.False(t.IsActive);

        t.ChangeEndValue(2f);
        Seconds(0.5f);
        Assert.False(t.IsActive);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void The_wrong_value_type_throws_and_a_tween_inside_a_sequence_is_left_to_it()
    {
        var t = Linear(1f, 1f);
        Assert.Throws<ArgumentException>(() => t.ChangeEndValue(Vector3.One));
        // A punch has no end value to change, so even a vector is refused. Replay is the way to
        // run it again.
        var punch = new GameObject("p").Transform.DoPunchPosition(Vector3.One, 1f);
        Assert.Throws<ArgumentException>(() => punch.ChangeEndValue(Vector3.One));

        var sink = Log.Capture();
        // Once appended, the nested tween is timed by its sequence. The new end is refused with
        // one warning, and the value arrives at 1, not 5.
        var nested = Linear(1f, 1f);
        Tween.Sequence().Append(nested);
        nested.ChangeEndValue(5f);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Seconds(1f);
        Assert.Equal(1f, _value, 4);
    }

    // The shortcuts capture where the transform is when they start again, as a new shortcut would.
    [Theory]
    [InlineData("move")]
    [InlineData("jump")]
    [InlineData("scale")]
    public void A_replayed_transform_shortcut_leaves_from_where_the_transform_now_is(string kind)
    {
        var t = new GameObject("t").Transform;
        Tweener tween = kind switch
        {
            "move" => t.DoMove(new Vector3(1f, 0f, 0f), 0.5f),
            "jump" => t.DoJump(new Vector3(1f, 0f, 0f), 1f, 1, 0.5f),
            _ => t.DoScale(Vector3.Zero, 0.5f),
        };
        tween.SetEase(Ease.Linear).SetAutoKill(false);
        Seconds(0.5f);

        var place = new Vector3(0f, 0f, 4f);
        // The new place or scale differs from where the first play ended. A scale replayed from 2
        // to 1 is 1.5 at half time, but from the old end of 0 it would be 0.5.
        if (kind == "scale") t.LocalScale = new Vector3(2f);
        else t.Position = place;
        tween.ChangeEndValue(kind == "scale" ? Vector3.One : place + new Vector3(2f, 0f, 0f));
        Seconds(0.25f);
        if (kind == "scale") Assert.Equal(new Vector3(1.5f), t.LocalScale);
        else Assert.Equal(place.X + 1f, t.Position.X, 4);
        Seconds(0.25f);
        if (kind == "scale") Assert.Equal(Vector3.One, t.LocalScale);
        else Assert.Equal(place + new Vector3(2f, 0f, 0f), t.Position);
    }

    /// <summary>
    /// Restart writes the first start, 0, back at once. Replay leaves the 3 in place and takes it
    /// as the new start, so halfway to 1 the value is 2.
    /// </summary>
    [Fact]
    public void Replayed_to_the_same_end_it_leaves_from_the_current_value_where_restart_goes_back_to_the_first_start()
    {
        var t = Linear(1f, 0.5f).SetAutoKill(false);
        Seconds(0.5f);
        _value = 3f;
        t.Restart();
        Assert.Equal(0f, _value);
        Seconds(0.5f);
        Assert.Equal(1f, _value);

        _value = 3f;
        t.Replay();
        Assert.Equal(3f, _value);
        Seconds(0.25f);
        Assert.Equal(2f, _value, 4);
        Seconds(0.25f);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void A_replayed_punch_swings_around_where_the_transform_now_rests_and_settles_there()
    {
        var t = new GameObject("door").Transform;
        var punch = t.DoPunchPosition(new Vector3(0f, 0f, -1f), 0.5f).SetAutoKill(false);
        Seconds(0.5f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);

        // Moved on X while the punch swings on Z, so an unchanged X shows that the swing is
        // centred on the new place, and a non-zero Z shows that it swings at all.
        t.LocalPosition = new Vector3(2f, 0f, 0f);
        punch.Replay();
        _host.Step(2);
        Assert.Equal(2f, t.LocalPosition.X, 4);
        Assert.NotEqual(0f, t.LocalPosition.Z);
        Seconds(0.5f);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Replaying_a_kept_tween_allocates_nothing()
    {
        var t = new GameObject("t").Transform;
        var move = t.DoMove(Vector3.One, 0.25f).SetAutoKill(false);
        Seconds(0.5f);
        // The first play and this replay run before counting starts, so one-time costs such as
        // compiling the methods are not measured.
        move.ChangeEndValue(Vector3.Zero);
        Seconds(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each play lasts 0.25 s and gets 0.5 s, so it completes before the next begins. The last
        // index, 9, is odd and sends the transform to zero, which the final check expects.
        for (int i = 0; i < 10; i++)
        {
            move.ChangeEndValue(i % 2 == 0 ? Vector3.One : Vector3.Zero);
            Seconds(0.5f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(Vector3.Zero, t.Position);
    }
}
