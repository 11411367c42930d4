using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// The level's wave service: loads the level's waves, makes the sequencer with its spawner, gives the spawner
/// the level's extra health, resumes from the saved wave and starts the run. A level without waves gets no
/// sequencer; <see cref="OnInitialized"/> is raised either way.
/// </summary>
public sealed class WaveService : Behaviour
{
    public const string WavesSetupPathFormat = "EnemyModels/{0}_WaveSetup";

    public event Action? OnInitialized;

    private readonly string _dbKeyMapProgress = DBKeyNames.MapProgress;
    private WavesSetup? _currentLvlWavesSetup;
    private EnemySpawner? _enemySpawner;

    /// <summary>Editor data: extra health, as a share of an enemy's maximum, for every level above the first.</summary>
    public float HealthIncreaseValuePerLevel { get; set; }

    /// <summary>Editor data: the sequencer's template (it carries the enemy spawner too).</summary>
    public Template? SequencerTemplate { get; set; }

    /// <summary>Editor data: the wave checkpoint's binder.</summary>
    public WaveDataBinder? WaveDataBinder { get; set; }

    /// <summary>Editor data: the complexity table.</summary>
    public WaveComplexitySetup? WaveComplexitySetup { get; set; }

    /// <summary>Editor data: where, and under which parent, the sequencer is made (this object when unset).</summary>
    public Transform? WaveSpawnerInstancePoint { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The sequencer; none when the level has no waves.</summary>
    public EnemyWaveSpawner? EnemyWaveSpawner { get; private set; }

    /// <summary>The configuration loaded for the current level, if any.</summary>
    public WavesSetup? CurrentLevelWavesSetup => _currentLvlWavesSetup;

    public static string WavesSetupPath(int level) => string.Format(CultureInfo.InvariantCulture, WavesSetupPathFormat, level);

    public void Initialize()
    {
        var data = Context.Instance?.DataService ?? new DataService();
        int level = data.Load(_dbKeyMapProgress, new MapProgress(1)).currentLvl;
        _currentLvlWavesSetup = Resources.Load<WavesSetup>(WavesSetupPath(level));

        if (_currentLvlWavesSetup != null) StartWaves(_currentLvlWavesSetup, level);

        OnInitialized?.Invoke();
        IsInitialized = true;
    }

    private void StartWaves(WavesSetup setup, int level)
    {
        if (SequencerTemplate == null)
        {
            Log.Error("WaveService has no sequencer template: the level's waves cannot run");
            return;
        }
        var point = WaveSpawnerInstancePoint ?? Transform;
        var instance = Instantiate(SequencerTemplate, point.Position, Quaternion.Identity, point);
        EnemyWaveSpawner = instance.GetComponent<EnemyWaveSpawner>();
        if (EnemyWaveSpawner == null)
        {
            Log.Error($"The sequencer template {SequencerTemplate.Name} has no EnemyWaveSpawner");
            return;
        }
        _enemySpawner = instance.GetComponent<EnemySpawner>();
        if (_enemySpawner != null) _enemySpawner.HealthIncreaseValue = HealthIncreaseValuePerLevel * (level - 1);

        EnemyWaveSpawner.OnWaveCompute += HandleWaveUpdate;

        int wave = 0;
        if (WaveDataBinder != null)
        {
            WaveDataBinder.Initialize(EnemyWaveSpawner);
            wave = WaveDataBinder.GetWaveData();
        }
        if (wave != 0) EnemyWaveSpawner.SpawnFromWave(setup, wave);
        else EnemyWaveSpawner.Spawn(setup);
        UpdateWaveComplexity(wave);
    }

    public void UpdateWaveComplexity(int wave)
        => _enemySpawner?.UpdateWaveComplexity(WaveComplexitySetup?.GetComplexityForWave(wave));

    public void HandleWaveUpdate(int count)
    {
        if (EnemyWaveSpawner != null) UpdateWaveComplexity(EnemyWaveSpawner.CurrentWaveIndex);
    }

    protected override void OnDisable()
    {
        if (EnemyWaveSpawner != null) EnemyWaveSpawner.OnWaveCompute -= HandleWaveUpdate;
    }
}
