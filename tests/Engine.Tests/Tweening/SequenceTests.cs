/*
 * Exercises sequences from building to their end: where items land, when callbacks fire, and what
 * killing, completing, looping or late appending does to the items. Tests create tweens and
 * sequences, advance a HeadlessHost by whole frames, then compare the animated values and recorded
 * times. Build turns a short script into a sequence for the placement cases, while Clock records
 * real time for tests that care about moments, including those where scaled time nearly stands
 * still. Tweens must be placed before the host steps them, because a tween that has already
 * started is refused.
 */
using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Tweening;

/// <summary>Placement rules, playing, loops, nesting and control of sequences.</summary>
public class SequenceTests
{
    /// <summary>
    /// A power of two, so frame times add up without rounding error: 0.125 s is exactly 8 frames
    /// and 0.5 s exactly 32. Several tests rely on this to compare end values exactly on the last
    /// frame.
    /// </summary>
    private const float Frame = 1f / 64f;
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each one gets its own host.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = Frame };

    /// <summary>
    /// Rounds to the nearest whole frame, so 0.9 s becomes 58 frames, or about 0.906 s.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    /// <summary>
    /// The scripts use a decimal point, so parsing must not follow the machine's culture.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds a sequence from a script: "a:D[+delay]" append, "j:D[+delay]" join, "iT:D" insert at T,
    /// "p:D[+delay]" prepend, "ai:D" / "pi:D" append / prepend an interval, "ac" / "icT" callbacks.
    /// Every tween and callback records the sequence time at which it starts.
    /// </summary>
    private static Sequence Build(string script, List<(int item, float at)> starts, out int items)
    {
        var seq = Tween.Sequence();
        int n = 0;
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var op = step.Split(':');
            // A copy for the callbacks to capture. They run after the loop, when n already holds
            // the total, so capturing n would give all items the same number.
            int id = n;
            // Callbacks are handled first because they have no ":D" part, so reading op[1] would
            // throw. It also keeps "ic0.2" from reaching the plain insert at the bottom.
            if (op[0] == "ac" || op[0].StartsWith("ic"))
            {
                Action mark = () => starts.Add((id, seq.Elapsed));
                if (op[0] == "ac") seq.AppendCallback(mark);
                else seq.InsertCallback(F(op[0][2..]), mark);
                n++;
                continue;
            }
            // Intervals take no item number, since nothing reports their start. In "ai:0.5 j:0.2"
            // the joined tween is item 0.
            if (op[0] is "ai" or "pi")
            {
                if (op[0] == "ai") seq.AppendInterval(F(op[1]));
                else seq.PrependInterval(F(op[1]));
                continue;
            }
            var parts = op[1].Split('+');
            float v = 0f;
            // OnStart fires once the tween's own delay has passed, so "a:0.5+0.2" records 0.2 and
            // not 0.
            var t = Tween.To(() => v, x => v = x, 1f, F(parts[0])).OnStart(() => starts.Add((id, seq.Elapsed)));
            // The delay is set before placement and takes up room in the sequence: "a:0.5+0.2
            // a:0.5" lasts 1.2 s.
            if (parts.Length > 1) t.SetDelay(F(parts[1]));
            n++;
            if (op[0] == "a") seq.Append(t);
            else if (op[0] == "j") seq.Join(t);
            else if (op[0] == "p") seq.Prepend(t);
            else seq.Insert(F(op[0][1..]), t);
        }
        items = n;
        return seq;
    }

    /// <summary>
    /// Expected starts are listed in script order, not in time order. A join counts from where the
    /// previous item starts, that item's delay included, so three joins delayed by 1/6 s start at
    /// 1/6, 2/6 and 3/6. An append goes to the current end: after "i0.2:1" that is 1.2. A prepend
    /// pushes the existing items back by its length plus delay, so in "a:0.4 p:0.2+0.1" the first
    /// tween moves to 0.3.
    /// </summary>
    [Theory]
    [InlineData("a:0.5 a:0.3", "0 0.5", 0.8f)]
    [InlineData("a:0.5 j:0.3+0.1", "0 0.1", 0.5f)]
    [InlineData("ai:0.5 j:0.5+0.1666667 j:0.5+0.1666667 j:0.5+0.1666667", "0.1666667 0.3333333 0.5", 1f)]
    [InlineData("a:0.5 j:0.2 j:0.2+0.1 a:0.3", "0 0 0.1 0.5", 0.8f)]
    [InlineData("i0.2:1 a:0.5", "0.2 1.2", 1.7f)]
    [InlineData("a:0.5+0.2 a:0.5", "0.2 0.7", 1.2f)]
    [InlineData("a:0.5 pi:0.3 a:0.2", "0.3 0.8", 1f)]
    [InlineData("a:0.5 ac ic0.2 a:0.1", "0 0.5 0.2 0.5", 0.6f)]
    [InlineData("a:0.4 p:0.2+0.1", "0.3 0.1", 0.7f)]
    [InlineData("ai:0.5 j:0.2", "0", 0.5f)]
    [InlineData("a:0.5 i0.1:0.1 j:0.2", "0 0.1 0.1", 0.5f)]
    public void Items_start_where_the_placement_rules_put_them(string script, string expectedStarts, float expectedLength)
    {
        var starts = new List<(int item, float at)>();
        var seq = Build(script, starts, out int items);
        Assert.Equal(expectedLength, seq.Duration, 4);
        bool complete = false;
        seq.OnComplete(() => complete = true);
        // The extra tenth of a second keeps frame rounding from stopping short of the end.
        Seconds(expectedLength + 0.1f);
        Assert.True(complete);

        var expected = expectedStarts.Split(' ').Select(F).ToArray();
        Assert.Equal(items, starts.Count);
        // Starts arrive in firing order, so each is looked up by its item number. A start is
        // noticed on the first frame that reaches it, hence up to one frame late but not early.
        foreach (var (item, at) in starts)
            Assert.InRange(at, expected[item] - 1e-4f, expected[item] + Frame + 1e-4f);
    }

    /// <summary>
    /// Notes when named events happen, in real seconds since the clock was made. Create it before
    /// stepping the host, or the expected times no longer count from zero.
    /// </summary>
    private sealed class Clock
    {
        private readonly HeadlessHost _host;
        private readonly double _t0;
        public readonly Dictionary<string, double> Marks = new();
        public Clock(HeadlessHost host) { _host = host; _t0 = host.Runtime.Time.RealTime; }
        /// <summary>
        /// TryAdd keeps the first time for a name; later calls with the same name change nothing.
        /// </summary>
        public Action Mark(string name) => () => Marks.TryAdd(name, _host.Runtime.Time.RealTime - _t0);

        public void At(string name, double expected)
        {
            Assert.True(Marks.TryGetValue(name, out var at), $"{name} never happened");
            // Allows a mark to be up to 1/60 s late, which also covers the slightly shorter 1/64 s
            // frame of the shared host.
            Assert.InRange(at, expected - 1e-4, expected + 1 / 60.0 + 1e-4);
        }
    }

    // The card popup: three offers popping in one after another inside the opening, on unscaled time while
    // the game runs at a thousandth.
    private static Sequence CardAppear(float[] cards, Clock clock, string tag)
    {
        // The interval gives the first join a start to count from. Each card then begins 0.5 /
        // count after the one before, so with three cards they start at 1/6, 2/6 and 3/6 s. The
        // delays add up to 0.5 s, so the whole lasts 1 s for any number of cards above zero.
        var seq = Tween.Sequence().SetUpdate(true).AppendInterval(0.5f);
        for (int i = 0; i < cards.Length; i++)
        {
            // A for loop has a single i for all its passes, so the lambdas need their own copy.
            // Using i, they would index past the end of the array once the loop is over.
            int k = i;
            seq.Join(Tween.To(() => cards[k], v => cards[k] = v, 1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).Pause()
                .SetDelay(0.5f / cards.Length)
                .OnStart(clock.Mark($"{tag} offer {k}"))
                .OnComplete(clock.Mark($"{tag} offer {k} shown")));
        }
        return seq;
    }

    /// <summary>
    /// Returned paused, but that does not hold it back once placed: the sequence's playhead drives
    /// it.
    /// </summary>
    private static Tween Fade(float[] value, int i, float to, Ease ease)
        => Tween.To(() => value[i], v => value[i] = v, to, 0.5f).SetEase(ease).SetUpdate(true).Pause();

    [Fact]
    public void The_card_popup_opening_shows_the_offers_at_their_times_and_opens_input_at_two_seconds()
    {
        var host = new HeadlessHost();
        // At this scale two seconds of scaled time would take 2000 real seconds, so the marks
        // below are met only if the whole tree runs unscaled.
        Time.TimeScale = 0.001f;
        var clock = new Clock(host);
        var panel = new float[6]; // background alpha, pad alpha and scale, header alpha and scale, reroll scale
        var cards = new float[3];

        // Joining to an empty sequence places the item at 0, so both fades run side by side and
        // the pad lasts 0.5 s.
        var pad = Tween.Sequence().Join(Fade(panel, 1, 1f, Ease.Linear)).Join(Fade(panel, 2, 1f, Ease.OutBack)).SetUpdate(true).Pause();
        var header = Tween.Sequence().Join(Fade(panel, 3, 0.7f, Ease.Linear)).Join(Fade(panel, 4, 1f, Ease.OutBack)).SetUpdate(true).Pause();
        var opening = Tween.Sequence()
            .Append(Fade(panel, 0, 0.7f, Ease.Linear))
            .Join(pad)
            .Join(header)
            .Append(CardAppear(cards, clock, "open"))
            .Append(Fade(panel, 5, 1f, Ease.OutBack).OnStart(clock.Mark("reroll")))
            .OnComplete(clock.Mark("input"))
            .SetUpdate(true);
        // 0.5 s for background, pad and header together, 1 s for the cards and 0.5 s for the
        // reroll button.
        Assert.Equal(2f, opening.Duration, 4);

        host.StepSeconds(0.25f);
        // Halfway through a linear fade to 0.7.
        Assert.Equal(0.35f, panel[0], 2);
        Assert.True(panel[2] > 0.5f && panel[4] > 0.5f, "pad and header grow with the background");
        Assert.Equal(0f, cards[0]);
        host.StepSeconds(2f);

        // The card sequence begins at 0.5, so its first offer starts at 0.5 + 1/6 and is shown
        // half a second later, at 1.1667.
        clock.At("open offer 0", 0.6666667);
        clock.At("open offer 1", 0.8333333);
        clock.At("open offer 2", 1.0);
        clock.At("open offer 0 shown", 1.1666667);
        clock.At("open offer 2 shown", 1.5);
        clock.At("reroll", 1.5);
        clock.At("input", 2.0);
        Assert.Equal(new[] { 0.7f, 1f, 1f, 0.7f, 1f, 1f }, panel);
        Assert.Equal(new[] { 1f, 1f, 1f }, cards);
        // With auto-kill left on, the sequence is gone once it has completed.
        Assert.False(opening.IsActive);
    }

    [Fact]
    public void A_reroll_shows_new_offers_at_its_times_and_reopens_input_after_one_and_a_half_seconds()
    {
        var host = new HeadlessHost();
        Time.TimeScale = 0.001f;
        var clock = new Clock(host);
        var cards = new float[3];
        // The half-second interval takes the place of the opening's background fade, so the offers
        // keep the same times. Without a reroll button at the end, input comes at 0.5 + 1 = 1.5 s.
        Tween.Sequence().SetUpdate(true).AppendInterval(0.5f).Append(CardAppear(cards, clock, "reroll")).OnComplete(clock.Mark("input"));
        host.StepSeconds(2f);
        clock.At("reroll offer 0", 0.6666667);
        clock.At("reroll offer 1", 0.8333333);
        clock.At("reroll offer 2", 1.0);
        clock.At("input", 1.5);
    }

    [Fact]
    public void A_nested_sequence_starts_when_the_playhead_reaches_it()
    {
        var clock = new Clock(_host);
        float a = 0, b = 0;
        // The inner sequence is built first, yet its OnStart must wait for the outer playhead at
        // 0.5 and not fire on the first frame.
        var inner = Tween.Sequence().Append(Tween.To(() => b, v => b = v, 1f, 0.5f).OnStart(clock.Mark("b"))).OnStart(clock.Mark("inner"));
        Tween.Sequence().Append(Tween.To(() => a, v => a = v, 1f, 0.5f)).Append(inner).OnStart(clock.Mark("outer"));
        Seconds(0.25f);
        Assert.False(clock.Marks.ContainsKey("inner"));
        Seconds(1f);
        clock.At("outer", 0);
        clock.At("inner", 0.5);
        clock.At("b", 0.5);
    }

    [Fact]
    public void A_placed_tween_reads_its_start_value_when_the_playhead_reaches_it()
    {
        var t = new GameObject("box").Transform;
        Tween.Sequence()
            .Append(t.DoMoveX(4f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DoMoveY(4f, 0.5f).SetEase(Ease.Linear));
        Seconds(0.25f);
        // The second move runs from 0.5 to 1 s. Starting from y = 2 it is at 3 halfway through; a
        // start value of 0 read while building would give 2.
        t.Position = new Vector3(t.Position.X, 2f, 0f); // moved before the second move is reached
        Seconds(0.5f);
        Assert.Equal(3f, t.Position.Y, 3);
        Seconds(0.25f);
        Assert.Equal(new Vector3(4, 4, 0), t.Position);
    }

    // Two items and a callback per loop: where the values are a quarter into the second loop.
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 0f, 1)]
    [InlineData(LoopType.Yoyo, 1f, 0.5f, 1)]
    public void Looping_sequences_replay_their_items(LoopType type, float aAt125, float bAt125, int callbacksAt125)
    {
        float a = 0, b = 0;
        int calls = 0, completes = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completes++))
            .AppendCallback(() => calls++)
            .SetLoops(2, type);
        // One loop lasts 1 s, so this is 0.25 s into the second. Restart is at 0.25 again, with a
        // half done and b back at 0. Yoyo runs backwards and is at 0.75, with a still at 1 and b
        // half undone.
        Seconds(1.25f);
        Assert.Equal(aAt125, a, 3);
        Assert.Equal(bAt125, b, 3);
        Assert.Equal(callbacksAt125, calls);
        Seconds(1f);
        Assert.False(seq.IsActive);
        Assert.Equal(type == LoopType.Restart ? 1f : 0f, a, 3);
        Assert.Equal(type == LoopType.Restart ? 1f : 0f, b, 3);
        // The backward loop of a yoyo does not complete b again, so only the forward one counts.
        Assert.Equal(type == LoopType.Restart ? 2 : 1, completes);
    }

    [Fact]
    public void A_delay_on_the_sequence_holds_all_its_items()
    {
        var clock = new Clock(_host);
        float a = 0;
        Tween.Sequence().Append(Tween.To(() => a, v => a = v, 1f, 0.5f).OnStart(clock.Mark("a"))).SetDelay(0.5f).OnComplete(clock.Mark("done"));
        Seconds(1.25f);
        clock.At("a", 0.5);
        clock.At("done", 1.0);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_items_without_their_complete_callbacks()
    {
        var log = new List<string>();
        float a = 0, b = 0;
        var first = Tween.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add("a complete"));
        var second = Tween.To(() => b, v => b = v, 1f, 0.5f).OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b complete"));
        var seq = Tween.Sequence().Append(first).Append(second).OnComplete(() => log.Add("seq complete")).OnKill(() => log.Add("seq kill"));
        Seconds(0.25f);
        // Killed at 0.25 s, while the first tween is halfway and the second has not been reached.
        // The log must hold the sequence's OnKill and nothing else.
        seq.Kill();
        float frozen = a;
        Seconds(1f);
        Assert.Equal(new[] { "seq kill" }, log);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.Equal(frozen, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void Completing_a_sequence_plays_every_item_to_its_end_so_the_latest_value_wins()
    {
        var t = new GameObject("icon").Transform;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(t.DoScale(2f, 0.5f).OnComplete(() => log.Add("grow")))
            .Append(t.DoScale(0.5f, 0.5f).OnStart(() => log.Add("shrink start")).OnComplete(() => log.Add("shrink")))
            .InsertCallback(0.25f, () => log.Add("callback"));
        Seconds(0.125f);
        // Completing plays each item to its end before turning to the next. That is why "grow",
        // which would end at 0.5, is logged ahead of the callback placed at 0.25.
        seq.Complete();
        // Items are played through in the order of their start times.
        Assert.Equal(new[] { "grow", "callback", "shrink start", "shrink" }, log);
        Assert.Equal(new Vector3(0.5f), t.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_the_sequence_from_an_items_callback_is_safe()
    {
        var sink = Log.Capture();
        float a = 0, b = 0;
        bool bStarted = false;
        // Assigned before the chain because the lambda inside refers to it. The lambda runs only
        // during stepping, when seq already holds the finished sequence.
        Sequence seq = null!;
        seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() => seq.Kill()))
            .Append(Tween.To(() => b, v => b = v, 1f, 0.25f).OnStart(() => bStarted = true));
        Seconds(1f);
        Assert.False(seq.IsActive);
        Assert.False(bStarted);
        // The end value is written before OnComplete runs, so the kill cannot cut it off.
        Assert.Equal(1f, a);
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_killed_item_stops_while_the_sequence_plays_on()
    {
        float a = 0, b = 0;
        var first = Tween.To(() => a, v => a = v, 1f, 1f);
        bool done = false;
        Tween.Sequence().Append(first).Join(Tween.To(() => b, v => b = v, 1f, 1f)).OnComplete(() => done = true);
        Seconds(0.5f);
        // Only the killed tween freezes. The sequence still lasts its full second, and the joined
        // tween reaches 1 on the last frame.
        first.Kill();
        float frozen = a;
        Seconds(0.5f);
        Assert.Equal(frozen, a);
        Assert.Equal(1f, b);
        Assert.True(done);
    }

    [Fact]
    public void Only_a_fresh_tween_can_be_placed()
    {
        var sink = Log.Capture();
        float a = 0;
        var started = Tween.To(() => a, v => a = v, 1f, 1f);
        // One step starts the tween, which is enough for Append to refuse it: a warning is logged
        // and the tween keeps running on its own.
        _host.Step();
        var seq = Tween.Sequence().Append(started);
        Assert.Equal(0, seq.ItemCount);
        Assert.False(started.IsNested);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning);
        var self = Tween.Sequence();
        // A sequence placed in itself is refused too, leaving it empty.
        self.Append(self);
        Assert.Equal(0, self.ItemCount);
    }

    [Fact]
    public void A_placed_tween_ignores_its_own_pause_and_update_settings()
    {
        // With scaled time stopped, the tween can reach 1 only by following the sequence's
        // unscaled setting.
        Time.TimeScale = 0f;
        float a = 0;
        var t = Tween.To(() => a, v => a = v, 1f, 0.5f).Pause(); // scaled, paused
        Tween.Sequence().Append(t).SetUpdate(true);
        Seconds(0.5f);
        Assert.Equal(1f, a);
    }

    // ---- appending to a sequence that is already playing ----

    [Fact]
    public void A_move_appended_while_the_earlier_ones_run_follows_them_from_where_they_end()
    {
        var bolt = new GameObject("bolt").Transform;
        var moves = Tween.Sequence().Append(bolt.DoMoveX(1f, 0.25f).SetEase(Ease.Linear));
        Seconds(0.125f);
        // Appended halfway through the first move, the second starts at 0.25 s from x = 1, so at
        // 0.375 s it is halfway to 3, at x = 2.
        moves.Append(bolt.DoMoveX(3f, 0.25f).SetEase(Ease.Linear));
        Seconds(0.125f);
        Assert.Equal(1f, bolt.Position.X, 4);
        Seconds(0.125f);
        Assert.Equal(2f, bolt.Position.X, 4);
        Seconds(0.125f);
        Assert.Equal(3f, bolt.Position.X, 4);
    }

    [Fact]
    public void A_move_appended_after_the_earlier_ones_ended_starts_at_once()
    {
        var bolt = new GameObject("bolt").Transform;
        int completes = 0;
        // Without SetAutoKill(false) the sequence would die at its end and refuse the later
        // append.
        var moves = Tween.Sequence().SetAutoKill(false).SetLink(bolt.GameObject).OnComplete(() => completes++)
            .Append(bolt.DoMoveX(1f, 0.125f).SetEase(Ease.Linear));
        Seconds(0.5f);
        Assert.True(moves.IsActive);
        Assert.Equal(1, completes);
        Assert.Equal(1f, bolt.Position.X);

        // The new move starts from the sequence's end at 0.125 s, not from the 0.5 s that have
        // passed. Two of its eight frames therefore take the bolt a quarter of the way, to 1.25.
        moves.Append(bolt.DoMoveX(2f, 0.125f).SetEase(Ease.Linear));
        Assert.True(moves.IsPlaying);
        _host.Step(2);
        Assert.Equal(1.25f, bolt.Position.X, 4);
        _host.Step(6);
        Assert.Equal(2f, bolt.Position.X);
        // Reaching the new end fires OnComplete a second time.
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Moves_appended_to_a_sequence_that_ended_and_died_are_refused_with_one_warning()
    {
        var sink = Log.Capture();
        var bolt = new GameObject("bolt").Transform;
        var moves = Tween.Sequence().Append(bolt.DoMoveX(1f, 0.125f)); // auto-kill on: dies at its end
        Seconds(0.25f);
        Assert.False(moves.IsActive);
        var late = bolt.DoMoveX(5f, 0.125f);
        // Three calls on the dead sequence share a single warning, and the chain can go on because
        // each call still returns a sequence.
        moves.Append(late).Append(bolt.DoMoveX(9f, 0.125f)).AppendInterval(1f);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(1, moves.ItemCount);
        Assert.False(late.IsNested); // left to play on its own
    }

    [Fact]
    public void A_bolt_that_adds_a_move_every_tenth_of_a_second_keeps_moving_on_uneven_frames()
    {
        var host = new HeadlessHost { FrameTime = 0.03f };
        var bolt = new GameObject("bolt").Transform;
        var target = new Vector3(3, 0, 0);
        // Must outlive its end: with 0.03 s frames a new move comes only every fourth frame, after
        // 0.12 s, while a move lasts 0.1 s. The sequence runs dry in between and has to pick up
        // again.
        var moves = Tween.Sequence().SetAutoKill(false);
        float sinceAdd = 0f;
        int added = 0;
        void Add()
        {
            // Each move heads for where the target is now, from wherever the bolt will be.
            target += new Vector3(0, 0, 0.1f);
            moves.Append(bolt.DoMove(target, 0.1f).SetEase(Ease.Linear));
            added++;
        }
        Add();
        float lastX = -1f;
        // The frame limit ends the loop if the bolt never gets near; the distance check after the
        // loop then fails.
        for (int frame = 0; frame < 200 && Vector3.Distance(bolt.Position, target) > 0.1f; frame++)
        {
            host.Step();
            sinceAdd += 0.03f;
            // The small margin absorbs rounding in the summed frame times.
            if (sinceAdd + 1e-5f >= 0.1f)
            {
                sinceAdd = 0f;
                Add();
            }
            Assert.True(bolt.Position.X >= lastX - 1e-4f, "the bolt never goes back");
            lastX = bolt.Position.X;
        }
        Assert.True(Vector3.Distance(bolt.Position, target) <= 0.11f, $"bolt at {bolt.Position}, target {target}");
        Assert.InRange(added, 2, 10);
    }
}
