using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

/// <summary>
/// One ordered record of what happened: the calls the fakes receive, the game's "ZQ: " log lines and, with a
/// recording store, the store's reads and writes by key, as they come.
/// </summary>
internal sealed class Journal : ILogSink
{
    public readonly List<string> Entries = new();

    public void Add(string entry) => Entries.Add(entry);

    public void Write(LogLevel level, string message)
    {
        if (message.Contains("ZQ: ", StringComparison.Ordinal)) Entries.Add(message);
    }

    /// <summary>Journal the runtime's log lines and, when <paramref name="store"/> is set, its store too.</summary>
    public static Journal On(EngineRuntime runtime, bool store = false)
    {
        var journal = new Journal();
        runtime.Log.AddSink(journal);
        if (store) runtime.Preferences = new RecordingStore(runtime.Preferences, journal);
        return journal;
    }
}

/// <summary>A preferences store that journals every text read ("read " + key) and write ("write " + key).</summary>
internal sealed class RecordingStore : IPreferencesStore
{
    private readonly IPreferencesStore _inner;
    private readonly Journal _journal;

    public RecordingStore(IPreferencesStore inner, Journal journal)
    {
        _inner = inner;
        _journal = journal;
    }

    public string GetString(string key, string defaultValue = "")
    {
        _journal.Add("read " + key);
        return _inner.GetString(key, defaultValue);
    }

    public void SetString(string key, string value)
    {
        _journal.Add("write " + key);
        _inner.SetString(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public void Flush() => _inner.Flush();
}

/// <summary>Stands in for the services of subsystems not built yet; each call is journaled with the service's part.</summary>
internal sealed class RecordingService : Behaviour, IAudioService, IVFXService, IProgressView, IUIService,
    IInventoryService, IInventoryDataBinder
{
    public Journal? Journal { get; set; }
    public string Label { get; set; } = "";
    /// <summary>Added to every journaled call: what the test wants to know at the moment of the call.</summary>
    public Func<string>? Detail { get; set; }

    private void Note(string call) => Journal?.Add(Label + call + Detail?.Invoke());

    void IAudioService.Initialize() => Note("Audio.Initialize");
    void IAudioService.PlaySFX(SoundType type, SoundData soundData) => Note("Audio.PlaySFX " + type);
    void IVFXService.Initialize() => Note("VFX.Initialize");
    GameObject? IVFXService.SpawnVFX(VFXType vfxType, Vector3 position, Transform? parent) { Note("VFX.SpawnVFX " + vfxType); return null; }
    void IVFXService.SpawnDamageVFX(float damage, Vector3 position) => Note("VFX.SpawnDamageVFX");
    void IVFXService.SpawnVFXEnemyExplosion(Vector3 position, Color color) => Note("VFX.SpawnVFXEnemyExplosion");
    void IVFXService.SpawnPuddle(Vector3 position, Color color) => Note("VFX.SpawnPuddle");
    void IVFXService.SpawnDustVFX(Vector3 position, Quaternion rotation) => Note("VFX.SpawnDustVFX");
    void IProgressView.Initialize() => Note("ProgressView.Initialize");
    void IUIService.Initialize() => Note("UI.Initialize");
    void IInventoryService.Inintialize() => Note("Inventory.Inintialize");
    void IInventoryService.Save() => Note("Inventory.Save");
    void IInventoryDataBinder.Initialize() => Note("InventoryDataBinder.Initialize");
}
