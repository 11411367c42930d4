using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// A projectile launched by a ranged weapon: damage, launch direction, an optional target and the kinds of
/// damageable it may hurt. It removes itself on a hit or when its lifetime runs out: back to the pool when it
/// came from one (weapons throw several a second, so building each afresh would allocate every frame).
/// </summary>
public abstract class Shell : Behaviour, IPoolable
{
    protected bool _shouldIgnoreObstacles;
    protected float _damage;
    protected float _lifeTime = 3f;
    protected Vector3 _direction = VectorMath.Forward;
    protected IDamagable? _target;
    private readonly List<DamagableType> _damagableTypes = new();
    private bool _anyType = true;
    private float _age;
    private Rigidbody? _body;

    public abstract event Action? OnCollide;

    public Vector3 Direction => _direction;
    public float Damage => _damage;
    public IDamagable? Target => _target;
    public bool ShouldIgnoreObstacles => _shouldIgnoreObstacles;

    /// <summary>Seconds before the projectile removes itself; a template value.</summary>
    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    public virtual void Initialize(float damage, Vector3 direction, IDamagable? damagable, bool shouldIgnoreObstacles)
        => Initialize(damage, direction, damagable, shouldIgnoreObstacles, null);

    /// <summary>
    /// Arm the projectile; it passes obstacles from now on, whatever <paramref name="shouldIgnoreObstacles"/> says.
    /// With <paramref name="damagableTypes"/> it hurts only those kinds (the weapon's own), so a stray shot cannot
    /// count down the gate and lose the level; without them it hurts any damageable.
    /// </summary>
    public virtual void Initialize(float damage, Vector3 direction, IDamagable? damagable, bool shouldIgnoreObstacles,
        IReadOnlyList<DamagableType>? damagableTypes)
    {
        _target = damagable;
        _direction = direction;
        _damage = damage;
        // Whatever the weapon says: it has already tested its line of fire, and a knife that stopped at scenery
        // would be lost before it reached the target the weapon chose.
        _shouldIgnoreObstacles = true;
        _damagableTypes.Clear();
        _anyType = damagableTypes == null;
        if (damagableTypes != null)
            for (int i = 0; i < damagableTypes.Count; i++) _damagableTypes.Add(damagableTypes[i]);
    }

    protected override void Update() => Age();

    /// <summary>Counts the lifetime; false once it has run out and the projectile is gone.</summary>
    protected bool Age()
    {
        _age += Time.DeltaTime;
        if (_lifeTime <= 0f || _age < _lifeTime) return true;
        Expire();
        return false;
    }

    /// <summary>Out of the pool: nothing of the last flight (damage, target, kinds, age) carries over.</summary>
    public virtual void OnSpawned()
    {
        Enabled = true;
        _age = 0f;
        _damage = 0f;
        _target = null;
        _direction = VectorMath.Forward;
        _shouldIgnoreObstacles = false;
        _damagableTypes.Clear();
        _anyType = true;
        if (Body != null) Body.Velocity = Vector3.Zero;
    }

    /// <summary>The projectile's body, looked up once: a pooled knife is armed again for every throw.</summary>
    protected Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    public virtual void OnDespawned() { }

    /// <summary>The damageable on <paramref name="other"/> that this projectile may hurt, or none.</summary>
    protected IDamagable? HurtableOn(GameObject other)
    {
        var d = other.GetComponentInParent<IDamagable>();
        if (d == null) return null;
        if (!_anyType && !_damagableTypes.Contains(d.DamagableType)) return null;
        return d;
    }

    /// <summary>Remove the projectile at once (a hit), so it cannot strike twice in the same step.</summary>
    protected void Expire()
    {
        Enabled = false;
        if (Pool.IsSpawned(GameObject)) Pool.Despawn(GameObject);
        else Destroy(GameObject);
    }
}
