using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>The state machine's view of an enemy's animation controller: walking, walking speed, attack.</summary>
public sealed class EnemyAnimatorController : Behaviour
{
    public readonly int MoveSpeedVelocity = Animator.StringToHash("MoveSpeedVelocity");
    public readonly int IsMoving = Animator.StringToHash("IsMoving");
    public readonly int AttackTrigger = Animator.StringToHash("AttackTrigger");

    /// <summary>Editor data: the enemy's animation controller (taken from the object when unset).</summary>
    public Animator? Animator { get; set; }

    protected override void Awake() => Animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    public void SetMove(bool isMoving) => Animator?.SetBool(IsMoving, isMoving);

    public void UpdateMoveSpeedVelocity(float moveSpeed) => Animator?.SetFloat(MoveSpeedVelocity, moveSpeed);

    public void TriggerAttack() => Animator?.SetTrigger(AttackTrigger);

    /// <summary>
    /// The controller every enemy kind plays: idle, a walk whose pace follows "MoveSpeedVelocity", and an attack
    /// fired by "AttackTrigger" that returns to idle when its clip ends.
    /// </summary>
    public static AnimatorController CreateController(float attackClipLength = 0.6f)
    {
        var c = new AnimatorController("Enemy");
        c.AddParameter("MoveSpeedVelocity", AnimatorControllerParameterType.Float);
        c.AddParameter("IsMoving", AnimatorControllerParameterType.Bool);
        c.AddParameter("AttackTrigger", AnimatorControllerParameterType.Trigger);

        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState(IdleState, new AnimationClip("Idle", 1.6f, loop: true));
        var walk = layer.AddState(WalkState, new AnimationClip("Walk", 0.8f, loop: true));
        walk.SpeedParameter = "MoveSpeedVelocity";
        var attack = layer.AddState(AttackState, new AnimationClip("Attack", attackClipLength));
        layer.DefaultState = idle;

        idle.AddTransition(walk).When("IsMoving");
        walk.AddTransition(idle).WhenNot("IsMoving");
        layer.AddAnyStateTransition(attack).When("AttackTrigger");
        attack.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string AttackState = "Attack";
}
