using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// Picks the nearest enemy in its detection radius and keeps it until it is switched off, turns toward it and
/// plays "Attack" every <see cref="_attackDelay"/> seconds; the bolt leaves when the clip releases.
/// </summary>
public sealed class ConstructionCrossbowInteractor : ConstructionInteractor
{
    public const string AttackState = "Attack";

    private static readonly Collider[] Hits = new Collider[64];

    public Template? _bullet;
    public Transform? _transformStartBullet;
    public float _bulletSpeed = 5f;
    public Transform? _crossbowTransform;
    private Transform? _nearestEnemyTransform;
    public ConstructionAnimation? _constructionAnimation;
    public float _rotationSpeed = 5f;
    public float _attackDelay = 1f;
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
        _attackWait = new WaitForSeconds(_attackDelay);
        _attackRoutine = StartRoutine(AttackRoutine());
        _targetRoutine = StartRoutine(SelectTarget());
        _listened = _constructionAnimation;
        if (_listened != null) _listened.OnAttack += Attack;
    }

    protected override void Update()
    {
        if (IsArmed && _nearestEnemyTransform != null) RotateTowardsEnemy();
    }

    public void RotateTowardsEnemy()
    {
        if (_crossbowTransform == null || _nearestEnemyTransform == null) return;
        var direction = _nearestEnemyTransform.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-10f) return;
        var look = VectorMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        _crossbowTransform.Rotation = Quaternion.Slerp(_crossbowTransform.Rotation, look, Mathf.Clamp01(_rotationSpeed * Time.DeltaTime));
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
    public void FindNearestEnemy()
    {
        _nearestEnemyTransform = null;
        var position = Transform.Position;
        float radius = _construction?.GetAOERadius() ?? 0f;
        int count = Physics.OverlapSphereNonAlloc(position, radius, Hits, Physics.AllLayers, QueryTriggerInteraction.Collide);
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var shape = Hits[i];
            Hits[i] = null!;
            if (!shape.CompareTag(EnemyTag)) continue;
            float d = Vector3.DistanceSquared(shape.Transform.Position, position);
            if (d < best)
            {
                best = d;
                _nearestEnemyTransform = shape.Transform;
            }
        }
    }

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
                _constructionAnimation?.animator?.Play(AttackState, 0, 0f);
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
        if (_bullet == null || _nearestEnemyTransform == null) return;
        var start = _transformStartBullet != null ? _transformStartBullet.Position : Transform.Position;
        var bolt = _bullet.Instantiate(start, Quaternion.Identity).GetComponent<BulletController>();
        bolt?.ShootByTarget(Damage, _nearestEnemyTransform, _bulletSpeed);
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
    public Template? _bullet;
    public Transform? _transformStartBullet;
    /// <summary>Editor data: the fixed aim point.</summary>
    public Transform? _transformTarget;
    /// <summary>Flight time in seconds.</summary>
    public float _bulletSpeed = 0.5f;
    public float _attackDelay = 0.3f;
    private WaitForSeconds? _delayAttack;
    private bool _isAttacking;

    public int Shots { get; private set; }

    protected override void Start() => _delayAttack = new WaitForSeconds(_attackDelay);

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
        if (_bullet == null || _transformTarget == null) return;
        Shots++;
        var start = _transformStartBullet != null ? _transformStartBullet.Position : Transform.Position;
        var toast = _bullet.Instantiate(start, Quaternion.Identity).GetComponent<BulletController>();
        toast?.ShootForward(Damage, _transformTarget, _bulletSpeed);
    }
}

/// <summary>
/// Lobs a ball at the nearest switched-on enemy in range every <see cref="_attackDelay"/> seconds; the ball lands
/// where the enemy stood when it was thrown and splashes every enemy around.
/// </summary>
public sealed class ConstructionMixerInteractor : ConstructionInteractor
{
    private static readonly Collider[] Hits = new Collider[64];

    public Template? _bullet;
    public Transform? _transformStartBullet;
    private Transform? _nearestEnemyTransform;
    /// <summary>Units per second: flight time = distance ÷ speed.</summary>
    public float _bulletSpeed = 8f;
    public float _splashDamageRadius = 3f;
    public float _jumpHeigth = 5f;
    public float _attackDelay = 1f;
    private readonly WaitForSeconds _delayCheckTarget = new(0.3f);
    private WaitForSeconds? _attackDelayTime;
    private bool _isAttacking;
    private Routine? _attackRoutine;
    private Routine? _targetRoutine;

    public Transform? Target => _nearestEnemyTransform;

    public int Throws { get; private set; }

    protected override void Start()
    {
        _attackDelayTime = new WaitForSeconds(_attackDelay);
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

    private float Radius => _construction?.GetConstructionData().detectionRadius ?? 0f;

    public void FindNearestEnemy()
    {
        _nearestEnemyTransform = null;
        var position = Transform.Position;
        int count = Physics.OverlapSphereNonAlloc(position, Radius, Hits, Physics.AllLayers, QueryTriggerInteraction.Collide);
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var shape = Hits[i];
            Hits[i] = null!;
            if (!shape.CompareTag(EnemyTag) || !shape.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(shape.Transform.Position, position);
            if (d < best)
            {
                best = d;
                _nearestEnemyTransform = shape.Transform;
            }
        }
    }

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
        if (_bullet == null || _nearestEnemyTransform == null) return;
        Throws++;
        var start = _transformStartBullet != null ? _transformStartBullet.Position : Transform.Position;
        var ball = _bullet.Instantiate(start, Quaternion.Identity).GetComponent<BulletController>();
        ball?.ShootBallisticTraectory(Damage, _splashDamageRadius, _jumpHeigth, _nearestEnemyTransform, _bulletSpeed, VFXType.mixerSplash);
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
    /// <summary>Seconds per loop.</summary>
    public float _rotationSpeed = 1f;
    /// <summary>End angles of one loop.</summary>
    public Vector3 _rotationAxis = new(0f, 360f, 0f);
    public Transform? _rotationOnbject;
    private Tween? _rotationTween;

    protected override void Start()
    {
        if (_rotationOnbject == null) return;
        var start = _rotationOnbject.EulerAngles;
        _rotationTween = _rotationOnbject.DoRotate(start + _rotationAxis, _rotationSpeed, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        if (_rotationTween != null && _rotationTween.IsActive) _rotationTween.Kill();
    }
}
