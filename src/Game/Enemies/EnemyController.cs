using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// The damageable part of an enemy: health, hits with their damage numbers, death and the return to the pool.
/// It also stops the navigation agent moving the enemy while a construction card is dragged.
/// </summary>
public sealed class EnemyController : Behaviour, IDamagable, IHelathSetupable
{
    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;

    private float _health = 100f;
    private float _maxHealth = 100f;
    private float _tempMaxHealth = 100f;
    private DamagableType _damagableType = DamagableType.Entity;
    private NavMeshAgent? _agent;
    private EnemyFSM? _enemyFsm;
    private IVFXService? _vfxService;
    private WorldService? _worldService;
    private bool _servicesTaken;
    private bool _isDead;

    /// <summary>Editor data: the template maximum, which the spawner scales.</summary>
    public float MaxHealth { get => _maxHealth; set { _maxHealth = value; _health = value; _tempMaxHealth = value; } }

    public float Health => _health;

    /// <summary>The maximum the health events report (the scaled one once spawned).</summary>
    public float ReportedMaxHealth => _tempMaxHealth;

    /// <summary>Dead since the last <see cref="SetupHealth"/>: hits are ignored.</summary>
    public bool IsDead => _isDead;

    public DamagableType DamagableType { get => _damagableType; set => _damagableType = value; }

    Transform IDamagable.Transform => Transform;

    protected override void Awake()
    {
        _agent = GetComponent<NavMeshAgent>();
        _enemyFsm = GetComponent<EnemyFSM>();
    }

    protected override void Start() => TakeServices();

    // Also reached from a hit that comes before the first Start (an enemy hit in the frame it was made).
    private void TakeServices()
    {
        if (_servicesTaken) return;
        var context = Context.Instance;
        if (context == null) return;
        _servicesTaken = true;
        _vfxService = context.VFXService;
        _worldService = context.WorldService;
        if (_worldService != null) _worldService.OnActivateConstructionState += WorldServiceOnOnActivateConstructionState;
    }

    public void SetupHealth(float health)
    {
        _health = health;
        _tempMaxHealth = health;
        _isDead = false;
    }

    public void TakeDamage(float damage)
    {
        // A dead enemy, or one parked in the pool, cannot die a second time.
        if (_isDead || !GameObject.ActiveInHierarchy) return;
        TakeServices();

        float before = _health;
        _vfxService?.SpawnDamageVFX(damage, Transform.Position);

        if (before - damage <= 0f)
        {
            _isDead = true;
            OnDied?.Invoke(this);
            ReturnToPool();
        }

        _health = before - damage;
        OnHealthChanged?.Invoke(before - damage, _tempMaxHealth);
    }

    private void ReturnToPool()
    {
        if (Pool.IsPooled(GameObject)) Pool.Despawn(GameObject);
        else Destroy(GameObject); // a debug enemy, made outside the pool
    }

    public void WorldServiceOnOnActivateConstructionState(bool obj)
    {
        if (!_agent.Exists()) return;
        _agent!.UpdatePosition = !obj;
        _agent.SetDestination(_enemyFsm != null ? _enemyFsm.cachedEnemyEndPosition : _agent.Destination);
    }

    protected override void OnDestroy()
    {
        if (_worldService != null) _worldService.OnActivateConstructionState -= WorldServiceOnOnActivateConstructionState;
    }
}
