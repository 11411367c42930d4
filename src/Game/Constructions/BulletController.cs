using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// Every construction projectile: the toaster's straight shot, the crossbow's following bolt and the mixer's
/// ballistic splash ball. It carries the damage its construction gave it when fired. A projectile is spent on
/// the first enemy it touches: two enemies touched in one physics step do not both get hurt.
/// </summary>
public sealed class BulletController : Behaviour
{
    public const float ArrivalDistance = 0.1f;

    /// <summary>Editor data: the projectile ignores contacts (the mixer's ball).</summary>
    public bool IsSplashAttack { get; set; }
    private Transform? _target;
    private float _bulletSpeed;
    private readonly WaitForSeconds _updateInterval = new(0.1f);
    private bool _isMoving;
    private long _dmg;
    private bool _spent;
    private Sequence? _moves;
    /// <summary>Nothing reads it.</summary>
    public Transform? launchPoint;

    public long Damage => _dmg;

    /// <summary>Straight to where <paramref name="towardPosition"/> is now, over <paramref name="bulletSpeed"/> seconds.</summary>
    public void ShootForward(long dmg, Transform towardPosition, float bulletSpeed)
    {
        _dmg = dmg;
        Transform.DoMove(towardPosition.Position, bulletSpeed).SetEase(Ease.Linear).OnComplete(SelfDestroy);
    }

    /// <summary>A bolt that follows its target in short moves; <paramref name="bulletSpeed"/> is not used.</summary>
    public void ShootByTarget(long dmg, Transform towardPosition, float bulletSpeed)
    {
        var direction = towardPosition.Position - Transform.Position;
        if (direction.LengthSquared() >= 1e-10f) Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        _target = towardPosition;
        _bulletSpeed = 5f;
        _isMoving = true;
        _dmg = dmg;
        MoveTowardsTarget();
    }

    /// <summary>A jump to where the target is now, landing after distance ÷ speed seconds with a splash.</summary>
    public void ShootBallisticTraectory(long dmg, float radius, float jumpHeight, Transform targetPosition, float bulletSpeed, VFXType _vfxType)
    {
        _dmg = dmg;
        var end = targetPosition.Position;
        float duration = Vector3.Distance(Transform.Position, end) / bulletSpeed;
        Transform.DoJump(end, jumpHeight, 1, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            var landing = Transform.Position;
            SplashDamage(dmg, radius);
            Context.Instance?.VFXService?.SpawnVFX(_vfxType, landing + new Vector3(0f, 1f, 0f), null);
        });
    }

    /// <summary>Every enemy shape within the radius takes the damage once per shape; then the ball is gone.</summary>
    public void SplashDamage(long dmg, float sphereRadius)
    {
        ConstructionInteractor.DamageInSphere(Transform.Position, sphereRadius, dmg);
        SelfDestroy();
    }

    public void MoveTowardsTarget()
    {
        // Kept alive when its moves have ended, so the next move starts at once.
        _moves = Tween.Sequence().SetAutoKill(false).SetTarget(Transform);
        StartRoutine(UpdateTargetPosition(_moves));
    }

    private IEnumerator UpdateTargetPosition(Sequence sequence)
    {
        while (true)
        {
            if (!_isMoving)
            {
                SelfDestroy();
                yield break;
            }
            if (_target != null && _target.GameObject.IsAlive)
            {
                if (Vector3.Distance(Transform.Position, _target.Position) < ArrivalDistance)
                {
                    // Arriving without a contact does no damage.
                    _isMoving = false;
                    SelfDestroy();
                    yield break;
                }
                sequence.Append(Transform.DoMove(_target.Position, _bulletSpeed * Time.FixedDeltaTime).SetEase(Ease.Linear));
            }
            else
            {
                Transform.DoKill();
                Destroy(GameObject);
                yield break;
            }
            yield return _updateInterval;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsSplashAttack || _spent || !other.CompareTag(ConstructionInteractor.EnemyTag)) return;
        _spent = true;
        other.GetComponent<IDamagable>()?.TakeDamage(_dmg);
        SelfDestroy();
    }

    public void SelfDestroy()
    {
        _isMoving = false;
        Transform.DoKill();
        _moves?.Kill();
        if (GameObject.IsAlive) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        Transform.DoKill();
        _moves?.Kill();
    }
}
