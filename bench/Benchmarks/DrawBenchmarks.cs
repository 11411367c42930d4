using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;
using KitchenSiege.Engine.RaylibBackend;
using KitchenSiege.Engine.RaylibBackend.World;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// The engine's share of drawing a frame, headless: walking the renderers into a sorted, culled draw list, and a
/// whole world frame (walkers, animators, particles) followed by that walk. The GPU's share is measured in the
/// window by <see cref="DrawBench"/> (<c>--bench-draw N</c>).
/// </summary>
[MemoryDiagnoser]
public class DrawBenchmarks
{
    [Params(50, 200, 1000)]
    public int Objects { get; set; }

    private HeadlessHost _host = null!;
    private RenderWorld _world = null!;
    private Camera _camera = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.ScreenInfo.Width = 540;
        _host.Runtime.ScreenInfo.Height = 960;
        _host.Scenes.Register("crowd", () => WorldScenes.BuildCrowd(Objects));
        _host.LoadScene("crowd");
        var controller = new AnimatorController("Bench");
        controller.AddParameter("IsMoving", AnimatorControllerParameterType.Bool);
        var layer = controller.AddLayer("Base");
        var clip = new AnimationClip("Walk", 0.8f, loop: true);
        clip.AddEvent(0.4f, "Step");
        layer.AddState("Walk", clip);
        foreach (var w in EngineObject.FindObjectsOfType<KitchenWalker>())
            w.AddComponent<Animator>().RuntimeAnimatorController = controller;
        _host.Step(10);
        _world = _host.Runtime.GetModule<RenderWorld>();
        _camera = Camera.Main!;
        _world.Collect(_camera, _list);
    }

    /// <summary>Renderers to a culled list, opaque front to back and blended back to front.</summary>
    [Benchmark]
    public int CollectDrawList()
    {
        _world.Collect(_camera, _list);
        return _list.Opaque.Count + _list.Blended.Count;
    }

    /// <summary>One engine step of the crowd (movement, animators with an event, particles) and its draw list.</summary>
    [Benchmark]
    public int WorldFrame()
    {
        _host.Step();
        _world.Collect(_camera, _list);
        return _list.Opaque.Count;
    }
}

/// <summary>
/// Frames per second of the real window drawing N primitives (the crowd scene: all shapes, a quarter blended,
/// particle fountains) at 540 x 960, uncapped. Run under a virtual display:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Benchmarks -- --bench-draw 50 200 1000</c>.
/// </summary>
public static class DrawBench
{
    public const string Flag = "--bench-draw";
    private const int WarmupFrames = 60, MeasuredFrames = 600;

    public static int Run(IReadOnlyList<string> counts)
    {
        var list = new List<int>();
        foreach (var c in counts)
            if (int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) list.Add(n);
        if (list.Count == 0) list.AddRange([50, 200, 1000]);
        if (list.Count == 1) return RunOne(list[0]);
        // raylib cannot open a second window in one process, so each count gets a process of its own.
        int code = 0;
        foreach (int n in list) code |= RunChild(n);
        return code;
    }

    private static int RunChild(int objects)
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(DrawBench).Assembly.Location);
        start.ArgumentList.Add(Flag);
        start.ArgumentList.Add(objects.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    private sealed class TimedDriver(EngineDriver inner) : IFrameDriver
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _last;
        public readonly List<double> FrameMs = new();

        public void Step(float deltaSeconds)
        {
            long now = _clock.ElapsedTicks;
            if (_last != 0) FrameMs.Add((now - _last) * 1000.0 / Stopwatch.Frequency);
            _last = now;
            inner.Step(deltaSeconds);
        }

        public bool QuitRequested => inner.QuitRequested;
    }

    private static int RunOne(int objects)
    {
        string data = Directory.CreateTempSubdirectory("kitchensiege-bench-").FullName;
        try
        {
            var options = new LaunchOptions { Frames = WarmupFrames + MeasuredFrames + 1, TargetFps = 0, DataDir = data };
            var host = new DesktopHost(options, "KitchenSiege draw bench");
            using var driver = new EngineDriver(options, seed: 1);
            var world = new WorldLayer();
            driver.AddLayer(world);
            driver.Attach(host);
            driver.Runtime.Scenes.Register("crowd", () => WorldScenes.BuildCrowd(objects));
            var opened = host.WindowOpened;
            host.WindowOpened = () => { opened?.Invoke(); driver.Runtime.Scenes.LoadSceneNow("crowd"); };
            var timed = new TimedDriver(driver);
            int code = host.Run(timed);
            if (code != 0) return code;

            var frames = timed.FrameMs.Skip(WarmupFrames).OrderBy(x => x).ToList();
            double mean = frames.Average();
            double p95 = frames[(int)(frames.Count * 0.95)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw {objects,5} objects: {1000.0 / mean,7:0.0} fps  mean {mean:0.00} ms  p95 {p95:0.00} ms  ({world.LastDrawCalls} draw calls, {world.LastVertices} vertices)"));
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
