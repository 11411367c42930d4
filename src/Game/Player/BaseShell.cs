using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Straight physics projectile: launched once at its start speed (the body's own gravity acts from then on),
/// removed on its first collision or when its lifetime ends.
/// </summary>
public sealed class BaseShell : Shell
{
    private float _startForce = 12f;
    private Collider? _collisionControlCollider;

    public override event Action? OnCollide;

    /// <summary>Template values: launch speed, lifetime, and the shape whose trigger flag follows the obstacle setting.</summary>
    public void Configure(float startForce, float lifeTime, Collider? collisionControlCollider)
    {
        _startForce = startForce;
        _lifeTime = lifeTime;
        _collisionControlCollider = collisionControlCollider;
    }

    /// <summary>Launched as it is armed: a pooled projectile is armed again for every flight.</summary>
    public override void Initialize(float damage, Vector3 direction, IDamagable? damagable, bool shouldIgnoreObstacles,
        IReadOnlyList<DamagableType>? damagableTypes)
    {
        base.Initialize(damage, direction, damagable, shouldIgnoreObstacles, damagableTypes);
        if (Body != null) Body.Velocity = _direction * _startForce;
        if (_collisionControlCollider != null) _collisionControlCollider.IsTrigger = _shouldIgnoreObstacles;
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.GameObject);

    // With obstacles ignored the control shape is a trigger: damageables still stop the projectile.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!_shouldIgnoreObstacles) return;
        if (HurtableOn(other.GameObject) == null) return;
        Hit(other.GameObject);
    }

    private void Hit(GameObject other)
    {
        if (!Enabled) return;
        OnCollide?.Invoke();
        HurtableOn(other)?.TakeDamage(_damage);
        Expire();
    }
}
