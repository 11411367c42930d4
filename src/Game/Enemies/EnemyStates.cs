using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>A state of the enemy state machine, entered with a typed payload.</summary>
public abstract class EnemyState
{
    protected EnemyFSM EnemyFsm = null!;
    protected EnemyAnimatorController? AnimatorController;

    public virtual void Initialize(EnemyFSM enemyFsm, EnemyAnimatorController? animatorController)
    {
        EnemyFsm = enemyFsm;
        AnimatorController = animatorController;
    }

    public abstract void OnEnter(IEnemyStateData? payloadData);
    public abstract void OnUpdate();
    public abstract void OnExit();
}

/// <summary>Nothing leads here; it does nothing.</summary>
public sealed class EnemyIdleState : EnemyState
{
    public override void OnEnter(IEnemyStateData? payloadData) { }
    public override void OnUpdate() { }
    public override void OnExit() { }
}

/// <summary>Walks the navigation floor to the destination; close enough, it turns to attacking the gate.</summary>
public sealed class EnemyMoveState : EnemyState
{
    private readonly NavMeshAgent? _agent;
    private readonly EnemyMoveSetup _moveData;
    private Vector3 _destination;
    // Boxed once per gate and handed over on every arrival: the payload only names the gate.
    private IEnemyStateData? _attackPayload;
    private IDamagable? _attackTarget;

    public EnemyMoveState(NavMeshAgent? agent, EnemyMoveSetup moveData)
    {
        _agent = agent;
        _moveData = moveData;
        if (_agent != null) _agent.Speed = moveData.MoveSpeed;
    }

    public Vector3 Destination => _destination;

    public override void OnEnter(IEnemyStateData? payloadData)
    {
        if (_agent != null) _agent.Enabled = true;
        AnimatorController?.SetMove(true);
        if (payloadData is EnemyMoveStateData move)
        {
            _destination = move.Destination;
            _agent?.SetDestination(_destination);
        }
    }

    public override void OnUpdate()
    {
        float speed = _agent == null ? 0f : _agent.Velocity.Length();
        AnimatorController?.UpdateMoveSpeedVelocity(Mathf.Clamp(_moveData.AnimationVelocityMultiplier * speed, 0f, _moveData.ClampedAnimationVelocity));

        var position = (_agent != null ? _agent.Transform : EnemyFsm.Transform).Position;
        if (Vector3.Distance(position, _destination) <= _moveData.StoppingDistance)
            EnemyFsm.ChangeState(EnemyStateType.ATTACK, AttackPayload(Context.Instance?.WorldService?.Gates));
    }

    private IEnemyStateData AttackPayload(IDamagable? gates)
    {
        if (_attackPayload == null || !ReferenceEquals(_attackTarget, gates))
        {
            _attackPayload = new EnemyAttackStateData(gates);
            _attackTarget = gates;
        }
        return _attackPayload;
    }

    public override void OnExit()
    {
        AnimatorController?.SetMove(false);
        if (_agent != null) _agent.Enabled = false;
    }
}

/// <summary>Hits the target every attack delay of game time, the first hit at once.</summary>
public sealed class EnemyAttackState : EnemyState
{
    private readonly EnemyAttackSetup _attackData;
    private IDamagable? _damageable;
    private float _timer;

    public EnemyAttackState(EnemyAttackSetup attackData) => _attackData = attackData;

    public IDamagable? Target => _damageable;

    public override void OnEnter(IEnemyStateData? payloadData)
    {
        if (payloadData is EnemyAttackStateData attack) _damageable = attack.Damageable;
        // Face the own spot at the gate, so the lunge goes straight at the door rather than at its middle.
        if (_damageable.Exists())
        {
            var t = EnemyFsm.Transform;
            var to = EnemyFsm.cachedEnemyEndPosition - t.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) t.Rotation = VectorMath.LookRotation(to, VectorMath.Up);
        }
    }

    public override void OnUpdate()
    {
        if (_timer <= 0f)
        {
            _timer = _attackData.AttackDelay;
            AnimatorController?.TriggerAttack();
            if (_damageable.Exists()) _damageable!.TakeDamage(_attackData.Damage);
        }
        _timer -= Time.DeltaTime;
    }

    public override void OnExit() { }
}
