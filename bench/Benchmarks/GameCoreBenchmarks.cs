using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Benchmarks;

/// <summary>The game core: building the level scene with its kitchen, one idle level frame, and a wave's save-all.</summary>
[MemoryDiagnoser]
public class GameCoreBenchmarks
{
    private sealed class Spawner : IWaveSpawner
    {
        public event Action<int>? OnWaveCompute;
        public event Action? OnWavesFinished;
        public void Wave() => OnWaveCompute?.Invoke(10);
        public void Finish() => OnWavesFinished?.Invoke();
    }

    private sealed class Waves : IWaveService
    {
        public readonly Spawner Spawner = new();
        public bool IsInitialized { get; private set; }
        public event Action? OnInitialized;
        public IWaveSpawner? EnemyWaveSpawner => Spawner;
        public void Initialize() { OnInitialized?.Invoke(); IsInitialized = true; }
    }

    private HeadlessHost _host = null!;
    private Waves _waves = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameInstaller.Install(_host.Runtime);
        TorvaneQuill.Api.Reset(TqStartMode.AlreadyReady);
        _waves = new Waves();
        MainScene.AddPart(_host.Runtime, parts => parts.Context.WaveService = _waves);
        _host.LoadScene(MainScene.Name);
        _host.Step(2);
        var data = new DataService();
        Context.Instance!.WorldService!.OnSave += () => data.Save("CurrentWaveIndex", new MapProgress(3));
        // The log keeps every line in memory; drop it so the measured runs do not grow it.
        _host.Runtime.Log.RemoveSink(_host.LogSink);
    }

    /// <summary>Unload whatever is loaded and build "Main": context, services, the level's kitchen.</summary>
    [Benchmark]
    public void LoadLevelScene() => _host.LoadScene(MainScene.Name);

    /// <summary>One frame of a level with nothing moving but its services.</summary>
    [Benchmark]
    public void IdleLevelFrame() => _host.Step();

    /// <summary>A wave start: the save-all line and event, with one record saved by a listener.</summary>
    [Benchmark]
    public void SaveAllOnWaveStart() => _waves.Spawner.Wave();
}
