using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// Creates single enemies at the spawn point, shifted sideways to alternate sides, with the level's extra
/// health, parented under itself, and announces each with <see cref="OnSpawned"/>.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    public event Action<GameObject>? OnSpawned;

    private bool _isNegative;
    private float _healthIncreaseValue;
    private WaveComplexity? _waveComplexity;
    private IEnemyFactory? _enemyFactory;

    /// <summary>Editor data: position and rotation of new enemies (the spawner's own transform when unset).</summary>
    public Transform? SpawnPoint { get; set; }

    /// <summary>Editor data: the greatest sideways shift along world x.</summary>
    public float OffsetXSpawn { get; set; }

    /// <summary>Extra health as a fraction of an enemy's template maximum; a negative value is refused.</summary>
    public float HealthIncreaseValue
    {
        get => _healthIncreaseValue;
        set
        {
            if (value < 0f)
            {
                Log.Warning(LogLines.NegativeIncrease);
                return;
            }
            _healthIncreaseValue = value;
        }
    }

    /// <summary>The complexity entry of the running wave (editor data at first); nothing acts on it.</summary>
    public WaveComplexity? WaveComplexity { get => _waveComplexity; set => _waveComplexity = value; }

    public IEnemyFactory? EnemyFactory => _enemyFactory;

    // A factory handed over before the spawner woke (a test, a debug installer that ran first) is kept.
    protected override void Awake() => _enemyFactory ??= new BaseEnemyFactory();

    public void Construct(IEnemyFactory enemyFactory) => _enemyFactory = enemyFactory;

    public void UpdateWaveComplexity(WaveComplexity? newComplexity)
    {
        if (newComplexity == null)
        {
            Log.Info(LogLines.NoComplexity);
            return;
        }
        _waveComplexity = newComplexity;
    }

    /// <summary>Create one enemy of <paramref name="setup"/>; none when the factory could not make one.</summary>
    public GameObject? Spawn(EnemySetup setup)
    {
        var position = GetRandomPointWithOffset();
        var rotation = (SpawnPoint ?? Transform).Rotation;
        _enemyFactory ??= new BaseEnemyFactory();
        var enemy = _enemyFactory.Create(setup, position, rotation);
        if (enemy == null) return null;

        // Always from the template maximum, so an enemy reused from the pool is not scaled twice.
        var health = enemy.GetComponent<IHelathSetupable>();
        if (health != null) health.SetupHealth(health.MaxHealth + health.MaxHealth * _healthIncreaseValue);

        enemy.Transform.SetParent(Transform, true);
        OnSpawned?.Invoke(enemy);
        return enemy;
    }

    /// <summary>The spawn point shifted along x by a random amount, to + and − in turn (first +).</summary>
    public Vector3 GetRandomPointWithOffset()
    {
        float r = Rng.Range(0f, OffsetXSpawn);
        bool negative = _isNegative;
        _isNegative = !_isNegative;
        var p = (SpawnPoint ?? Transform).Position;
        return new Vector3(p.X + (negative ? -r : r), p.Y, p.Z);
    }
}
