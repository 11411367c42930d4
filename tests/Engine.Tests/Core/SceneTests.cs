/*
 * Checks how scenes are built, replaced and torn down. A scene is a name registered with a builder
 * delegate, and loading it runs the builder and then wakes what was built. The host's own
 * LoadScene works at once, while Scenes.LoadScene only places a request that the next Step carries
 * out at the end of its frame, so tests step before looking at the result. The helper behaviours
 * report through static fields, which outlive scenes and hosts and must be cleared or overwritten
 * before they are read.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// Static, so it survives the scene that set it and can refer to an object already
        /// destroyed.
        /// </summary>
        public static Holder? LastWoken;
        public GameObject? Wired;
        public bool SawWiredAtAwake;
        /// <summary>
        /// Notes whether Wired was already set when Awake ran, which tells waking during
        /// AddComponent apart from waking after the whole builder.
        /// </summary>
        protected override void Awake() { LastWoken = this; SawWiredAtAwake = Wired != null; }
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_objects_and_class_wide_references_go_stale()
    {
        var host = new HeadlessHost();
        int builds = 0;
        host.Scenes.Register("Main", () =>
        {
            builds++;
            var other = new GameObject("other");
            var h = new GameObject("holder").AddComponent<Holder>();
            h.Wired = other; // wired after AddComponent: the scene wakes only after it is built
        });
        host.Scenes.Register("Menu", () => new GameObject("menu"));

        host.LoadScene("Main");
        var first = Holder.LastWoken!;
        Assert.True(first.SawWiredAtAwake);
        host.Step();

        host.Scenes.LoadScene("Main");
        Assert.True(first.Exists()); // takes effect at the end of the frame
        host.Step();
        // The builder runs again for the second load, even though the same scene was active;
        // nothing is reused.
        Assert.Equal(2, builds);
        Assert.False(first.Exists());
        // Destroyed objects keep their fields and stay reachable from C#, so Exists() is the way
        // to tell that they are gone.
        Assert.False(first.Wired!.Exists());
        Assert.NotSame(first, Holder.LastWoken);
        Assert.Single(EngineObject.FindObjectsOfType<Holder>());

        host.Scenes.LoadScene("Menu");
        host.Step();
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);
        Assert.Null(EngineObject.FindObjectOfType<Holder>());
        Assert.NotNull(Holder.LastWoken); // static reference kept, object gone
        Assert.False(Holder.LastWoken.Exists());
    }

    [Fact]
    public void Time_scale_survives_a_scene_load()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("A", () => new GameObject("a"));
        host.LoadScene("A");
        // The builder does not touch Time, so a load that reset the scale would show up as a
        // different value.
        Time.TimeScale = 0.001f;
        host.Scenes.LoadScene("A");
        host.Step();
        Assert.Equal(0.001f, Time.TimeScale);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("A", () => new GameObject("a"));
        host.LoadScene("A");
        host.Scenes.LoadScene("Nope");
        host.Step();
        Assert.Equal("A", host.Scenes.ActiveSceneName);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Nope"));
    }

    /// <summary>
    /// Creates an object in the middle of teardown, when a list of things to destroy may already
    /// have been drawn up.
    /// </summary>
    private sealed class LeavesSomething : Behaviour
    {
        public static readonly List<GameObject> Left = new();
        public bool UnderSelf;
        protected override void OnDestroy()
        {
            var go = new GameObject("left behind");
            // Hangs the new object under the one being destroyed, the second of the two ways it
            // could escape the sweep.
            if (UnderSelf) go.Transform.SetParent(Transform, false);
            go.AddComponent<Holder>();
            Left.Add(go);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_made_while_the_old_scene_is_torn_down_go_with_it(bool underDestroyedParent)
    {
        var host = new HeadlessHost();
        // The list is static and still holds the object from the other data row, which would break
        // the check for a single entry.
        LeavesSomething.Left.Clear();
        // UnderSelf is set after AddComponent, which is early enough because it is read only in
        // OnDestroy.
        host.Scenes.Register("A", () => new GameObject("a").AddComponent<LeavesSomething>().UnderSelf = underDestroyedParent);
        host.Scenes.Register("B", () => new GameObject("b"));
        host.LoadScene("A");
        host.Step();
        host.Scenes.LoadScene("B");
        host.Step();
        var left = Assert.Single(LeavesSomething.Left);
        Assert.False(left.Exists());
        // Searching inactive objects too rules out a leftover that was merely switched off.
        Assert.Null(EngineObject.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Equal(new[] { "b" }, host.Scenes.Objects.Select(o => o.Name));
    }

    [Fact]
    public void A_throwing_scene_loaded_listener_is_logged_and_the_scene_still_runs()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("A", () => new GameObject("a").AddComponent<Holder>());
        host.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener failed");
        host.LoadScene("A");
        host.Scenes.LoadScene("A");
        host.Step();
        Assert.Equal("A", host.Scenes.ActiveSceneName);
        Assert.NotNull(EngineObject.FindObjectOfType<Holder>());
        // Two loads, one immediate and one requested, each raise the event, and neither lets the
        // exception out.
        Assert.Equal(2, host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("listener failed")));
    }

    private sealed class Ticker : Behaviour
    {
        public static readonly List<string> Ticks = new();
        protected override void Update() => Ticks.Add(Name);
        /// <summary>
        /// The apostrophe tells late updates apart, so the list also shows whether they run after
        /// the updates of all objects.
        /// </summary>
        protected override void LateUpdate() => Ticks.Add(Name + "'");
    }

    /// <summary>
    /// Each row gives what to destroy and which names stay listed. "c:ticker" removes only the
    /// component, so c remains listed but falls silent.
    /// </summary>
    public static TheoryData<string[], string> Destroyed => new()
    {
        { new[] { "a" }, "b,c,d,e" },
        { new[] { "e" }, "a,b,c,d" },
        { new[] { "b", "e" }, "a,c,d" },
        { new[] { "d", "a" }, "b,c,e" },
        { new[] { "c:ticker", "e" }, "a,b,c,d" },
    };

    [Theory]
    [MemberData(nameof(Destroyed))]
    public void Destroying_old_and_new_objects_leaves_the_rest_listed_and_ticking_in_creation_order(string[] destroy, string left)
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { "a", "b", "c", "d" }) new GameObject(name).AddComponent<Ticker>();
        // Lets the first four run a frame before "e" is made, so that old and new objects are
        // mixed.
        host.Step();
        // One made later, as an effect would be.
        new GameObject("e").AddComponent<Ticker>();
        host.Step();
        foreach (var what in destroy)
        {
            var name = what.Split(':')[0];
            var go = host.Scenes.Objects.First(o => o.Name == name);
            EngineObject.Destroy(what.EndsWith(":ticker") ? go.GetComponent<Ticker>() : go);
        }
        // The destruction takes effect during this frame. Its ticks are thrown away and the next,
        // undisturbed frame is the one compared.
        host.Step();
        Ticker.Ticks.Clear();
        host.Step();

        Assert.Equal(left, string.Join(",", host.Scenes.Objects.Select(o => o.Name)));
        // For "c:ticker" with "e", the names left are a,b,c,d but only a,b,d tick, so the expected
        // list is a,b,d,a',b',d'.
        var ticking = left.Split(',').Where(n => !destroy.Contains(n + ":ticker")).ToArray();
        Assert.Equal(ticking.Concat(ticking.Select(n => n + "'")), Ticker.Ticks);
    }
}
