/*
 * Builds the animator state machine for the chef and turns its current state into movement of a
 * figure made of primitives. CreateController defines the parameters, states and transitions;
 * PlayerPoseView then reads which state is playing and how far along it is, and computes the
 * matching offsets and angles in LateUpdate. The two halves are tied by the state name constants,
 * which the view hashes and compares. Neither class sets the animator's parameters. Configure must
 * have supplied the transforms before Awake records their rest pose, since each frame's pose is
 * built on that rest.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Player;

/// <summary>
/// The chef's animation set: a base layer that idles, runs while "Movement" is up, falls on "Death" and stands
/// up again once "IsAlive" is back; and an upper-body layer, off until an attack weighs it in, that throws on
/// "Attack" with the clip the weapon brings.
/// </summary>
public static class ChefAnimator
{
    public const string AttackSpeedKey = "AttackSpeed";
    public const string AliveKey = "IsAlive";
    public const string MovementKey = "Movement";
    public const string AttackKey = "Attack";
    public const string DeathKey = "Death";
    public const string HitKey = "Hit";
    public const string AttackClipName = "ChefThrow";
    public const string BodyLayerName = "UpperBody";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string DeathState = "Death";
    public const string StandUpState = "StandUp";
    public const string HitState = "Hit";
    public const string EmptyState = "Empty";
    public const string ThrowState = "Throw";

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Chef");
        // Starts at 1 so that the throw, whose speed follows this parameter, plays at its normal
        // rate until another value is set.
        c.AddParameter(AttackSpeedKey, AnimatorControllerParameterType.Float).DefaultFloat = 1f;
        c.AddParameter(AliveKey, AnimatorControllerParameterType.Bool).DefaultBool = true;
        c.AddParameter(MovementKey, AnimatorControllerParameterType.Float);
        c.AddParameter(AttackKey, AnimatorControllerParameterType.Trigger);
        c.AddParameter(DeathKey, AnimatorControllerParameterType.Trigger);
        c.AddParameter(HitKey, AnimatorControllerParameterType.Trigger);

        var body = c.AddLayer("Base Layer");
        var idle = body.AddState(IdleState, new AnimationClip("ChefIdle", 1.8f, loop: true));
        var run = body.AddState(RunState, new AnimationClip("ChefRun", 0.45f, loop: true));
        var death = body.AddState(DeathState, new AnimationClip("ChefFall", 0.5f));
        var standUp = body.AddState(StandUpState, new AnimationClip("ChefStandUp", 0.6f));
        var hit = body.AddState(HitState, new AnimationClip("ChefHit", 0.3f));
        body.DefaultState = idle;
        // Both movement transitions compare with 0.1, so a value of exactly 0.1 fires neither and
        // the current state stays.
        idle.AddTransition(run).WhenGreater(MovementKey, 0.1f);
        run.AddTransition(idle).WhenLess(MovementKey, 0.1f);
        var toDeath = body.AddAnyStateTransition(death).When(DeathKey);
        // A further death trigger during the fall must not restart it from the upright pose.
        toDeath.CanTransitionToSelf = false;
        // Leaves the fall as soon as "IsAlive" is true, so that flag has to be lowered for a
        // death; if it stayed up, the chef would begin to rise at once.
        death.AddTransition(standUp).When(AliveKey);
        standUp.AddTransition(idle).AfterExitTime(1f);
        // Needs the trigger and "IsAlive" together, so a hit cannot pull a dead chef out of the
        // fall.
        body.AddAnyStateTransition(hit).When(HitKey).When(AliveKey);
        hit.AddTransition(idle).AfterExitTime(1f);

        var upper = c.AddLayer(BodyLayerName, defaultWeight: 0f);
        var empty = upper.AddState(EmptyState);
        var throwing = upper.AddState(ThrowState, new AnimationClip(AttackClipName, 0.6f));
        throwing.SpeedParameter = AttackSpeedKey;
        upper.DefaultState = empty;
        upper.AddAnyStateTransition(throwing).When(AttackKey);
        throwing.AddTransition(empty).AfterExitTime(1f);
        return c;
    }
}

/// <summary>
/// Poses the chef's primitive figure from the animator's states: a bobbing run with swinging arms, the throw of
/// the upper layer (wind up behind the head, release half-way, follow through), a fall backwards at death and
/// standing up at revive. Only the figure and the throwing arm move; the model's facing stays the view's.
/// </summary>
public sealed class PlayerPoseView : Behaviour
{
    /// <summary>
    /// Hashed once here and compared as integers each frame. Idle has no hash because it takes the
    /// final else branch in LateUpdate.
    /// </summary>
    private static readonly int RunHash = Animator.StringToHash(ChefAnimator.RunState);
    private static readonly int DeathHash = Animator.StringToHash(ChefAnimator.DeathState);
    private static readonly int StandUpHash = Animator.StringToHash(ChefAnimator.StandUpState);
    private static readonly int HitHash = Animator.StringToHash(ChefAnimator.HitState);
    private static readonly int ThrowHash = Animator.StringToHash(ChefAnimator.ThrowState);

    /// <summary>
    /// Shared by the fall and the standing up, so that one ends at the angle where the other
    /// begins.
    /// </summary>
    private const float FallDegrees = -85f;

    private Animator? _animator;
    private Transform? _figure;
    private Transform? _throwingArm;
    private Transform? _otherArm;
    private Vector3 _figureRest;
    private Quaternion _armRest = Quaternion.Identity;
    private Quaternion _otherArmRest = Quaternion.Identity;

    public void Configure(Animator animator, Transform figure, Transform throwingArm, Transform? otherArm)
    {
        _animator = animator;
        _figure = figure;
        _throwingArm = throwingArm;
        _otherArm = otherArm;
    }

    /// <summary>
    /// Every pose is added to these values. A part not configured by now keeps a zero or identity
    /// rest and would jump to it once posed.
    /// </summary>
    protected override void Awake()
    {
        if (_figure != null) _figureRest = _figure.LocalPosition;
        if (_throwingArm != null) _armRest = _throwingArm.LocalRotation;
        if (_otherArm != null) _otherArmRest = _otherArm.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (_animator == null || _figure == null) return;
        // The fall eases in by phase: half-way, Ease01 gives 0.75 and the pitch is -63.75 degrees.
        // Standing up runs the same curve back, so half-way it is at -21.25.
        var state = _animator.GetCurrentStateInfo(0);
        float phase = state.Phase;
        float lift = 0f, pitch = 0f, armSwing = 0f;

        if (state.ShortNameHash == RunHash)
        {
            lift = ProceduralPose.Bob(phase, 0.12f);
            pitch = 6f;
            armSwing = ProceduralPose.Sway(phase, 30f);
        }
        else if (state.ShortNameHash == DeathHash) pitch = FallDegrees * Ease01(phase);
        else if (state.ShortNameHash == StandUpHash) pitch = FallDegrees * (1f - Ease01(phase));
        else if (state.ShortNameHash == HitHash) pitch = -12f * ProceduralPose.Pulse(phase, 0.3f);
        else lift = 0.015f * MathF.Sin(phase * 2f * MathF.PI);

        // Set from the rest position rather than added to the current one, so the offsets do not
        // build up from frame to frame.
        _figure.LocalPosition = _figureRest + new Vector3(0f, lift, 0f);
        _figure.LocalRotation = VectorMath.Euler(pitch, 0f, 0f);

        // Without an active throw, the throwing arm keeps the run's swing, or zero in the other
        // states.
        float throwSwing = armSwing;
        // With a single layer the index becomes -1, which skips the lookup of a layer that does
        // not exist.
        int upper = _animator.LayerCount > 1 ? 1 : -1;
        if (upper > 0 && _animator.GetLayerWeight(upper) > 0f)
        {
            var top = _animator.GetCurrentStateInfo(upper);
            if (top.ShortNameHash == ThrowHash)
            {
                float p = top.Phase;
                // Each half of the throw is stretched to its own 0 to 1 range: phases 0.25 and
                // 0.75 both pass 0.5 to Pulse. The sign flips at the middle, from up to 130
                // degrees one way to up to 40 the other.
                throwSwing = p < 0.5f ? -ProceduralPose.Pulse(p * 2f, 0.7f) * 130f : ProceduralPose.Pulse((p - 0.5f) * 2f, 0.25f) * 40f;
            }
        }
        if (_throwingArm != null) _throwingArm.LocalRotation = _armRest * VectorMath.Euler(throwSwing, 0f, 0f);
        // Takes the opposite of the run swing and ignores the throw, so this arm keeps running
        // while the other throws.
        if (_otherArm != null) _otherArm.LocalRotation = _otherArmRest * VectorMath.Euler(-armSwing, 0f, 0f);
    }

    /// <summary>
    /// Fast at first and slow at the end: 0.5 gives 0.75. The clamp holds the result at 1 when the
    /// phase passes 1.
    /// </summary>
    private static float Ease01(float t)
    {
        t = Mathf.Clamp01(t);
        return 1f - (1f - t) * (1f - t);
    }
}
