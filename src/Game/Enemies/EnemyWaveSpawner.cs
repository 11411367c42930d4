using System.Collections;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// Plays one level's waves: the preparation wait once per run, then wave after wave. A wave announces itself
/// (the save checkpoint), spawns its groups one after another and ends when every enemy it spawned has died.
/// </summary>
public sealed class EnemyWaveSpawner : Behaviour
{
    /// <summary>Every group waits this long before its own first delay.</summary>
    public const float GroupStartDelay = 2f;

    public event Action<int>? OnWaveCompute;
    public event Action? OnWavesFinished;

    private int _currentWaveIndex;
    private EnemySpawner? _spawner;
    private WavesSetup? _currentSetup;
    private Routine? _running;
    private readonly List<IDamagable> _enemies = new();

    // Made once and reused, so a running level allocates nothing per spawn or per frame.
    private readonly Action<IDamagable> _deathHandler;
    private readonly WaitForSeconds _prepareWait = new(0f);
    private readonly WaitForSeconds _groupWait = new(0f);
    private readonly WaitForSeconds _spacingWait = new(0f);
    private readonly WaitUntil _aliveListEmpty;

    public EnemyWaveSpawner()
    {
        _deathHandler = HandleDamagableDeath;
        _aliveListEmpty = new WaitUntil(IsAliveListEmpty);
    }

    /// <summary>Enemies spawned in the current wave.</summary>
    public int SpawnedEnemies { get; private set; }

    /// <summary>Enemies the current wave spawns in all.</summary>
    public int EnemiesAmountToSpawn { get; private set; }

    /// <summary>A sequence is running (a routine stopped by disabling the object does not count).</summary>
    public bool IsSpawning => _running is { IsRunning: true };

    public int CurrentWaveIndex => _currentWaveIndex;
    public int WavesCount => _currentSetup?.Waves.Count ?? 0;

    /// <summary>The enemy spawner on the same template (editor data).</summary>
    public EnemySpawner? EnemySpawner { get => _spawner; set => _spawner = value; }

    /// <summary>Editor data: the index a run starts from when no saved wave is resumed.</summary>
    public int StartWaveIndex { get => _currentWaveIndex; set => _currentWaveIndex = Math.Max(0, value); }

    /// <summary>Enemies of this run that are still alive, in spawn order.</summary>
    public IReadOnlyList<IDamagable> AliveEnemies => _enemies;

    protected override void Awake() => _spawner ??= GetComponent<EnemySpawner>();

    /// <summary>Start a run for <paramref name="wavesSetup"/> unless one is running; the setup is remembered in every case.</summary>
    public void Spawn(WavesSetup wavesSetup)
    {
        if (!IsSpawning && wavesSetup != null) _running = StartRoutine(RunSequence(wavesSetup));
        _currentSetup = wavesSetup;
    }

    /// <summary>Resume at a saved wave. The index comes from the store: a negative one means the first wave.</summary>
    public void SpawnFromWave(WavesSetup waves, int wave)
    {
        _currentWaveIndex = Math.Max(0, wave);
        Spawn(waves);
    }

    /// <summary>Hold the waves at once. Enemies already out keep walking and keep their wave open.</summary>
    public void StopSpawn()
    {
        StopAllRoutines();
        _running = null;
    }

    /// <summary>Release the waves: the current wave again from its start, after the preparation time.</summary>
    public void StartSpawn()
    {
        if (_currentSetup != null) Spawn(_currentSetup);
    }

    /// <summary>Play one wave's groups directly, without the preparation wait or the running test.</summary>
    public void Spawn(List<EnemyWave> groups)
    {
        _running = StartRoutine(RunWave(groups));
    }

    public void HandleDamagableDeath(IDamagable damagable)
    {
        damagable.OnDied -= _deathHandler;
        _enemies.Remove(damagable);
    }

    private IEnumerator RunSequence(WavesSetup setup)
    {
        _prepareWait.Seconds = setup.StartPrepareTime;
        yield return _prepareWait;

        int i = _currentWaveIndex;
        while (i < setup.Waves.Count)
        {
            // One routine with nested loops: no frame is lost between a group's end and the next step.
            var wave = RunWave(setup.Waves[i].Groups);
            while (wave.MoveNext()) yield return wave.Current;
            _currentWaveIndex++;
            i++;
        }

        _running = null;
        OnWavesFinished?.Invoke();
        Log.Info(LogLines.WaveFinished);
    }

    private IEnumerator RunWave(List<EnemyWave> groups)
    {
        int total = 0;
        for (int g = 0; g < groups.Count; g++)
            if (groups[g] != null) total += Math.Max(0, groups[g].enemyCount);

        SpawnedEnemies = 0;
        EnemiesAmountToSpawn = total;
        OnWaveCompute?.Invoke(total);

        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group == null) continue;
            var spawning = RunGroup(group);
            while (spawning.MoveNext()) yield return spawning.Current;
        }

        if (!IsAliveListEmpty()) yield return _aliveListEmpty;
    }

    private IEnumerator RunGroup(EnemyWave group)
    {
        // The fixed start delay and the group's own first delay, as one wait.
        _groupWait.Seconds = GroupStartDelay + Math.Max(0f, group.firstSpawnDelay);
        yield return _groupWait;

        _spacingWait.Seconds = Math.Max(0f, group.spawnDelay);
        for (int k = 0; k < group.enemyCount; k++)
        {
            SpawnOne(group.enemy);
            if (k < group.enemyCount - 1) yield return _spacingWait;
        }
    }

    private void SpawnOne(EnemySetup? kind)
    {
        if (_spawner == null || kind == null) return;
        var spawned = _spawner.Spawn(kind);
        if (spawned == null) return;
        SpawnedEnemies++;
        // One that died while it was being announced is already back in the pool: it cannot die again to clear the wave.
        if (!spawned.ActiveInHierarchy) return;
        var damagable = spawned.GetComponent<IDamagable>();
        if (damagable == null) return;
        _enemies.Add(damagable);
        damagable.OnDied += _deathHandler;
    }

    private bool IsAliveListEmpty()
    {
        // An enemy destroyed without dying (its scene object gone) can never clear its wave: drop it.
        for (int i = _enemies.Count - 1; i >= 0; i--)
            if (!_enemies[i].Exists()) _enemies.RemoveAt(i);
        return _enemies.Count == 0;
    }
}
