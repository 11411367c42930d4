/*
 * Checks the scene-bound Pool, which builds objects from a Template, hands them out and takes them
 * back. PooledProbe writes its lifecycle and pool callbacks to a shared list, so the tests can
 * compare the exact order of calls. The template holds an active root, an active child and an
 * inactive child, each with a probe, and tests clear the log before the step they examine. Time
 * passes only when a test steps the host, which is how routines, tweens and delayed despawns
 * advance.
 */
using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Pooling;

public sealed class PooledProbe : Behaviour, IPoolable
{
    public List<string> Log = null!;
    public string Prefix = "";
    public int Ticks;

    /// <summary>
    /// Entries made before Log is assigned are dropped without an error. The first-spawn test
    /// expects "awake", so it also proves that Awake waits until the template's builder has
    /// finished.
    /// </summary>
    private void Add(string what) => Log?.Add(Prefix + what);

    protected override void Awake() => Add("awake");
    protected override void OnEnable() => Add("enable");
    protected override void OnDisable() => Add("disable");

    public void OnSpawned()
    {
        Add("spawned");
        // A routine is started on each spawn and never ends by itself, so Ticks shows whether the
        // pool stopped it.
        StartRoutine(Tick());
    }

    public void OnDespawned() => Add("despawned");

    private IEnumerator Tick()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }
}

