using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// Picks the nearest enemy in its detection radius and keeps it until it is switched off, turns toward it and
/// plays "Attack" every <see cref="AttackDelay"/> seconds; the bolt leaves when the clip releases.
/// </summary>
public sealed class ConstructionCrossbowInteractor : ConstructionInteractor
{
    public const string AttackState = "Attack";

    /// <summary>Editor data: the projectile template.</summary>
    public Template? Bullet { get; set; }
    /// <summary>Editor data: where the projectile leaves; the weapon itself when unset.</summary>
    public Transform? TransformStartBullet { get; set; }
    /// <summary>Editor data: handed to the bolt, which flies at its own fixed speed.</summary>
    public float BulletSpeed { get; set; } = 5f;
    /// <summary>Editor data: the part that turns toward the target.</summary>
    public Transform? CrossbowTransform { get; set; }
    private Transform? _nearestEnemyTransform;
    /// <summary>Editor data: the animation whose release lets the bolt go.</summary>
    public ConstructionAnimation? ConstructionAnimation { get; set; }
    /// <summary>Editor data: how fast the crossbow turns toward its target.</summary>
    public float RotationSpeed { get; set; } = 5f;
    /// <summary>Editor data: seconds between two attacks.</summary>
    public float AttackDelay { get; set; } = 1f;
    private readonly WaitForSeconds _delayCheckTarget = new(0.1f);
    private WaitForSeconds? _attackWait;
    private bool _isAttacking;
    private Routine? _attackRoutine;
    private Routine? _targetRoutine;
    private ConstructionAnimation? _listened;

    public Transform? Target => _nearestEnemyTransform;

    /// <summary>How often the attack animation was started.</summary>
    public int AttacksStarted { get; private set; }

    protected override void Start()
    {
        _attackWait = new WaitForSeconds(AttackDelay);
        _attackRoutine = StartRoutine(AttackRoutine());
        _targetRoutine = StartRoutine(SelectTarget());
        _listened = ConstructionAnimation;
        if (_listened != null) _listened.OnAttack += Attack;
    }

    protected override void Update()
    {
        if (IsArmed && _nearestEnemyTransform != null) RotateTowardsEnemy();
    }

    public void RotateTowardsEnemy()
    {
        if (CrossbowTransform == null || _nearestEnemyTransform == null) return;
        var direction = _nearestEnemyTransform.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-10f) return;
        var look = VectorMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        CrossbowTransform.Rotation = Quaternion.Slerp(CrossbowTransform.Rotation, look, Mathf.Clamp01(RotationSpeed * Time.DeltaTime));
    }

    private IEnumerator SelectTarget()
    {
        while (true)
        {
            if (IsArmed)
            {
                bool none = _nearestEnemyTransform == null || !_nearestEnemyTransform.GameObject.IsAlive;
                bool switchedOff = !none && !_nearestEnemyTransform!.GameObject.ActiveInHierarchy;
                if ((!_isAttacking && none) || switchedOff) FindNearestEnemy();
            }
            yield return _delayCheckTarget;
        }
    }

    /// <summary>The nearest enemy shape in range; on equal distances the first one returned stays.</summary>
    public void FindNearestEnemy() =>
        _nearestEnemyTransform = NearestEnemy(Transform.Position, Construction?.GetAOERadius() ?? 0f, switchedOnOnly: false);

    private IEnumerator AttackRoutine()
    {
        bool first = true;
        while (true)
        {
            if (!first) _isAttacking = false;
            first = false;
            if (IsArmed && !_isAttacking && _nearestEnemyTransform != null && _nearestEnemyTransform.GameObject.IsAlive)
            {
                _isAttacking = true;
                AttacksStarted++;
                ConstructionAnimation?.Animator?.Play(AttackState, 0, 0f);
            }
            yield return _attackWait;
        }
    }

    /// <summary>On the animation's release: a bolt leaves only within a period in which an attack was started.</summary>
    public override void Attack()
    {
        if (!IsArmed || !_isAttacking || _nearestEnemyTransform == null || !_nearestEnemyTransform.GameObject.IsAlive) return;
        SpawnBullet();
    }

    public void SpawnBullet()
    {
        if (Bullet == null || _nearestEnemyTransform == null) return;
        LaunchBullet(Bullet, TransformStartBullet)?.ShootByTarget(Damage, _nearestEnemyTransform, BulletSpeed);
    }

    protected override void OnDestroy()
    {
        StopRoutine(_attackRoutine);
        StopRoutine(_targetRoutine);
        if (_listened != null) _listened.OnAttack -= Attack;
        _listened = null;
    }
}

/// <summary>Fires one toast toward a fixed aim point whenever an enemy touches it; no re-check.</summary>
public sealed class ConstructionTosterInteractor : ConstructionInteractor
{
    /// <summary>Editor data: the projectile template.</summary>
    public Template? Bullet { get; set; }
    /// <summary>Editor data: where the projectile leaves; the weapon itself when unset.</summary>
    public Transform? TransformStartBullet { get; set; }
    /// <summary>Editor data: the fixed aim point.</summary>
    public Transform? TransformTarget { get; set; }
    /// <summary>Editor data: flight time in seconds.</summary>
    public float BulletSpeed { get; set; } = 0.5f;
    /// <summary>Editor data: seconds between two attacks.</summary>
    public float AttackDelay { get; set; } = 0.3f;
    private WaitForSeconds? _delayAttack;
    private bool _isAttacking;

