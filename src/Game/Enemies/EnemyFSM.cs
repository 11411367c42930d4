using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// The enemy's state machine: walk to the gate, then hit it at a fixed rhythm. The states are made once per
/// instance and reused for every life of a pooled enemy.
/// </summary>
public sealed class EnemyFSM : Behaviour
{
    /// <summary>Where the enemy is sent: written by the factory, read when a construction drag begins or ends.</summary>
    public Vector3 cachedEnemyEndPosition;

    private EnemyState? _currentState;
    private EnemyStateType _currentType;
    private Dictionary<EnemyStateType, EnemyState> _states = new(3);

    /// <summary>Editor data: the navigation agent (taken from the object when unset).</summary>
    public NavMeshAgent? Agent { get; set; }

    /// <summary>Editor data: the animation adapter (taken from the object when unset).</summary>
    public EnemyAnimatorController? AnimatorController { get; set; }

    public EnemyMoveSetup MoveData { get; set; } = new();
    public EnemyAttackSetup AttackData { get; set; } = new();

    /// <summary>The state the enemy is in; <see cref="EnemyStateType.NONE"/> between lives.</summary>
    public EnemyStateType CurrentStateType => _currentState == null ? EnemyStateType.NONE : _currentType;

    public EnemyState? CurrentState => _currentState;

    protected override void Awake() => Setup();

    private void Setup()
    {
        Agent ??= GetComponent<NavMeshAgent>();
        AnimatorController ??= GetComponent<EnemyAnimatorController>();
        var idle = new EnemyIdleState();
        var move = new EnemyMoveState(Agent, MoveData);
        var attack = new EnemyAttackState(AttackData);
        idle.Initialize(this, AnimatorController);
        move.Initialize(this, AnimatorController);
        attack.Initialize(this, AnimatorController);
        _states = new Dictionary<EnemyStateType, EnemyState>(3)
        {
            [EnemyStateType.IDLE] = idle,
            [EnemyStateType.MOVE] = move,
            [EnemyStateType.ATTACK] = attack,
        };
    }

    protected override void Update() => _currentState?.OnUpdate();

    protected override void OnDisable() => Exit();

    /// <summary>Leave the current state and enter the one filed under <paramref name="enemyStateType"/>.</summary>
    public void ChangeState(EnemyStateType enemyStateType, IEnemyStateData? payloadData)
    {
        _currentState?.OnExit();
        if (!_states.TryGetValue(enemyStateType, out var next))
        {
            // NONE has no state: asking for it just leaves the current one.
            _currentState = null;
            return;
        }
        _currentState = next;
        _currentType = enemyStateType;
        next.OnEnter(payloadData);
    }

    public void Exit()
    {
        _currentState?.OnExit();
        _currentState = null;
    }

    public void RefreshTargetAndGo() => Agent?.SetDestination(cachedEnemyEndPosition);
}
