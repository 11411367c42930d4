using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Core;

/// <summary>
/// The level's flow hub: sets up the world when the context wakes, turns the wave sequencer's events into the
/// save-all and level-complete events, and relays the few game-wide signals between subsystems.
/// </summary>
public sealed class WorldService : Behaviour
{
    private readonly string _dbSettingsKey = DBKeyNames.Settings;
    private readonly Observable<SettingsSetup> _settingsSetup = new();
    private EnemyWaveSpawner? _waveSpawner;
    private WaveService? _waitedWaveService;

    /// <summary>Editor data: the level map. The level scene must set it.</summary>
    public MapController mapController = null!;

    /// <summary>Editor data: the placement controller.</summary>
    public IBuildingManager? buildingManager;

    /// <summary>Editor data: the card deck, read by the placement controller.</summary>
    public ICardsDeck? cardsDeck;

    /// <summary>Editor data; nothing reads it.</summary>
    public MainBuilding? MainBuilding { get; set; }

    /// <summary>The defended gate, found in the scene when the world is set up.</summary>
    public Gates2? Gates { get; set; }

    /// <summary>The level's perk store; it exists from construction, so others may hold it before the world starts.</summary>
    public readonly RoundEffects RoundEffects = new();

    public event Action? OnSave;
    public event Action? OnSetGroundConstruction;
    public event Action? OnLevelComplete;
    public event Action? OnCardAdding;
    public event Action<bool>? OnActivateConstructionState;

    /// <summary>Listeners of the current settings; every set of the settings reaches them, equal or not.</summary>
    public event Action<SettingsSetup>? OnSettingsChanged
    {
        add => _settingsSetup.OnValueChanged += value;
        remove => _settingsSetup.OnValueChanged -= value;
    }

    public SettingsSetup SettingsSetup => _settingsSetup.Value;

    /// <summary>The sequencer whose events this service follows, once the wave service has made one.</summary>
    public EnemyWaveSpawner? WaveSpawner => _waveSpawner;

    public void Initialize()
    {
        RoundEffects.Initialize();
        Log.Info(LogLines.RoundEffectsInitialized);

        mapController.Initialize(buildingManager);
        buildingManager?.Initialize();
        mapController.LoadEnvironment();
        Log.Info(LogLines.WorldInitialized);

        var context = Context.Instance;
        var dataService = context?.DataService ?? new DataService();
        _settingsSetup.Value = dataService.Load(_dbSettingsKey, SettingsSetup.AllOn);

        var waveService = context?.WaveService;
        if (waveService != null)
        {
            if (waveService.IsInitialized) _waveSpawner = waveService.EnemyWaveSpawner;
            else
            {
                _waitedWaveService = waveService;
                waveService.OnInitialized += HandleWaveserviceInitialization;
            }
        }

        Gates = FindObjectOfType<Gates2>();
    }

    public void SaveProgress()
    {
        Log.Info(LogLines.SaveAll);
        OnSave?.Invoke();
    }

    public void OnCompleteLevel()
    {
        Log.Info(LogLines.CompleteLevel);
        OnLevelComplete?.Invoke();
    }

    public void OnActivatingConstruction(bool isActivate)
    {
        Log.Info(LogLines.ActivatingConstruction + (isActivate ? "True" : "False"));
        OnActivateConstructionState?.Invoke(isActivate);
    }

    public void OnActionCardAdding() => OnCardAdding?.Invoke();

    public void OnActionSetConstructionOnTheGround() => OnSetGroundConstruction?.Invoke();

    public void UpdateSettingsSetup(SettingsSetup settingsSetup) => _settingsSetup.Value = settingsSetup;

    public void HandleWaveserviceInitialization()
    {
        var waveService = _waitedWaveService ?? Context.Instance?.WaveService;
        _waveSpawner = waveService?.EnemyWaveSpawner;
        if (_waveSpawner != null)
        {
            _waveSpawner.OnWaveCompute += HandleWaveCompute;
            _waveSpawner.OnWavesFinished += HandleWavesFinished;
        }
        if (waveService != null) waveService.OnInitialized -= HandleWaveserviceInitialization;
        _waitedWaveService = null;
    }

    /// <summary>Every wave start is a save checkpoint; the count is not needed.</summary>
    public void HandleWaveCompute(int count) => SaveProgress();

    public void HandleWavesFinished() => OnCompleteLevel();

    protected override void OnDestroy()
    {
        if (_waitedWaveService != null) _waitedWaveService.OnInitialized -= HandleWaveserviceInitialization;
        if (_waveSpawner == null) return;
        _waveSpawner.OnWaveCompute -= HandleWaveCompute;
        _waveSpawner.OnWavesFinished -= HandleWavesFinished;
    }
}
