using System.Diagnostics;
using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;
using KitchenSiege.Game.Tutorial;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// Whole levels, headless (the host the tests use), at 60 steps per game second: how many game seconds run per
/// wall second. Each level runs in a fresh process twice, so the first figure is the cold one (JIT warm-up where
/// there is a JIT, first scene build included) and the second the warmed one. Every vegetable walks for
/// <see cref="LifeSeconds"/> (paths, animation, the chef's knives) and is then struck down, as a player who holds
/// the kitchen would, so every wave comes; a level ends when it is won, when the gate falls, or after
/// <see cref="MaxGameSeconds"/>.
/// </summary>
public static class LevelBench
{
    private const string ChildFlag = "--child";
    public const float MaxGameSeconds = 600f;
    public const float LifeSeconds = 4f;
    private const float FrameTime = 1f / 60f;
    private const string TieredVariable = "DOTNET_TieredCompilation";

    /// <summary>`[levels...]` (default 1 10 35).</summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == ChildFlag) return RunChild(int.Parse(args[1], CultureInfo.InvariantCulture));

        var levels = args.Length == 0 ? new[] { 1, 10, 35 } : args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        Console.WriteLine($"runtime {Environment.Version}, {Environment.ProcessorCount} cores, {RuntimeSettings()}");
        Console.WriteLine("| level | game seconds | how it ended | cold: × real time (scene build) | warm: × real time (scene build) |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        foreach (int level in levels)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under "dotnet KitchenSiege.LevelBench.dll" the process path is the host: the assembly goes first. (Not
            // by comparing names: "KitchenSiege.LevelBench" loses ".LevelBench" as if it were an extension.) The
            // path is built from the base folder, as a native build has no assembly files.
            string host = Path.GetFileName(Environment.ProcessPath!);
            if (host.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || host.Equals("dotnet.exe", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(LevelBench).Assembly.GetName().Name + ".dll"));
            foreach (string a in new[] { ChildFlag, level.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            string line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            Console.WriteLine(line);
        }
        return 0;
    }

    private static string RuntimeSettings()
    {
        string tiered = Environment.GetEnvironmentVariable(TieredVariable) is { } own ? $"{own} (set)"
            : AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool t) ? t.ToString() : "default";
        string pgo = AppContext.TryGetSwitch("System.Runtime.TieredPGO", out bool p) ? p.ToString() : "default";
        string quick = AppContext.TryGetSwitch("System.Runtime.TieredCompilation.QuickJitForLoops", out bool q) ? q.ToString() : "default";
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return "native (ahead of time, no JIT)";
        return $"TieredCompilation {tiered}, TieredPGO {pgo}, QuickJitForLoops {quick}, ReadyToRun {IsReadyToRun()}";
    }

    private static bool IsReadyToRun()
    {
        // A ReadyToRun image carries a managed native header; System.Reflection.Metadata would say, but the
        // PE reader is enough: R2R assemblies have the ILLibrary flag set in their COR header.
        using var stream = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "KitchenSiege.Engine.dll"));
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static int RunChild(int level)
    {
        var cold = PlayLevel(level);
        var warm = PlayLevel(level);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {level} | {cold.GameSeconds:0} | {cold.Ending} | {cold.Speed:0} ({cold.BuildSeconds * 1000:0} ms to build) | {warm.Speed:0} ({warm.BuildSeconds * 1000:0} ms) |"));
        return 0;
    }

    private readonly record struct Outcome(double GameSeconds, double WallSeconds, double BuildSeconds, string Ending)
    {
        public double Speed => GameSeconds / WallSeconds;
    }

    /// <summary>Builds the level scene from a fresh host and steps it to its end; the build counts as wall time.</summary>
    private static Outcome PlayLevel(int level)
    {
        var clock = Stopwatch.StartNew();
        var host = new HeadlessHost();
        host.FrameTime = FrameTime;
        GameInstaller.Install(host.Runtime);
        TorvaneQuill.Api.Reset(TqStartMode.AlreadyReady);
        new DataService().Save(DBKeyNames.MapProgress, new MapProgress(level));
        // A player who has been through the tutorials: on level 1 they would hold the waves until the chef moves.
        host.Preferences.SetInt(TutorFlags.Key(TutorType.movement), 1);
        host.Preferences.SetInt(TutorFlags.Key(TutorType.settingConstructions), 1);
        host.LoadScene(MainScene.Name);
        host.Step();
        double built = clock.Elapsed.TotalSeconds;
        // The data is read while the scene is built. A level that could not read it is not the level: say so
        // rather than give its figure. The log then goes quiet, as texts made for nobody would cost frame time.
        var errors = host.LogSink.Messages(LogLevel.Error).Distinct().ToList();
        foreach (string e in errors) Console.Error.WriteLine($"level {level}: {e}");
        host.Runtime.Log.RemoveSink(host.LogSink);

        string ending = "time limit";
        var world = Context.Instance!.WorldService!;
        world.OnLevelComplete += () => ending = "won";
        var gate = world.Gates;
        if (gate != null) gate.OnDied += _ => ending = "gate fell";

        // Enemies come from a pool: a respawned one starts its walk again.
        var walking = new Dictionary<GameObject, float>();
        var due = new List<GameObject>();
        var spawner = Context.Instance.WaveService?.EnemyWaveSpawner?.EnemySpawner;
        if (spawner != null) spawner.OnSpawned += enemy => walking[enemy] = Time.GameTime + LifeSeconds;

        var popups = Context.Instance.PopupService;
        int frames = 1, maxFrames = (int)(MaxGameSeconds / FrameTime);
        while (ending == "time limit" && frames < maxFrames)
        {
            host.Step();
            frames++;
            // A card choice (at the start, on a level-up) holds the game: the player picks at once.
            var pause = Context.Instance.PauseService;
            if (pause != null && pause.IsHeld && popups != null)
            {
                var choice = popups.GetActivePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
                if (choice != null)
                {
                    popups.ClosePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
                    pause.Release(choice);
                }
            }
            foreach (var (enemy, until) in walking) if (until <= Time.GameTime) due.Add(enemy);
            foreach (var enemy in due)
            {
                walking.Remove(enemy);
                if (enemy.Exists() && enemy.ActiveInHierarchy) enemy.GetComponent<IDamagable>()?.TakeDamage(1e6f);
            }
            due.Clear();
        }
        clock.Stop();

        return new Outcome(frames * FrameTime, clock.Elapsed.TotalSeconds, built, errors.Count == 0 ? ending : $"{ending}, {errors.Count} errors logged");
    }
}