    public int Shots { get; private set; }

    protected override void Start() => _delayAttack = new WaitForSeconds(AttackDelay);

    protected override void HandleContact(Collider other)
    {
        if (_isAttacking || _delayAttack == null || !other.CompareTag(EnemyTag)) return;
        StartRoutine(Shot());
    }

    private IEnumerator Shot()
    {
        _isAttacking = true;
        Interact();
        SpawnBullet();
        yield return _delayAttack;
        _isAttacking = false;
    }

    public void SpawnBullet()
    {
        if (Bullet == null || TransformTarget == null) return;
        Shots++;
        LaunchBullet(Bullet, TransformStartBullet)?.ShootForward(Damage, TransformTarget, BulletSpeed);
    }
}

/// <summary>
/// Lobs a ball at the nearest switched-on enemy in range every <see cref="AttackDelay"/> seconds; the ball lands
/// where the enemy stood when it was thrown and splashes every enemy around.
/// </summary>
public sealed class ConstructionMixerInteractor : ConstructionInteractor
{
    /// <summary>Editor data: the projectile template.</summary>
    public Template? Bullet { get; set; }
    /// <summary>Editor data: where the projectile leaves; the weapon itself when unset.</summary>
    public Transform? TransformStartBullet { get; set; }
    private Transform? _nearestEnemyTransform;
    /// <summary>Editor data: units per second (flight time = distance ÷ speed).</summary>
    public float BulletSpeed { get; set; } = 8f;
    /// <summary>Editor data: radius of the splash where the ball lands.</summary>
    public float SplashDamageRadius { get; set; } = 3f;
    /// <summary>Editor data: the top of the ball's arc above its path.</summary>
    public float JumpHeight { get; set; } = 5f;
    /// <summary>Editor data: seconds between two attacks.</summary>
    public float AttackDelay { get; set; } = 1f;
    private readonly WaitForSeconds _delayCheckTarget = new(0.3f);
    private WaitForSeconds? _attackDelayTime;
    private bool _isAttacking;
    private Routine? _attackRoutine;
    private Routine? _targetRoutine;

    public Transform? Target => _nearestEnemyTransform;

    public int Throws { get; private set; }

    protected override void Start()
    {
        _attackDelayTime = new WaitForSeconds(AttackDelay);
        _attackRoutine = StartRoutine(AttackRoutine());
        _targetRoutine = StartRoutine(SelectTarget());
    }

    private bool TargetOn => _nearestEnemyTransform != null && _nearestEnemyTransform.GameObject.ActiveInHierarchy;

    private IEnumerator SelectTarget()
    {
        while (true)
        {
            if (IsArmed)
            {
                var target = _nearestEnemyTransform;
                bool none = target == null || !target.GameObject.IsAlive;
                bool switchedOff = !none && !target!.GameObject.ActiveInHierarchy;
                bool outOfRange = !none && Vector3.Distance(target!.Position, Transform.Position) > Radius;
                if ((!_isAttacking && none) || switchedOff || outOfRange) FindNearestEnemy();
            }
            yield return _delayCheckTarget;
        }
    }

    private float Radius => Construction?.GetAOERadius() ?? 0f;

    public void FindNearestEnemy() => _nearestEnemyTransform = NearestEnemy(Transform.Position, Radius, switchedOnOnly: true);

    private IEnumerator AttackRoutine()
    {
        bool first = true;
        while (true)
        {
            if (!first) _isAttacking = false;
            first = false;
            if (IsArmed && !_isAttacking && TargetOn)
            {
                _isAttacking = true;
                Attack();
            }
            yield return _attackDelayTime;
        }
    }

    public override void Attack()
    {
        if (!IsArmed || !_isAttacking || !TargetOn) return;
        SpawnBullet();
    }

    public void SpawnBullet()
    {
        if (Bullet == null || _nearestEnemyTransform == null) return;
        Throws++;
        LaunchBullet(Bullet, TransformStartBullet)?.ShootBallisticTraectory(Damage, SplashDamageRadius, JumpHeight, _nearestEnemyTransform, BulletSpeed, VFXType.mixerSplash);
    }

    /// <summary>Drops a target that died and looks again; nothing subscribes it.</summary>
    public void HandleTargetDeath(KitchenSiege.Game.Combat.IDamagable damagable)
    {
        damagable.OnDied -= HandleTargetDeath;
        _nearestEnemyTransform = null;
        FindNearestEnemy();
    }

    protected override void OnDestroy()
    {
        StopRoutine(_attackRoutine);
        StopRoutine(_targetRoutine);
    }
}

/// <summary>Spins the mixer's inner part for as long as the construction exists.</summary>
public sealed class MixerInnerRotator : Behaviour
{
    /// <summary>Editor data: seconds per loop.</summary>
    public float RotationSpeed { get; set; } = 1f;
    /// <summary>Editor data: end angles of one loop.</summary>
    public Vector3 RotationAxis { get; set; } = new(0f, 360f, 0f);
    /// <summary>Editor data: the part that spins.</summary>
    public Transform? RotationObject { get; set; }
    private Tween? _rotationTween;

    protected override void Start()
    {
        if (RotationObject == null) return;
        var start = RotationObject.EulerAngles;
        _rotationTween = RotationObject.DoRotate(start + RotationAxis, RotationSpeed, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        if (_rotationTween != null && _rotationTween.IsActive) _rotationTween.Kill();
    }
}
