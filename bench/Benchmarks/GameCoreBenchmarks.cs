using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Benchmarks;

/// <summary>The game core: building the level scene with its kitchen, one idle level frame, and a wave's save-all.</summary>
[MemoryDiagnoser]
public class GameCoreBenchmarks
{
    private HeadlessHost _host = null!;
    private WorldService _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameInstaller.Install(_host.Runtime);
        TorvaneQuill.Api.Reset(TqStartMode.AlreadyReady);
        _host.LoadScene(MainScene.Name);
        _host.Step(2);
        // Hold the waves: the idle frame has nothing walking, and the save-all is raised by hand.
        Context.Instance!.WaveService!.EnemyWaveSpawner!.StopSpawn();
        _world = Context.Instance.WorldService!;
        var data = new DataService();
        // Stands in for the deck, the second save listener after the wave checkpoint.
        _world.OnSave += () => data.Save("activeCards", new MapProgress(3));
        // The log keeps every line in memory; drop it so the measured runs do not grow it.
        _host.Runtime.Log.RemoveSink(_host.LogSink);
    }

    /// <summary>Unload whatever is loaded and build "Main": context, services, the level's kitchen.</summary>
    [Benchmark]
    public void LoadLevelScene() => _host.LoadScene(MainScene.Name);

    /// <summary>One frame of a level with nothing moving but its services.</summary>
    [Benchmark]
    public void IdleLevelFrame() => _host.Step();

    /// <summary>A wave start as the world hears it: the save-all line and event, the wave index and one more record saved.</summary>
    [Benchmark]
    public void SaveAllOnWaveStart() => _world.HandleWaveCompute(10);
}
