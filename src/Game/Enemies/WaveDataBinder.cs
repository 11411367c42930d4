using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>The wave checkpoint: the index of the wave to play, saved at every save-all.</summary>
public struct WaveStorageSetup : IData
{
    public int CurrentWaveIndex;

    public WaveStorageSetup(int currentWaveIndex) => CurrentWaveIndex = currentWaveIndex;
}

/// <summary>Saves and reads the sequencer's wave index under the checkpoint's key.</summary>
public sealed class WaveDataBinder : Behaviour
{
    public const string DefaultWaveDataKey = "WaveProgress";
    public const string FallbackResetLine = "The saved level is not in the catalogue: its wave checkpoint is not applied to level 1, which starts at its first wave";

    private EnemyWaveSpawner? _waveSpawner;
    private DataService? _dataService;
    private WorldService? _worldService;

    /// <summary>Editor data: the store key of the checkpoint.</summary>
    public string WaveDataKey { get; set; } = DefaultWaveDataKey;

    // Saving needs no state of its own, so a binder that was never initialized (a level without waves) can still reset.
    private DataService Data => _dataService ??= Context.Instance?.DataService ?? new DataService();

    public void Initialize(EnemyWaveSpawner? waveSpawner)
    {
        _waveSpawner = waveSpawner;
        var context = Context.Instance;
        _dataService = context?.DataService;
        _worldService = context?.WorldService;
        if (_waveSpawner != null && _worldService != null) _worldService.OnSave += SaveWaveData;
    }

    /// <summary>
    /// The saved index; the store is outside input, so a negative index reads as the first wave. When the map
    /// fell back to level 1 the checkpoint was the missing level's, so the level starts (and is saved) at wave 0.
    /// </summary>
    public int GetWaveData()
    {
        int saved = Math.Max(0, Data.Load(WaveDataKey, new WaveStorageSetup(0)).CurrentWaveIndex);
        if (saved == 0 || Context.Instance?.WorldService?.mapController is not { FellBackToDefaultLevel: true }) return saved;
        Log.Warning(FallbackResetLine);
        RebindWaveSetup();
        return 0;
    }

    public void SaveWaveData()
    {
        if (_waveSpawner == null) return;
        Data.Save(WaveDataKey, new WaveStorageSetup(_waveSpawner.CurrentWaveIndex));
    }

    /// <summary>The next run of a level starts with its first wave.</summary>
    public void RebindWaveSetup() => Data.Save(WaveDataKey, new WaveStorageSetup(0));

    protected override void OnDisable()
    {
        if (_waveSpawner != null && _worldService != null) _worldService.OnSave -= SaveWaveData;
    }
}
