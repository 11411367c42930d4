/*
 * Checks the animator by running whole frames on a headless host and then reading back state, clip
 * time and parameters, or the calls that animation events made. Most tests build a controller, put
 * an Animator and an EventSink on one object through Make, set parameters, step the host and
 * compare. Parameter changes take effect in the next step, while Play and re-enabling the object
 * act at once, so where the step stands in a test matters. With a fixed frame of 0.1 s, the
 * expected times can be worked out by counting frames.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Animation;

/// <summary>Receives animation events and writes what it got, with the game time.</summary>
public sealed class EventSink : Behaviour
{
    /// <summary>
    /// Kept in the order the calls arrive, so a test can compare order and repetition as well as
    /// content.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The game time shows in which frame the event fired, not the event's own time in the clip: an
    /// event at 0.05 s is written as 0.100 with frames of 0.1 s.
    /// </summary>
    public void RunAttack() => Calls.Add($"RunAttack@{Time.GameTime:0.000}");
    public void Step(float value) => Calls.Add($"Step({value})");
    public void Count(int value) => Calls.Add($"Count({value})");
    public void Say(string text) => Calls.Add($"Say({text})");
    public void Full(AnimationEvent e) => Calls.Add($"Full({e.FunctionName})");
    /// <summary>
    /// Switches off the object that carries the animator while that animator is still handling its
    /// events.
    /// </summary>
    public void DisableMe() => GameObject.SetActive(false);
}

public class AnimatorTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host, clock
    /// and log. Objects are created without naming a host, so the host has to exist before them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The numbers below depend on this: one frame moves a 1 s clip by 0.1 and the 0.5 s attack by
    /// 0.2 in normalized time.
    /// </summary>
    public AnimatorTests() => _host.FrameTime = 0.1f;

    /// <summary>Idle (loop 1 s) -> Attack (0.5 s, back to Idle at its end) on a trigger; Walk while IsMoving; Death from anywhere.</summary>
    private static AnimatorController Controller(out AnimationClip attack)
    {
        var c = new AnimatorController("Veg");
        c.AddParameter("IsMoving", AnimatorControllerParameterType.Bool);
        c.AddParameter("AttackTrigger", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        // The default of 1 lets Walk run at normal speed until a test sets the parameter; at 0 its
        // time would stand still.
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float).DefaultFloat = 1f;
        c.AddParameter("Combo", AnimatorControllerParameterType.Int);
        var layer = c.AddLayer("Base");
        // The first state added is the one the animator starts in, and the one it returns to when
        // it starts over, so Idle has to stay first.
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var walk = layer.AddState("Walk", new AnimationClip("Walk", 1f, loop: true));
        walk.SpeedParameter = "MoveSpeed";
        // Handed out so that a test can add events to this clip after the controller is built.
        attack = new AnimationClip("Attack", 0.5f);
        var attackState = layer.AddState("Attack", attack);
        var death = layer.AddState("Death", new AnimationClip("Death", 1f));
        idle.AddTransition(walk).When("IsMoving");
        walk.AddTransition(idle).WhenNot("IsMoving");
        idle.AddTransition(attackState).When("AttackTrigger");
        walk.AddTransition(attackState).When("AttackTrigger");
        // Exit time is in normalized time, so 1 means the end of the clip, 0.5 s here. No
        // parameter is involved: the attack returns to Idle by itself.
        attackState.AddTransition(idle).AfterExitTime(1f);
        // Without this setting, a Death trigger raised during Death could enter the state again
        // and restart its clip.
        layer.AddAnyStateTransition(death).When("Death").CanTransitionToSelf = false;
        // A second layer with weight 0 and a state without a clip, for the tests of layer lookup
        // and weights.
        c.AddLayer("UpperBody", 0f).AddState("Empty");
        return c;
    }

    /// <summary>
    /// Events call methods on the animator's own object, so the sink has to sit beside the
    /// animator. Without an argument each call builds a new controller; pass one in to share it or
    /// to keep hold of its clips.
    /// </summary>
    private (Animator animator, EventSink sink) Make(RuntimeAnimatorController? controller = null)
    {
        var go = new GameObject("Carrot");
        var sink = go.AddComponent<EventSink>();
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = controller ?? Controller(out _);
        return (a, sink);
    }

    private static string State(Animator a, int layer = 0) => a.GetCurrentStateInfo(layer).Name;

    /// <summary>
    /// The step first takes the transition and then counts its own 0.1 s for the new state, which
    /// is why Attack already stands at 0.2 and not at 0. GetBool also reads triggers, and false
    /// shows that the transition consumed this one.
    /// </summary>
    [Fact]
    public void A_trigger_changes_the_state_in_the_same_frame_and_is_used_up()
    {
        var (a, _) = Make();
        _host.Step();
        Assert.Equal("Idle", State(a));
        a.SetTrigger("AttackTrigger");
        _host.Step();
        Assert.Equal("Attack", State(a));
        Assert.False(a.GetBool("AttackTrigger"));
        Assert.Equal(0.2f, a.GetCurrentStateInfo(0).NormalizedTime, 4); // 0.1 s of a 0.5 s clip
    }

    /// <summary>
    /// The first step leads to Walk, where both triggers could be used. The transition from any
    /// state goes before Walk's own, so Death wins and uses up only its own trigger. The attack
    /// trigger stays set because nothing has consumed it.
    /// </summary>
    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it()
    {
        var (a, _) = Make();
        a.SetBool("IsMoving", true);
        _host.Step();
        a.SetTrigger("Death");
        a.SetTrigger("AttackTrigger");
        _host.Step();
        Assert.Equal("Death", State(a));
        Assert.True(a.GetBool("AttackTrigger"), "no transition out of Death tests the attack trigger");
    }

    [Fact]
    public void A_clip_without_loop_leaves_by_its_exit_time()
    {
        var (a, _) = Make();
        a.SetTrigger("AttackTrigger");
        // The first of these frames already counts for Attack, so after five the normalized time
        // is 1. The exit is tested before time advances in a frame, so it is the sixth frame that
        // leaves.
        _host.Step(5); // 0.5 s: the attack has just reached its end
        Assert.Equal("Attack", State(a));
        _host.Step();
        Assert.Equal("Idle", State(a));
    }

    /// <summary>
    /// Each row holds parameter, mode, threshold, the change to make and whether the state should
    /// move. Greater is strict: 0.5 against a threshold of 0.5 stays. The bool modes get 0 as a
    /// threshold they don't need, and the last row sets nothing, to show that an untouched bool
    /// counts as false.
    /// </summary>
    public static TheoryData<string, AnimatorConditionMode, float, Action<Animator>, bool> Conditions => new()
    {
        { "f", AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("f", 0.6f), true },
        { "f", AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("f", 0.5f), false },
        { "f", AnimatorConditionMode.Less, 0.5f, a => a.SetFloat("f", 0.4f), true },
        { "i", AnimatorConditionMode.Equals, 3f, a => a.SetInteger("i", 3), true },
        { "i", AnimatorConditionMode.NotEqual, 3f, a => a.SetInteger("i", 3), false },
        { "i", AnimatorConditionMode.Greater, 3f, a => a.SetInteger("i", 4), true },
        { "b", AnimatorConditionMode.If, 0f, a => a.SetBool("b", true), true },
        { "b", AnimatorConditionMode.IfNot, 0f, a => a.SetBool("b", true), false },
        { "b", AnimatorConditionMode.IfNot, 0f, _ => { }, true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Transitions_follow_their_parameter_conditions(string parameter, AnimatorConditionMode mode, float threshold, Action<Animator> set, bool expectMoved)
    {
        var c = new AnimatorController();
        c.AddParameter("f", AnimatorControllerParameterType.Float);
        c.AddParameter("i", AnimatorControllerParameterType.Int);
        c.AddParameter("b", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var from = layer.AddState("From");
        // The transition has one condition and no exit time, so that condition alone decides
        // whether the single step below ends in To or From.
        from.AddTransition(layer.AddState("To")).AddCondition(mode, threshold, parameter);
        var (a, _) = Make(c);
        set(a);
        _host.Step();
        Assert.Equal(expectMoved ? "To" : "From", State(a));
    }

    /// <summary>
    /// The idle frame ends at 0.1 s of game time, so the attack's 0.1, 0.2 and 0.3 s fall at 0.2,
    /// 0.3 and 0.4 s. The event at 0.25 s is passed in the last of these, hence 0.400. The ten
    /// further frames run past the end of the attack and back into Idle, which must not fire it
    /// again.
    /// </summary>
    [Fact]
    public void An_event_calls_its_method_on_the_object_when_the_clip_passes_its_time()
    {
        var c = Controller(out var attack);
        attack.AddEvent(0.25f, "RunAttack");
        var (a, sink) = Make(c);
        _host.Step(); // 0.1 s
        a.SetTrigger("AttackTrigger");
        _host.Step(2); // attack at 0.1 and 0.2 s of its clip
        Assert.Empty(sink.Calls);
        _host.Step(); // 0.3 s: past the event
        Assert.Equal(new[] { "RunAttack@0.400" }, sink.Calls);
        _host.Step(10);
        Assert.Single(sink.Calls);
    }

    /// <summary>
    /// An event fires in the frame whose time reaches it, even exactly. The one at 0 therefore
    /// fires in the first frame and again at 0.4 and 0.8 s, where new passes begin, and Count fires
    /// at 0.2 and 0.6 s. The run stops at 0.9 s, before the third Count is due at 1.0 s.
    /// </summary>
    [Fact]
    public void Events_of_a_looping_clip_fire_on_every_pass_and_one_at_zero_fires_on_entry()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("Spin", 0.4f, loop: true);
        clip.AddEvent(0f, "RunAttack");
        clip.AddEvent(0.2f, "Count").IntParameter = 7;
        c.AddLayer("Base").AddState("Spin", clip);
        var (_, sink) = Make(c);
        _host.Step(9); // 0.9 s: passes start at 0, 0.4 and 0.8
        Assert.Equal(new[] { "RunAttack@0.100", "Count(7)", "RunAttack@0.400", "Count(7)", "RunAttack@0.800" }, sink.Calls);
    }

    /// <summary>
    /// The type of the receiving method's parameter picks what it is given: the event's float, int
    /// or string, or the event object itself. A method without parameters is called with nothing.
    /// Each row sets only the field that its method reads.
    /// </summary>
    public static TheoryData<string, Action<AnimationEvent>, string> Receivers => new()
    {
        { "RunAttack", _ => { }, "RunAttack@0.100" },
        { "Step", e => e.FloatParameter = 1.5f, "Step(1.5)" },
        { "Count", e => e.IntParameter = 4, "Count(4)" },
        { "Say", e => e.StringParameter = "hi", "Say(hi)" },
        { "Full", _ => { }, "Full(Full)" },
    };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void Event_methods_take_no_parameter_or_the_event_s_own(string function, Action<AnimationEvent> setup, string expected)
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("Clip", 1f);
        // At 0.05 s the event lies inside the first frame, so one step is enough to fire it.
        setup(clip.AddEvent(0.05f, function));
        c.AddLayer("Base").AddState("S", clip);
        var (_, sink) = Make(c);
        _host.Step();
        Assert.Equal(new[] { expected }, sink.Calls);
    }

    /// <summary>
    /// The clip lasts two frames and has two events, so the four warm-up frames make 4 calls and
    /// the 20 measured frames make 20, 24 in all. The warm-up keeps the one-time cost of finding
    /// the receivers out of the measurement. A counter stands in for EventSink because building its
    /// strings would allocate.
    /// </summary>
    [Fact]
    public void Events_with_a_parameter_allocate_nothing_once_their_receiver_is_known()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("Walk", 0.2f, loop: true);
        clip.AddEvent(0.05f, "Tick").FloatParameter = 0.5f;
        clip.AddEvent(0.1f, "Tock").IntParameter = 3;
        c.AddLayer("Base").AddState("Walk", clip);
        var go = new GameObject("Legs");
        var counter = go.AddComponent<StepCounter>();
        go.AddComponent<Animator>().RuntimeAnimatorController = c;
        _host.Step(4);
        // The count covers this thread only, so work on other test threads doesn't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(24, counter.Ticks);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Both methods are private, so the test also shows that events reach non-public methods. They
    /// count only arguments above zero, so the total of 24 also proves that 0.5 and 3 arrived.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Ticks;
        private void Tick(float weight) => Ticks += weight > 0f ? 1 : 0;
        private void Tock(int count) => Ticks += count > 0 ? 1 : 0;
    }

    /// <summary>
    /// Ten frames are five passes of the 0.2 s clip, so the event comes due five times while the
    /// log may hold only one warning for it.
    /// </summary>
    [Fact]
    public void An_event_without_receiver_is_reported_once()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("Clip", 0.2f, loop: true);
        clip.AddEvent(0.1f, "Nobody");
        c.AddLayer("Base").AddState("S", clip);
        Make(c);
        _host.Step(10);
        Assert.Single(_host.LogSink.Messages(LogLevel.Warning), m => m.Contains("'Nobody'"));
    }

    /// <summary>
    /// Both events are due in the second frame, and DisableMe comes first. The three frames after
    /// it must leave the clip at 0.2 s. The time can still be read while the object is off, because
    /// starting over happens when it is switched on again, not when it is switched off.
    /// </summary>
    [Fact]
    public void An_event_that_disables_the_object_stops_the_animator()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("Clip", 1f);
        clip.AddEvent(0.15f, "DisableMe");
        clip.AddEvent(0.15f, "RunAttack");
        c.AddLayer("Base").AddState("S", clip);
        var (a, sink) = Make(c);
        _host.Step(2);
        Assert.False(a.GameObject.ActiveSelf);
        _host.Step(3);
        Assert.Equal(0.2f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Play_switches_at_once_and_goes_on_when_the_state_already_plays()
    {
        var (a, _) = Make();
        _host.Step(3);
        // There is no step between Play and the checks: the switch must be visible at once, with
        // the new state at time 0.
        a.Play("Death");
        Assert.Equal("Death", State(a));
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        _host.Step(2);
        // Without a start time, Play on the state that is already running changes nothing, so the
        // 0.2 from two frames stays. Giving a time, as the next Play does with layer 0 and time 0,
        // restarts it.
        a.Play("Death");
        Assert.Equal(0.2f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        a.Play("Death", 0, 0f);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        // An unknown name leaves the playing state alone and logs a warning instead of throwing.
        a.Play("NoSuchState");
        Assert.Equal("Death", State(a));
        Assert.Contains(_host.LogSink.Messages(LogLevel.Warning), m => m.Contains("NoSuchState"));
    }

    /// <summary>
    /// The base layer is index 0 and stays at weight 1, so setting it to 0 has no effect. UpperBody
    /// starts at the 0 it was created with and accepts the new weight. An unknown layer name gives
    /// -1.
    /// </summary>
    [Fact]
    public void Layers_are_found_by_name_and_only_extra_layers_take_weights()
    {
        var (a, _) = Make();
        int upper = a.GetLayerIndex("UpperBody");
        Assert.Equal(1, upper);
        Assert.Equal(-1, a.GetLayerIndex("Legs"));
        Assert.Equal(0f, a.GetLayerWeight(upper));
        a.SetLayerWeight(upper, 1f);
        a.SetLayerWeight(0, 0f);
        Assert.Equal(1f, a.GetLayerWeight(upper));
        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal("Empty", State(a, upper));
    }

    /// <summary>
    /// A hash is only another key to the same value, so writing by one and reading by the other
    /// must agree in both directions.
    /// </summary>
    [Fact]
    public void Parameters_set_by_name_and_by_hash_are_the_same()
    {
        var (a, _) = Make();
        int hash = Animator.StringToHash("MoveSpeed");
        Assert.Equal(hash, Animator.StringToHash("MoveSpeed"));
        Assert.NotEqual(hash, Animator.StringToHash("MoveSpeeds"));
        a.SetFloat(hash, 2.5f);
        Assert.Equal(2.5f, a.GetFloat("MoveSpeed"));
        a.SetBool("IsMoving", true);
        Assert.True(a.GetBool(Animator.StringToHash("IsMoving")));
    }

    /// <summary>
    /// IsMoving has to be true, or the transition back to Idle would leave Walk in the very next
    /// frame. At speed 2, a frame of 0.1 s moves the 1 s clip by 0.2, and the reported length is
    /// the time it really takes, 1 / 2 = 0.5 s.
    /// </summary>
    [Fact]
    public void A_speed_parameter_scales_the_state_s_time_and_length()
    {
        var (a, _) = Make();
        a.SetBool("IsMoving", true);
        a.Play("Walk");
        a.SetFloat("MoveSpeed", 2f);
        _host.Step();
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(0.2f, info.NormalizedTime, 4);
        Assert.Equal(0.5f, info.Length, 4);
    }

    /// <summary>
    /// Two writes and a read use the unknown name, but it is reported once. Writing with the wrong
    /// type is refused as well: MoveSpeed keeps its default of 1 and gets a warning of its own.
    /// </summary>
    [Fact]
    public void Unknown_parameters_are_reported_once_and_read_as_zero()
    {
        var (a, _) = Make();
        a.SetFloat("Nope", 1f);
        a.SetFloat("Nope", 2f);
        Assert.Equal(0f, a.GetFloat("Nope"));
        a.SetInteger("MoveSpeed", 3); // a float, not an int
        Assert.Equal(1f, a.GetFloat("MoveSpeed"));
        var warnings = _host.LogSink.Messages(LogLevel.Warning).ToList();
        Assert.Single(warnings, m => m.Contains("'Nope'"));
        Assert.Single(warnings, m => m.Contains("'MoveSpeed'"));
    }

    [Fact]
    public void An_override_set_replaces_a_clip_by_name_keeping_state_and_parameters()
    {
        var c = Controller(out _);
        var (a, sink) = Make(c);
        a.SetBool("IsMoving", true);
        _host.Step();
        var overrides = new AnimatorOverrideController(a.RuntimeAnimatorController!);
        // The override set wraps the controller already in use, so the states and parameters still
        // match and the animator carries on in Walk instead of starting over.
        a.RuntimeAnimatorController = overrides;
        Assert.Equal("Walk", State(a));
        Assert.True(a.GetBool("IsMoving"));

        var swing = new AnimationClip("Swing", 2f);
        swing.AddEvent(1f, "RunAttack");
        // The key is the name of the clip to replace, not of the state. The animator isn't
        // assigned again: it must pick up the new clip through the set it already holds.
        overrides["Attack"] = swing;
        Assert.Same(swing, overrides.AnimationClips.Find(k => k.Name == "Swing"));
        a.SetTrigger("AttackTrigger");
        _host.Step();
        Assert.Same(swing, a.GetCurrentClip(0));
        Assert.Equal(2f, a.GetCurrentStateInfo(0).Length, 4);
        // The swing started in the frame that ended at 0.2 s, so it reaches its event at 1 s when
        // the game is at 1.1 s. After these ten frames it stands at 1.1 s of 2 s, which is 0.55.
        _host.Step(10);
        Assert.Equal(new[] { "RunAttack@1.100" }, sink.Calls);
        Assert.Equal(0.55f, a.GetCurrentStateInfo(0).NormalizedTime, 4);

        // Null takes the replacement away. The state that is still playing falls back to the
        // controller's own 0.5 s clip without a step.
        overrides["Attack"] = null;
        Assert.Equal(0.5f, a.GetCurrentClip(0)!.Length);
    }

    /// <summary>
    /// During the fade the old state stays the current one and the target is the next one. After
    /// one frame the progress is 0.1 / 0.25 = 0.4. The third frame passes 0.25 s and makes B
    /// current. B stands at 0.3 and not near 0, because it has been running since the fade began.
    /// </summary>
    [Fact]
    public void A_cross_fade_plays_both_states_until_its_duration_is_over()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var a1 = layer.AddState("A", new AnimationClip("A", 1f, loop: true));
        var b1 = layer.AddState("B", new AnimationClip("B", 1f, loop: true));
        a1.AddTransition(b1).When("Go").WithDuration(0.25f);
        var (a, _) = Make(c);
        a.SetTrigger("Go");
        _host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.Equal("A", State(a));
        Assert.Equal("B", a.GetNextStateInfo(0).Name);
        Assert.Equal(0.4f, a.GetTransitionProgress(0), 4);
        _host.Step(2);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("B", State(a));
        Assert.Equal(0.3f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// The state is read right after switching on, with no step, so the reset must happen in the
    /// activation itself. When kept, Walk resumes at 0.3: the three frames spent switched off don't
    /// count. Otherwise the parameters go back to their defaults too, so IsMoving is false again.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle", 0f)]
    [InlineData(true, "Walk", 0.3f)]
    public void Re_enabling_starts_over_unless_asked_to_keep_the_state(bool keep, string expectedState, float expectedTime)
    {
        var (a, _) = Make();
        a.KeepStateOnDisable = keep;
        a.SetBool("IsMoving", true);
        _host.Step(3);
        a.GameObject.SetActive(false);
        _host.Step(3);
        a.GameObject.SetActive(true);
        Assert.Equal(expectedState, State(a));
        Assert.Equal(expectedTime, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(keep, a.GetBool("IsMoving"));
    }

    // A pooled character is switched off and on for every life: starting over must not cost new arrays.
    [Fact]
    public void Re_enabled_in_the_middle_of_a_cross_fade_it_starts_over_in_the_default_state_without_allocating()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var layer = c.AddLayer("Base");
        var a1 = layer.AddState("A", new AnimationClip("A", 1f, loop: true));
        var b1 = layer.AddState("B", new AnimationClip("B", 1f, loop: true));
        a1.AddTransition(b1).When("Go").WithDuration(0.25f);
        var (a, _) = Make(c);
        // One life of a pooled object: start the fade, stop in the middle of it at 0.1 of 0.25 s,
        // then switch off and on. Speed is set away from its default of 0 so that the last check
        // can see it reset.
        void Life()
        {
            a.SetFloat("Speed", 2f);
            a.SetTrigger("Go");
            _host.Step();
            Assert.True(a.IsInTransition(0));
            a.GameObject.SetActive(false);
            a.GameObject.SetActive(true);
        }
        // A first life outside the measurement absorbs what is allocated only once; the second
        // must then cost nothing.
        Life();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Life();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("A", State(a));
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0f, a.GetFloat("Speed"));
    }

    /// <summary>
    /// Idle lasts 1 s, so five real frames of 0.1 s bring the unscaled animator to 0.5, while the
    /// normal one gets no game time at all.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void At_time_scale_zero_only_an_unscaled_animator_advances(AnimatorUpdateMode mode, float expected)
    {
        var (a, _) = Make();
        a.UpdateMode = mode;
        _host.Runtime.Time.TimeScale = 0f;
        _host.Step(5);
        Assert.Equal(expected, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// The controller is only a shared description; parameter values and the current state belong
    /// to each animator. If they were stored in the controller, the second animator would walk too.
    /// </summary>
    [Fact]
    public void One_controller_serves_many_animators_each_with_its_own_values()
    {
        var c = Controller(out _);
        var (first, _) = Make(c);
        var (second, _) = Make(c);
        first.SetBool("IsMoving", true);
        _host.Step();
        Assert.Equal("Walk", State(first));
        Assert.Equal("Idle", State(second));
    }

    /// <summary>
    /// The first argument is a position in the cycle. Bob and Sway reach their full amount, given
    /// as the second argument, at a quarter of it, and Bob is back at rest by one half. Pulse needs
    /// no amount: it peaks at 1 when 0.3 of the way through and is at 0 at both ends.
    /// </summary>
    [Fact]
    public void Procedural_poses_start_at_rest_and_peak_where_asked()
    {
        Assert.Equal(0f, ProceduralPose.Bob(0f, 0.2f), 5);
        Assert.Equal(0.2f, ProceduralPose.Bob(0.25f, 0.2f), 5);
        Assert.Equal(0f, ProceduralPose.Bob(0.5f, 0.2f), 5);
        Assert.Equal(0f, ProceduralPose.Pulse(0f), 5);
        Assert.Equal(1f, ProceduralPose.Pulse(0.3f), 5);
        Assert.Equal(0f, ProceduralPose.Pulse(1f), 5);
        Assert.Equal(10f, ProceduralPose.Sway(0.25f, 10f), 4);
    }
}
