/*
 * Checks the order and timing of component callbacks, activation, destruction and lookups.
 * Recorder components write each callback into one static journal; tests create objects, usually
 * through Make, advance frames with the host's Step and compare the journal with the expected
 * sequence. The LifecycleTests constructor clears the journal, since it would otherwise carry over
 * from the previous test. DisableProbe and Thrower cover what a journal cannot show: the state
 * seen inside a callback, and failures in each callback.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

/// <summary>Records every callback into a shared journal so order across objects can be checked.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so that entries from different objects fall into one sequence.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Until an Id is set, entries use the object's name. Awake and OnEnable need this, because
    /// they can run inside AddComponent before the caller gets the component back.
    /// </summary>
    private string? _id;
    public string Id { get => _id ?? GameObject.Name; set => _id = value; }
    /// <summary>
    /// The hooks run after the journal entry is added, so a callback is recorded even if its hook
    /// throws, and comes before whatever the hook creates.
    /// </summary>
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnUpdateDo;
    /// <summary>
    /// On an active object Awake has already run when AddComponent returns, so this hook has an
    /// effect only if it is set before the object wakes.
    /// </summary>
    public Action<Recorder>? OnAwakeDo;

    protected override void Awake() { Journal.Add($"{Id}.Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected override void Start() { Journal.Add($"{Id}.Start"); OnStartDo?.Invoke(this); }
    protected override void Update() { Journal.Add($"{Id}.Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

public class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private static List<string> J => Recorder.Journal;

    public LifecycleTests() => J.Clear();

    private static Recorder Make(string id, bool active = true, Transform? parent = null)
    {
        // When active is false, nothing is journaled until the object is first activated.
        var go = new GameObject(id, active);
        // The parent is set before the component is added, so the recorder wakes already in its
        // place in the hierarchy.
        if (parent != null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Creation_wakes_and_enables_at_once_and_starts_before_the_first_update()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, J);
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, J);
        _host.Step();
        // Skips the five entries of the first frame; Start must not appear again in the second.
        Assert.DoesNotContain("a.Start", J.Skip(5));
    }

    [Fact]
    public void Objects_in_a_template_wake_together_after_the_build_in_creation_order()
    {
        // Here AddComponent does not wake the components at once as it does in Make: the journal
        // shows "built" before any Awake, so the whole tree exists by then.
        var template = new Template("pair", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Recorder>().Id = "root";
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Recorder>().Id = "child";
            J.Add("built");
            return root;
        });
        template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, J);
    }

    [Fact]
    public void Object_created_inactive_wakes_on_first_activation_and_reactivation_only_enables()
    {
        var r = Make("a", active: false);
        _host.Step();
        Assert.Empty(J);
        r.GameObject.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, J);
        _host.Step();
        // Both switches take effect immediately, between frames. The second activation adds
        // OnEnable but neither Awake nor Start, which run once in a component's life.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, J);
    }

    [Fact]
    public void Objects_created_during_start_start_in_the_same_frame()
    {
        var a = Make("a");
        // The new object wakes inside a.Start and is started before the frame's first Update, so
        // it takes part in that whole frame.
        a.OnStartDo = _ => Make("b");
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, J);
    }

    [Fact]
    public void Object_created_during_update_gets_no_update_until_it_started()
    {
        var a = Make("a");
        bool made = false;
        // The flag keeps later frames from creating another b. Its Start waits for the next frame,
        // where it runs ahead of a.Update.
        a.OnUpdateDo = _ => { if (!made) { made = true; Make("b"); } };
        _host.Step();
        Assert.DoesNotContain("b.Update", J);
        Assert.DoesNotContain("b.Start", J);
        J.Clear();
        _host.Step();
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, J);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_go_too_and_doomed_objects_never_start()
    {
        var parent = Make("p");
        var child = Make("c", parent: parent.Transform);
        _host.Step();
        J.Clear();

        var doomed = Make("d");
        // Marked before its first frame, so it has woken but must never reach Start or Update.
        EngineObject.Destroy(doomed.GameObject);
        // The parent destroys itself in the middle of its own Update; the child is never named,
        // and has to go with it.
        parent.OnUpdateDo = self =>
        {
            EngineObject.Destroy(self.GameObject);
            Assert.True(self.GameObject.Exists()); // still readable this frame
        };
        _host.Step();
        Assert.False(parent.GameObject.Exists());
        Assert.False(child.GameObject.Exists());
        Assert.False(doomed.GameObject.Exists());
        Assert.DoesNotContain("d.Start", J);
        Assert.DoesNotContain("d.Update", J);
        Assert.Contains("c.OnDestroy", J);
        // Only the order within each object is checked, not the order between parent and child.
        Assert.True(J.IndexOf("p.OnDisable") < J.IndexOf("p.OnDestroy"));
        Assert.True(J.IndexOf("c.OnDisable") < J.IndexOf("c.OnDestroy"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var a = Make("a");
        EngineObject.Destroy(a.GameObject, 0.5f);
        // A step is a sixtieth of a second: 29 steps make about 0.483 s, short of the delay, and
        // 31 make about 0.517 s, past it. Stopping at exactly 30 would depend on rounding.
        _host.Step(29);
        Assert.True(a.GameObject.Exists());
        _host.Step(2);
        Assert.False(a.GameObject.Exists());
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_and_reenabling_resumes_them()
    {
        var a = Make("a");
        _host.Step();
        a.Enabled = false;
        // Clearing after the switch removes the OnDisable entry, so the next frame must leave the
        // journal empty.
        J.Clear();
        _host.Step();
        Assert.Empty(J);
        a.Enabled = true;
        _host.Step();
        // Enabling again does not repeat Start.
        Assert.Equal(new[] { "a.OnEnable", "a.Update", "a.LateUpdate" }, J);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_callbacks_see_the_whole_subtree_inactive()
    {
        var p = Make("p");
        var c = Make("c", parent: p.Transform);
        bool childActiveSeen = true;
        p.OnUpdateDo = _ => { };
        _host.Step();
        J.Clear();
        // The probe sits on the parent and reads the child's state during OnDisable, so a false
        // value shows that the subtree was marked inactive before the callbacks ran.
        var probe = p.GameObject.AddComponent<DisableProbe>();
        probe.Child = c.GameObject;
        p.GameObject.SetActive(false);
        childActiveSeen = probe.ChildActiveAtDisable;
        Assert.False(childActiveSeen);
        Assert.Contains("p.OnDisable", J);
        Assert.Contains("c.OnDisable", J);
        Assert.False(c.GameObject.ActiveInHierarchy);
        // Only the state in the hierarchy changes; the child's own flag stays set.
        Assert.True(c.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Empty, and there only so that components can be looked up by interface.
    /// </summary>
    private interface IProbe { }

    private sealed class DisableProbe : Behaviour, IProbe
    {
        /// <summary>
        /// Must be set before the object is disabled, because OnDisable reads it without a null
        /// check.
        /// </summary>
        public GameObject? Child;
        /// <summary>
        /// Starts as true, so false can only come from OnDisable having run and seen an inactive
        /// child.
        /// </summary>
        public bool ChildActiveAtDisable = true;
        protected override void OnDisable() => ChildActiveAtDisable = Child!.ActiveInHierarchy;
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stop_the_others()
    {
        var bad = Make("bad");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        // Created after the failing object, so its updates would be lost if the exception ended
        // the loop.
        Make("good");
        _host.Step();
        Assert.Contains("good.Update", J);
        Assert.Contains("good.LateUpdate", J);
        // One step means one failing Update, so exactly one error is expected.
        var error = Assert.Single(_host.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("boom", error.Message);
        Assert.Contains("Update of Recorder", error.Message);
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// While empty it matches no callback name, so nothing throws until a test picks one.
        /// </summary>
        public string FailIn = "";
        private void Fail(string callback) { if (callback == FailIn) throw new InvalidOperationException($"{callback} broke"); }
        protected override void Awake() => Fail("Awake");
        protected override void OnEnable() => Fail("OnEnable");
        protected override void Start() => Fail("Start");
        protected override void Update() => Fail("Update");
        protected override void LateUpdate() => Fail("LateUpdate");
        protected override void FixedUpdate() => Fail("FixedUpdate");
        protected override void OnDisable() => Fail("OnDisable");
        protected override void OnDestroy() => Fail("OnDestroy");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void Every_callback_is_behind_the_exception_barrier(string callback)
    {
        var bad = new GameObject("bad", active: false); // woken below, once it knows where to fail
        // The object is still inactive, so FailIn is in place before Awake and OnEnable run.
        bad.AddComponent<Thrower>().FailIn = callback;
        bad.SetActive(true);
        var good = Make("good");
        _host.Step(3); // 50 ms: two fixed steps
        // Destroying both objects and stepping once more brings OnDisable and OnDestroy into play
        // for the rows that fail there.
        EngineObject.Destroy(bad);
        EngineObject.Destroy(good.GameObject);
        _host.Step();

        Assert.Equal(new[] { "good.Awake", "good.OnEnable", "good.Start" }, J.Take(3));
        // Three updates from the first three steps; an object already marked for destruction gets
        // none in the fourth.
        Assert.Equal(3, J.Count(e => e == "good.Update"));
        Assert.Equal(new[] { "good.OnDisable", "good.OnDestroy" }, J.TakeLast(2));
        var errors = _host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // The number of errors depends on the row: Awake fails once, but Update fails in each of
        // its frames. So each entry is checked instead of a fixed count.
        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.Contains($"{callback} of Thrower", e.Message);
            Assert.Contains($"Thrower.{callback}()", e.Message); // the stack comes with it
        });
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_others()
    {
        var a = Make("a");
        var probe = a.GameObject.AddComponent<DisableProbe>();
        _host.Step();
        J.Clear();
        // Passing the component, not its GameObject, limits the destruction to that component.
        EngineObject.Destroy(a);
        Assert.Same(a, a.GameObject.GetComponent<Recorder>()); // until the end of the frame
        _host.Step();
        // The filter drops both Update and LateUpdate entries, leaving only the shutdown order to
        // compare.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, J.Where(e => !e.EndsWith("Update")));
        Assert.DoesNotContain("a.Update", J);
        Assert.False(a.Exists());
        Assert.True(a.GameObject.Exists());
        Assert.True(probe.Exists());
        Assert.Null(a.GameObject.GetComponent<Recorder>());
    }

    [Fact]
    public void GetComponent_finds_interfaces_in_children_and_parents()
    {
        var p = Make("p");
        var c = Make("c", parent: p.Transform);
        var probe = c.GameObject.AddComponent<DisableProbe>();
        Assert.Same(probe, p.GetComponentInChildren<DisableProbe>());
        Assert.Same(probe, p.GetComponentInChildren<IProbe>());
        // GetComponent looks only at its own object, and the probe sits on the child.
        Assert.Null(p.GetComponent<IProbe>());
        Assert.Same(c, c.GetComponentInParent<Recorder>()); // own object first
        var bare = new GameObject("bare");
        bare.Transform.SetParent(c.Transform, false);
        Assert.Same(c, bare.GetComponentInParent<Recorder>());
        // The search climbs past bare, which has no matching component, to its parent c.
        Assert.Same(probe, bare.GetComponentInParent<IProbe>());
        // A base class matches as well as the exact type.
        Assert.Same(p, p.GetComponent<Behaviour>());
        // The search includes the starting object, so p's own recorder is counted along with c's.
        Assert.Equal(2, p.GetComponentsInChildren<Recorder>().Length);
        // Inactive children drop out of the search unless the caller asks for them.
        c.GameObject.SetActive(false);
        Assert.Null(p.GetComponentInChildren<DisableProbe>());
        Assert.Same(probe, p.GetComponentInChildren<DisableProbe>(includeInactive: true));
    }

    [Fact]
    public void Find_by_type_tag_and_name_follows_creation_order_and_skips_inactive()
    {
        var a = Make("a"); a.GameObject.Tag = "Enemy";
        var b = Make("b"); b.GameObject.Tag = "Enemy";
        Assert.Same(a, EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(a.GameObject, GameObject.FindWithTag("Enemy"));
        // Once a is inactive, lookups by type, tag and name all pass over it, and b becomes the
        // first match.
        a.GameObject.SetActive(false);
        Assert.Same(b, EngineObject.FindObjectOfType<Recorder>());
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(b.GameObject, GameObject.Find("b"));
        Assert.Null(GameObject.Find("a"));
    }
}
