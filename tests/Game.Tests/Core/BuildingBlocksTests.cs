/*
 * Checks four building blocks of the game core: a value holder that notifies on assignment,
 * pausing through the global time scale, a dictionary filled from two parallel lists, and an
 * object pool. Classes that need engine objects, time or the log hold a HeadlessHost as their
 * first field, so it is in place before a GameObject is created. xUnit builds a new class instance
 * for every test case, so recorded lists start empty.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class ObservableTests
{
    [Fact]
    public void Every_assignment_notifies_once_also_of_the_value_already_held()
    {
        var settings = new Observable<SettingsSetup>(SettingsSetup.AllOn);
        var heard = new List<SettingsSetup>();
        // Subscribing after construction shows that a new listener is not called with the current
        // value: a replay would put a third entry in the list.
        settings.OnValueChanged += heard.Add;

        settings.Value = SettingsSetup.AllOn;
        settings.Value = new SettingsSetup(false, true, true, true);

        Assert.Equal(new[] { SettingsSetup.AllOn, new SettingsSetup(false, true, true, true) }, heard);
    }

    [Fact]
    public void Listeners_run_in_subscription_order_and_a_new_holder_starts_at_zero()
    {
        var value = new Observable<int>();
        Assert.Equal(0, value.Value);
        var order = new List<string>();
        value.OnValueChanged += v => order.Add("first " + v);
        value.OnValueChanged += v => order.Add("second " + v);

        value.Value = 3;

        Assert.Equal(new[] { "first 3", "second 3" }, order);
    }

    [Fact]
    public void Without_listeners_the_value_is_still_stored()
    {
        // The object initializer runs the setter after the constructor, with no one subscribed, so
        // the setter has to cope with an empty event.
        var value = new Observable<string>("a") { Value = "b" };
        Assert.Equal("b", value.Value);
    }
}

public sealed class PauseServiceTests
{
    private readonly HeadlessHost _host = new();
    private readonly PauseService _pause;
    private readonly List<bool> _heard = new();

    public PauseServiceTests()
    {
        _pause = new GameObject("Pause").AddComponent<PauseService>();
        _pause.ChangePauseState += _heard.Add;
    }

    [Fact]
    public void Pause_always_uses_the_nearly_stopped_scale_and_tells_every_time()
    {
        // The scale ends at 0.001 although the last argument is 0, and the second call raises the
        // event again although the game is already paused.
        _pause.SetPause(0.5f);
        _pause.SetPause(0f);

        Assert.Equal(0.001f, Time.TimeScale);
        Assert.Equal(new[] { true, true }, _heard);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(2f)]
    public void Play_restores_normal_speed_whatever_set_the_scale_before(float before)
    {
        Time.TimeScale = before;
        _pause.SetPlay();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { false }, _heard);
    }

    [Fact]
    public void Game_time_creeps_a_thousand_times_slower_while_paused()
    {
        _pause.SetPause(0f);
        float before = Time.GameTime;
        _host.StepSeconds(1f);
        // One stepped second at scale 0.001 gives about 0.001 game seconds; the ten percent margin
        // absorbs float rounding.
        Assert.InRange(Time.GameTime - before, 0.0009f, 0.0011f);
    }
}

public sealed class SerializableDictionaryTests
{
    private readonly HeadlessHost _host = new();

    public enum Mode { Default = 0, Unlock = 1 }

    /// <summary>
    /// Fills the two lists and then calls the deserialization hook by hand, because that hook is
    /// what builds the lookup table from them.
    /// </summary>
    private static SerializableDictionary<Mode, string> Loaded(Mode[] keys, string[] values)
    {
        var d = new SerializableDictionary<Mode, string>();
        d.Keys.AddRange(keys);
        d.Values.AddRange(values);
        d.OnAfterDeserialize();
        return d;
    }

    /// <summary>
    /// A null in the last column means the key must be missing. In the third row a repeated key
    /// keeps its later value, "B"; in the fourth the surplus value "B" has no key and is dropped
    /// without an error.
    /// </summary>
    public static TheoryData<Mode[], string[], Mode, string?> Lookups => new()
    {
        { new[] { Mode.Default, Mode.Unlock }, new[] { "A", "B" }, Mode.Unlock, "B" },
        { new[] { Mode.Default, Mode.Unlock }, new[] { "A", "B" }, Mode.Default, "A" },
        { new[] { Mode.Default, Mode.Default }, new[] { "A", "B" }, Mode.Default, "B" },
        { new[] { Mode.Default }, new[] { "A", "B" }, Mode.Unlock, null },
        { Array.Empty<Mode>(), Array.Empty<string>(), Mode.Default, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lists_pair_up_position_by_position(Mode[] keys, string[] values, Mode asked, string? expected)
    {
        var d = Loaded(keys, values);
        Assert.Equal(expected != null, d.TryGetValue(asked, out var found));
        if (expected != null) Assert.Equal(expected, found);
        Assert.Empty(_host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Fewer_values_than_keys_pairs_up_to_the_shorter_list_and_says_so()
    {
        var d = Loaded(new[] { Mode.Default, Mode.Unlock }, new[] { "A" });

        Assert.True(d.TryGetValue(Mode.Default, out var a));
        Assert.Equal("A", a);
        Assert.False(d.TryGetValue(Mode.Unlock, out _));
        // A key left without a value is an error, logged once, unlike a value left without a key.
        Assert.Single(_host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Add_changes_the_table_only_and_dispose_empties_everything()
    {
        var d = Loaded(new[] { Mode.Default }, new[] { "A" });
        // Adding a key already held replaces its value, where a plain Dictionary would throw, and
        // the Values list keeps "A".
        d.Add(Mode.Default, "C");
        Assert.True(d.TryGetValue(Mode.Default, out var c));
        Assert.Equal("C", c);
        Assert.Equal(new[] { "A" }, d.Values);

        d.Dispose();
        Assert.Empty(d.Keys);
        Assert.Empty(d.GetDictionary());
    }
}

public sealed class AbstractPoolTests
{
    private sealed class Token : Behaviour { }

    private readonly HeadlessHost _host = new();
    private readonly Template _template = new("Token", () => new GameObject("Token", null, typeof(Token)));

    [Fact]
    public void Instances_are_made_hidden_under_the_parent_shown_on_get_and_reset_on_release()
    {
        var parent = new GameObject("Parent").Transform;
        var pool = new AbstractPool<Token>(_template, parent, 2, 4);

        var token = pool.Get();
        Assert.Same(parent, token.Transform.Parent);
        Assert.True(token.GameObject.ActiveSelf);

        token.Transform.Position = new Vector3(3f, 1f, 2f);
        pool.Release(token);
        Assert.False(token.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, token.Transform.Position);

        Assert.Same(token, pool.Get());
        // Nothing is created ahead of demand: after two Get calls with a Release between them, one
        // instance exists.
        Assert.Equal(1, pool.CountAll);
    }

    [Fact]
    public void Releasing_twice_is_refused()
    {
        var pool = new AbstractPool<Token>(_template, null, 1, 1);
        var token = pool.Get();
        pool.Release(token);
        Assert.Throws<InvalidOperationException>(() => pool.Release(token));
    }

    [Fact]
    public void Dispose_forgets_the_waiting_instances()
    {
        var pool = new AbstractPool<Token>(_template, null, 1, 4);
        var token = pool.Get();
        pool.Release(token);
        pool.Dispose();
        // Without the Dispose this Get would return the released token; with it the pool still
        // works but makes a new one.
        Assert.NotSame(token, pool.Get());
    }
}
