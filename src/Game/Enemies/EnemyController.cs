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

    /// <summary>
    /// Heard as a delegate's listeners are (in the order they came, each once per subscription, the listeners
    /// of the moment of death), but kept in a list: weapons start and stop listening as the enemy walks through
    /// their range, and combining delegates would allocate on every change.
    /// </summary>
    public event Action<IDamagable>? OnDied
    {
        add
        {
            if (value != null) _diedListeners.Add(value);
        }
        remove
        {
            if (value == null) return;
            int i = _diedListeners.LastIndexOf(value);
            if (i >= 0) _diedListeners.RemoveAt(i);
        }
    }

    private readonly List<Action<IDamagable>> _diedListeners = new();
    private Action<IDamagable>[] _diedCall = Array.Empty<Action<IDamagable>>();
    private bool _callingDied;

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
            RaiseDied();
            ReturnToPool();
        }

        _health = before - damage;
        OnHealthChanged?.Invoke(before - damage, _tempMaxHealth);
    }

    // Listeners that leave during the call (most weapons let go of a dead target) still hear this death, and
    // ones that come during it wait for the next, as with a delegate.
    private void RaiseDied()
    {
        int n = _diedListeners.Count;
        if (n == 0) return;
        bool nested = _callingDied;
        var call = nested ? new Action<IDamagable>[n] : _diedCall;
        if (call.Length < n) _diedCall = call = new Action<IDamagable>[Math.Max(n, call.Length * 2)];
        _diedListeners.CopyTo(call);
        _callingDied = true;
        try
        {
            for (int i = 0; i < n; i++) call[i](this);
        }
        finally
        {
            Array.Clear(call, 0, n);
            _callingDied = nested;
        }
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
