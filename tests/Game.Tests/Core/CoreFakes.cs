using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

/// <summary>
/// One ordered record of what happened: the calls the fakes receive and the game's "ZQ: " log lines, as they
/// come. Attach it to a runtime's log to interleave both.
/// </summary>
internal sealed class Journal : ILogSink
{
    public readonly List<string> Entries = new();

    public void Add(string entry) => Entries.Add(entry);

    public void Write(LogLevel level, string message)
    {
        if (message.Contains("ZQ: ", StringComparison.Ordinal)) Entries.Add(message);
    }

    public static Journal On(EngineRuntime runtime)
    {
        var journal = new Journal();
        runtime.Log.AddSink(journal);
        return journal;
    }
}

/// <summary>A wave sequencer whose events the test raises.</summary>
internal sealed class FakeSpawner : IWaveSpawner
{
    public event Action<int>? OnWaveCompute;
    public event Action? OnWavesFinished;

    public void RaiseWave(int count) => OnWaveCompute?.Invoke(count);
    public void RaiseFinished() => OnWavesFinished?.Invoke();

    public int WaveListeners => OnWaveCompute?.GetInvocationList().Length ?? 0;
}

/// <summary>A wave service that makes its sequencer and announces itself as the real one does: event first, flag after.</summary>
internal sealed class FakeWaveService : IWaveService
{
    public Journal? Journal { get; set; }
    public FakeSpawner? Spawner { get; set; } = new();
    public bool IsInitialized { get; set; }
    public event Action? OnInitialized;
    public IWaveSpawner? EnemyWaveSpawner => IsInitialized || _made ? Spawner : null;
    private bool _made;

    public int ReadyListeners => OnInitialized?.GetInvocationList().Length ?? 0;

    public void Initialize()
    {
        Journal?.Add("Wave.Initialize");
        _made = true;
        OnInitialized?.Invoke();
        IsInitialized = true;
    }
}

/// <summary>Stands in for every other service the level context starts; each call is journaled with the service's part.</summary>
internal sealed class RecordingService : Behaviour, IAudioService, IPlayerService, IVFXService, IProgressView, IUIService,
    IInventoryService, IInventoryDataBinder, ICameraFollower
{
    public Journal? Journal { get; set; }
    public string Label { get; set; } = "";

    private void Note(string call) => Journal?.Add(Label + call);

    void IAudioService.Initialize() => Note("Audio.Initialize");
    void IPlayerService.Initialize() => Note("Player.Initialize");
    void IVFXService.Initialize() => Note("VFX.Initialize");
    void IProgressView.Initialize() => Note("ProgressView.Initialize");
    void IUIService.Initialize() => Note("UI.Initialize");
    void IInventoryService.Inintialize() => Note("Inventory.Inintialize");
    void IInventoryDataBinder.Initialize() => Note("InventoryDataBinder.Initialize");
    void ICameraFollower.Initialize(CameraRig? virtualCamera) => Note("Camera.Initialize " + (virtualCamera?.Name ?? "none"));
}