public class PoolTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private readonly Template _template;

    public PoolTests()
    {
        _template = new Template("Effect", () =>
        {
            var root = new GameObject("Effect");
            // A scale other than 1 lets the tests tell the template's scale apart from a default
            // one.
            root.Transform.LocalScale = new Vector3(2, 2, 2);
            var probe = root.AddComponent<PooledProbe>();
            probe.Log = _log;
            var child = new GameObject("Spark", root.Transform, typeof(PooledProbe));
            var cp = child.GetComponent<PooledProbe>()!;
            cp.Log = _log;
            cp.Prefix = "child ";
            var off = new GameObject("Off", root.Transform, typeof(PooledProbe));
            off.GetComponent<PooledProbe>()!.Log = _log;
            off.GetComponent<PooledProbe>()!.Prefix = "off ";
            // This child stays inactive, so its "off" entries must not appear in any expected log.
            off.SetActive(false);
            return root;
        });
    }

    /// <summary>
    /// The whole tree wakes and enables, parent before child, before the first spawn callback runs.
    /// A callback can therefore rely on every active part being ready.
    /// </summary>
    [Fact]
    public void A_first_spawn_builds_places_and_then_calls_the_spawn_callbacks_of_the_active_tree()
    {
        var go = Pool.Spawn(_template, new Vector3(1, 2, 3), VectorMath.Euler(0, 90, 0));
        Assert.Equal(new[] { "awake", "enable", "child awake", "child enable", "spawned", "child spawned" }, _log);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.True(VectorMath.Angle(VectorMath.Euler(0, 90, 0), go.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.True(Pool.IsSpawned(go));
    }

    /// <summary>
    /// Despawn callbacks come before the disable calls, so they run while the object is still
    /// active. The object is kept alive for reuse, and its tick count must not move over the next
    /// three frames.
    /// </summary>
    [Fact]
    public void Despawn_runs_the_despawn_callbacks_then_deactivates_and_stops_routines()
    {
        var go = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        _host.Step(3);
        var probe = go.GetComponent<PooledProbe>()!;
        int ticks = probe.Ticks;
        _log.Clear();
        Pool.Despawn(go);
        Assert.Equal(new[] { "despawned", "child despawned", "disable", "child disable" }, _log);
        Assert.False(go.ActiveSelf);
        Assert.True(go.IsAlive);
        _host.Step(3);
        Assert.Equal(ticks, probe.Ticks);
        Assert.Equal(1, Pool.CountInactive(_template));
    }

    [Fact]
    public void A_despawned_instance_is_reused_with_the_templates_scale_at_the_new_pose()
    {
        var first = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        // The tween leaves the scale at zero, as a shrink effect would; reuse must restore the
        // template's 2, or the object would come back invisible.
        first.Transform.DoScale(0f, 0.1f);
        _host.StepSeconds(0.2f);
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale);
        Pool.Despawn(first);
        _log.Clear();

        var again = Pool.Spawn(_template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        // There is no "awake" here, because an object wakes once in its life however often it is
        // reused.
        Assert.Equal(new[] { "enable", "child enable", "spawned", "child spawned" }, _log);
    }

    [Fact]
    public void A_second_despawn_is_ignored_and_no_instance_is_handed_out_twice()
    {
        var a = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        var b = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        _log.Clear();
        Pool.Despawn(a);
        Pool.Despawn(a);
        // "child despawned" is a different string, so this counts the root's callback alone.
        Assert.Single(_log, "despawned");
        Assert.Equal(1, Pool.CountInactive(_template));

        var c = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        // If the second despawn had stored the object twice, this spawn would return a again.
        var d = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, c);
        Assert.NotSame(a, d);
        Assert.NotSame(b, d);
    }

    /// <summary>
    /// Reentrant despawns its own object from inside the callback. The pool has to mark the object
    /// as leaving before it runs callbacks, or the calls would recurse without end.
    /// </summary>
    [Fact]
    public void A_despawn_from_inside_a_despawn_callback_is_ignored()
    {
        var go = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        var reentrant = go.AddComponent<Reentrant>();
        _log.Clear();
        Pool.Despawn(go);
        Assert.Equal(1, reentrant.Calls);
        Assert.Single(_log, "despawned");
        Assert.Equal(1, Pool.CountInactive(_template));
    }

    private sealed class Reentrant : Behaviour, IPoolable
    {
        public int Calls;
        public void OnSpawned() { }
        public void OnDespawned() { Calls++; Pool.Despawn(GameObject); }
    }

    /// <summary>
    /// The pose given to Spawn is in world space even under a parent: with the parent at x 10, the
    /// object still lands at x 11. The second spawn passes no parent, so the reused object must be
    /// detached from the old one.
    /// </summary>
    [Fact]
    public void Spawning_under_a_parent_and_back_at_the_root()
    {
        var parent = new GameObject("enemy").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var go = Pool.Spawn(_template, new Vector3(11, 1, 0), Quaternion.Identity, parent);
        Assert.Same(parent, go.Transform.Parent);
        Assert.Equal(new Vector3(11, 1, 0), go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Pool.Despawn(go);
        var again = Pool.Spawn(_template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Same(go, again);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), again.Transform.Position);
    }

    /// <summary>
    /// The object is destroyed while it waits in the pool, so Spawn has to pass over it and build a
    /// new one.
    /// </summary>
    [Fact]
    public void A_destroyed_instance_is_never_handed_out()
    {
        var go = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        Pool.Despawn(go);
        EngineObject.Destroy(go);
        _host.Step();
        var next = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(go, next);
        Assert.True(next.ActiveInHierarchy);
    }

    [Fact]
    public void Despawning_an_object_that_did_not_come_from_the_pool_destroys_it_with_a_warning()
    {
        var sink = Log.Capture();
        var stray = new GameObject("stray");
        Pool.Despawn(stray);
        _host.Step();
        Assert.False(stray.IsAlive);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Loading B destroys the instances waiting from A, while the template itself remains usable
    /// and builds a fresh one.
    /// </summary>
    [Fact]
    public void The_pool_belongs_to_the_scene()
    {
        GameObject? kept = null;
        _host.Scenes.Register("A", () => { });
        _host.Scenes.Register("B", () => { });
        _host.LoadScene("A");
        kept = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        Pool.Despawn(kept);
        _host.LoadScene("B");
        Assert.Equal(0, Pool.CountInactive(_template));
        var fresh = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(kept, fresh);
        Assert.False(kept.IsAlive);
    }

    // Timed as a delayed destroy: the same frame, whatever the frame length and the time scale.
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.05f, 1f)]
    public void A_delayed_despawn_goes_back_on_the_frame_a_delayed_destroy_would_go(float delay, float timeScale)
    {
        _host.FrameTime = 0.05f;
        Time.TimeScale = timeScale;
        var pooled = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        var plain = new GameObject("plain");
        _host.Step();
        Pool.Despawn(pooled, delay);
        EngineObject.Destroy(plain, delay);

        int frames = 0;
        // The plain object serves as the clock: the pooled one must stay spawned for as long as it
        // lives and be gone on the frame it dies. The limit of 100 stops the loop if the destroy
        // never happens, and the range check below then fails.
        while (plain.IsAlive && frames < 100)
        {
            Assert.True(Pool.IsSpawned(pooled));
            _host.Step();
            frames++;
        }
        Assert.False(Pool.IsSpawned(pooled));
        Assert.False(pooled.ActiveSelf);
        Assert.Contains("despawned", _log);
        Assert.InRange(frames, 1, 99);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The first despawn falls due at 1 s, but the object is returned and spawned again at 0.5 s.
    /// At 1.5 s the old request has passed and must not have taken the new life away. A delay of
    /// zero acts at once, without a step.
    /// </summary>
    [Fact]
    public void A_delayed_despawn_leaves_a_later_life_of_the_object_alone()
    {
        _host.FrameTime = 0.05f;
        var go = Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity);
        Pool.Despawn(go, 1f);
        _host.StepSeconds(0.5f);
        Pool.Despawn(go);
        Assert.Same(go, Pool.Spawn(_template, Vector3.Zero, Quaternion.Identity));

        _host.StepSeconds(1f);
        Assert.True(Pool.IsSpawned(go));
        Pool.Despawn(go, 0f);
        Assert.False(Pool.IsSpawned(go));
    }

    /// <summary>
    /// The two checks fall at 0.4 s and 0.55 s, on either side of the 0.5 s delay.
    /// </summary>
    [Fact]
    public void A_delayed_despawn_of_an_object_from_elsewhere_destroys_it_after_the_delay_with_a_warning()
    {
        _host.FrameTime = 0.05f;
        var sink = Log.Capture();
        var stray = new GameObject("stray");
        Pool.Despawn(stray, 0.5f);
        _host.StepSeconds(0.4f);
        Assert.True(stray.IsAlive);
        _host.StepSeconds(0.15f);
        Assert.False(stray.IsAlive);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Spawn can return a component of the new object, and Despawn accepts that component in place
    /// of the object.
    /// </summary>
    [Fact]
    public void A_spawned_component_can_be_asked_for_directly()
    {
        var probe = Pool.Spawn<PooledProbe>(_template, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(probe);
        Pool.Despawn(probe);
        Assert.False(probe!.GameObject.ActiveSelf);
    }
}
