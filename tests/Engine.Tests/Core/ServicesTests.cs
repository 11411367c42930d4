/*
 * Covers the engine's supporting services: random numbers, logging, resource loading and the lock
 * on the data folder. The static classes Rng, Log and Resources act on the runtime of a
 * HeadlessHost, so a test creates the host before calling them, while RandomSource, FileLogSink
 * and DataFolderLock are also used directly. Tests that need files work in a temporary folder of
 * their own and delete it afterwards, so file sinks and locks have to be closed by then.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public class RandomTests
{
    /// <summary>
    /// Takes 150 numbers, mixing integer ranges, float ranges and plain values, so two sources
    /// compare equal only if they stay in step across these kinds of draw.
    /// </summary>
    private static List<float> Draw(RandomSource r)
    {
        var list = new List<float>();
        for (int i = 0; i < 50; i++) { list.Add(r.Range(0, 1000)); list.Add(r.Range(-2f, 2f)); list.Add(r.Value); }
        return list;
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_another_seed_others()
    {
        Assert.Equal(Draw(new RandomSource(7)), Draw(new RandomSource(7)));
        Assert.NotEqual(Draw(new RandomSource(7)), Draw(new RandomSource(8)));
    }

    [Fact]
    public void The_generator_is_injected_into_the_runtime()
    {
        var host = new HeadlessHost(seed: 99);
        // A separate source with the same seed predicts the next number, which works only while
        // nothing has drawn from the host's generator before.
        var expected = new RandomSource(99).Range(0, 1_000_000);
        Assert.Equal(expected, Rng.Range(0, 1_000_000));
        // Replacing the generator affects Rng at once, as it looks up the runtime's current one at
        // each call.
        host.Runtime.Random = new RandomSource(5);
        Assert.Equal(new RandomSource(5).Value, Rng.Value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integers_cover_the_half_open_range(int min, int max)
    {
        var r = new RandomSource(1);
        var seen = new HashSet<int>();
        // The upper bound is left out, so (-2, 2) can give -2, -1, 0 and 1. Comparing sets catches
        // both a value outside the range and one never drawn, and the fixed seed makes the outcome
        // repeatable.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    /// <summary>
    /// With equal bounds there is no value to choose from; the start is returned instead of an
    /// exception.
    /// </summary>
    [Fact]
    public void An_empty_integer_range_gives_its_start()
        => Assert.Equal(4, new RandomSource(1).Range(4, 4));

    [Fact]
    public void Floats_stay_in_the_closed_range_and_points_in_the_unit_circle()
    {
        var r = new RandomSource(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(1.5f, 2.5f);
            Assert.InRange(v, 1.5f, 2.5f);
            Assert.InRange(r.Value, 0f, 1f);
            Vector2 p = r.InsideUnitCircle;
            // The small allowance covers rounding when the length is computed for a point on the
            // edge.
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p}");
            // Tracks the extremes of X, because points bunched near the centre would pass the
            // length check as well.
            lo = MathF.Min(lo, p.X); hi = MathF.Max(hi, p.X);
        }
        Assert.True(lo < -0.9f && hi > 0.9f, "the circle is filled out to its edge");
    }
}

public class LogTests
{
    [Fact]
    public void Lines_reach_every_sink_exactly_as_given_with_their_level()
    {
        var host = new HeadlessHost();
        // Adds a second sink to the log in use, so it must come after the host and before the
        // first line.
        var extra = Log.Capture();
        Log.Info("<color=red>ZQ: OnSave ALL</color>");
        Log.Warning("The Inventory doesnt contains data with key ");
        Log.Error("VFX <color=ref>x</color> not found in list");
        // The markup and the trailing space are part of the check: sinks must not trim or
        // reformat. The comparison relies on log entries being equal by value.
        var expected = new[]
        {
            new LogEntry(LogLevel.Info, "<color=red>ZQ: OnSave ALL</color>"),
            new LogEntry(LogLevel.Warning, "The Inventory doesnt contains data with key "),
            new LogEntry(LogLevel.Error, "VFX <color=ref>x</color> not found in list"),
        };
        Assert.Equal(expected, host.LogSink.Entries);
        Assert.Equal(expected, extra.Entries);
    }

    [Fact]
    public void The_log_file_gets_every_line()
    {
        string dir = Directory.CreateTempSubdirectory("ks-log-").FullName;
        try
        {
            var host = new HeadlessHost();
            string path = Path.Combine(dir, "KitchenSiege.log");
            using (var file = new FileLogSink(path))
            {
                host.Runtime.Log.AddSink(file);
                Log.Info("ZQ: LoadLevel done");
                Log.Error("Wave Finished");
                // Detached before the using block closes it, so the log does not keep a closed
                // file among its sinks.
                host.Runtime.Log.RemoveSink(file);
            }
            // Read only after the sink is disposed, when its lines have been written out and the
            // file released.
            Assert.Equal(new[] { "Info: ZQ: LoadLevel done", "Error: Wave Finished" }, File.ReadAllLines(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_new_run_keeps_the_previous_log_and_a_long_one_is_kept_as_dot_1()
    {
        string dir = Directory.CreateTempSubdirectory("ks-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "KitchenSiege.log");
            // Opening an existing log appends to it, so both runs end up in one file as long as it
            // is short.
            using (var first = new FileLogSink(path)) first.Write(LogLevel.Error, "previous run");
            using (var second = new FileLogSink(path)) second.Write(LogLevel.Info, "this run");
            Assert.Equal(new[] { "Error: previous run", "Info: this run" }, File.ReadAllLines(path));

            // One byte over the limit. The text is plain ASCII, so characters and bytes count the
            // same and the length check on the ".1" file is exact.
            File.WriteAllText(path, new string('x', (int)FileLogSink.RotateBytes + 1));
            using (var third = new FileLogSink(path)) third.Write(LogLevel.Info, "fresh");
            Assert.Equal(new[] { "Info: fresh" }, File.ReadAllLines(path));
            Assert.Equal(FileLogSink.RotateBytes + 1, new FileInfo(path + ".1").Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Closing_the_log_on_a_full_disk_does_not_throw()
    {
        // /dev/full fails every write with "No space left on device".
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink("/dev/full");
        sink.Write(LogLevel.Info, "ZQ: OnSave ALL");
        // Text still buffered may reach the device only on closing, so a write error can surface
        // here. The second call checks that disposing twice is harmless.
        sink.Dispose();
        sink.Dispose();
    }
}

public sealed class ResourceTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("ks-content-").FullName;
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The JSON keys are matched to these public fields by name, so renaming a field here means
    /// changing the test files as well.
    /// </summary>
    public sealed class WavesSetup { public int waves; public float prepareTime; }

    public ResourceTests()
    {
        // Points the loader at the temporary folder; this has to happen before the first Load.
        _host.Runtime.Resources.ContentRoot = _content;
        Directory.CreateDirectory(Path.Combine(_content, "EnemyModels"));
        File.WriteAllText(Path.Combine(_content, "EnemyModels", "3_WaveSetup.json"), "{\"waves\":4,\"prepareTime\":2}");
        // Cut off after the colon, so the file exists but does not parse, a different case from a
        // missing one.
        File.WriteAllText(Path.Combine(_content, "EnemyModels", "4_WaveSetup.json"), "{\"waves\":");
    }

    public void Dispose() => Directory.Delete(_content, true);

    [Fact]
    public void Configuration_assets_load_from_content_files_by_path()
    {
        var setup = Resources.Load<WavesSetup>("EnemyModels/3_WaveSetup");
        Assert.NotNull(setup);
        Assert.Equal((4, 2f), (setup.waves, setup.prepareTime));
        // The loaded object is kept and shared: a change made by one caller is seen by the next.
        Assert.Same(setup, Resources.Load<WavesSetup>("EnemyModels/3_WaveSetup"));
    }

    [Theory]
    [InlineData("EnemyModels/9_WaveSetup")]
    [InlineData("Sounds/SFXSetup")]
    [InlineData("../EnemyModels/3_WaveSetup")]
    public void An_unknown_path_gives_nothing(string path)
    {
        // A missing asset counts as a normal answer, so callers get null and must check for it,
        // and nothing is logged.
        Assert.Null(Resources.Load<WavesSetup>(path));
        Assert.Empty(_host.LogSink.Entries);
    }

    [Fact]
    public void A_content_file_that_does_not_read_gives_nothing_and_an_error()
    {
        Assert.Null(Resources.Load<WavesSetup>("EnemyModels/4_WaveSetup"));
        // The entry names the asset path, so the broken file can be found from the log alone.
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("EnemyModels/4_WaveSetup"));
    }

    [Fact]
    public void Registered_assets_win_over_files_and_factories_run_once()
    {
        // Uses the path of a file that holds 4 waves, so getting this very instance shows that
        // registration is looked up first.
        var own = new WavesSetup { waves = 1 };
        Resources.Register("EnemyModels/3_WaveSetup", own);
        Assert.Same(own, Resources.Load<WavesSetup>("EnemyModels/3_WaveSetup"));
        // The kind does not match the registered object, and the result is null rather than a cast
        // exception.
        Assert.Null(Resources.Load<Template>("EnemyModels/3_WaveSetup")); // asked as another kind

        int made = 0;
        // The counter shows that the factory's result is kept: two loads return one template and
        // run it once.
        _host.Runtime.Resources.RegisterFactory("Popups/PopUpCardChoosing", () => { made++; return new Template("PopUpCardChoosing", () => new GameObject()); });
        var first = Resources.Load<Template>("Popups/PopUpCardChoosing");
        Assert.Same(first, Resources.Load<Template>("Popups/PopUpCardChoosing"));
        Assert.Equal(1, made);
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ks-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        Assert.Equal(DataFolderLockResult.Held, DataFolderLock.TryTake(_dir, out var first, out _));
        using (first)
        {
            // The refusal comes back as a result with a null holder and a readable reason, not as
            // an exception, and it applies even within one process.
            Assert.Equal(DataFolderLockResult.InUse, DataFolderLock.TryTake(_dir, out var second, out string problem));
            Assert.Null(second);
            Assert.Contains("in use", problem);
        }
        // Leaving the using block disposed the first holder, which is what frees the folder for
        // this attempt.
        Assert.Equal(DataFolderLockResult.Held, DataFolderLock.TryTake(_dir, out var again, out _));
        // Let go here, before the class's Dispose deletes the folder.
        again!.Dispose();
    }
}
