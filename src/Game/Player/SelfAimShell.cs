using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Homing projectile: steers every frame at a point one unit above its target at a constant speed, flies on
/// along its last heading once the target dies, never hurts the player, and expires after its lifetime: as it
/// passes every solid object, a knife whose target died would otherwise fly on for ever.
/// A target from the pool (an enemy) is not listened to: it goes back to the pool as it dies, and the knife sees
/// that on its next frame. Adding a listener to an event that already has some allocates, and knives are thrown
/// several times a frame.
/// </summary>
public sealed class SelfAimShell : Shell
{
    private static readonly Vector3 AimLift = new(0f, 1f, 0f);

    private float _movementSpeed = 14f;
    private Rigidbody? _rigidbody;
    private Collider? _shape;
    private Vector3 _lastDirection;
    private readonly Action<IDamagable> _handleTargetDeath;
    private IDamagable? _watched;
    private GameObject? _pooledTarget;
    private int _pooledTargetLife;

    public SelfAimShell() => _handleTargetDeath = HandleTargetDeath;

    public override event Action? OnCollide;

    /// <summary>The last normalised heading.</summary>
    public Vector3 Heading => _lastDirection;

    /// <summary>Template values: flight speed and lifetime.</summary>
    public void Configure(float movementSpeed, float lifeTime)
    {
        _movementSpeed = movementSpeed;
        _lifeTime = lifeTime;
    }

    public override void Initialize(float damage, Vector3 direction, IDamagable? damagable, bool shouldIgnoreObstacles,
        IReadOnlyList<DamagableType>? damagableTypes)
    {
        base.Initialize(damage, direction, damagable, shouldIgnoreObstacles, damagableTypes);
        _rigidbody = Body;
        // The shape is a trigger when obstacles are ignored, so the projectile passes them; otherwise solid.
        _shape ??= GetComponent<Collider>();
        if (_shape != null) _shape.IsTrigger = _shouldIgnoreObstacles;
        Unwatch();
        if (damagable != null)
        {
            _lastDirection = damagable.Transform.Position + AimLift - Transform.Position;
            var target = damagable.Transform.GameObject;
            if (Pool.IsSpawned(target))
            {
                _pooledTarget = target;
                _pooledTargetLife = Pool.SpawnCount(target);
            }
            else
            {
                _watched = damagable;
                damagable.OnDied += _handleTargetDeath;
            }
        }
    }

    public override void OnSpawned()
    {
        base.OnSpawned();
        Unwatch();
        _lastDirection = Vector3.Zero;
    }

    public override void OnDespawned() => Unwatch();

    protected override void Update()
    {
        if (!Age() || _rigidbody == null) return;
        // Back in the pool, or out again as a new enemy: the one aimed at is dead.
        if (_pooledTarget != null && (!Pool.IsSpawned(_pooledTarget) || Pool.SpawnCount(_pooledTarget) != _pooledTargetLife))
            ForgetTarget();
        Vector3 heading;
        if (_lastDirection.LengthSquared() < 1e-10f) heading = _direction;
        else if (_target != null && _target.Exists()) heading = _target.Transform.Position + AimLift - Transform.Position;
        else heading = _lastDirection;

        heading = heading.Length() > 1e-5f ? Vector3.Normalize(heading) : Vector3.Zero;
        _rigidbody.Velocity = heading * _movementSpeed;
        _lastDirection = heading;
    }

    private void HandleTargetDeath(IDamagable damagable) => ForgetTarget();

    private void ForgetTarget()
    {
        Unwatch();
        _target = null;
    }

    private void Unwatch()
    {
        if (_watched != null) _watched.OnDied -= _handleTargetDeath;
        _watched = null;
        _pooledTarget = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_shouldIgnoreObstacles || !Enabled) return;
        OnCollide?.Invoke();
        var d = HurtableOn(other.GameObject);
        if (d == null || IsPlayer(other.GameObject)) return;
        d.TakeDamage(_damage);
        Expire();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_shouldIgnoreObstacles || !Enabled) return;
        var other = collision.GameObject;
        // Launched from inside the player's reach: touching the thrower is not a hit.
        if (IsPlayer(other)) return;
        OnCollide?.Invoke();
        HurtableOn(other)?.TakeDamage(_damage);
        Expire();
    }

    private static bool IsPlayer(GameObject other) => other.GetComponentInParent<Player>() != null;

    protected override void OnDestroy() => Unwatch();
}
