using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// Poses an enemy's primitive body from its animation state: a walk bobs, sways and leans into the stride, an
/// attack lunges forward and snaps back, idling breathes. Only the body moves; the root stays the agent's.
/// </summary>
public sealed class EnemyPoseView : Behaviour
{
    private static readonly int WalkHash = Animator.StringToHash(EnemyAnimatorController.WalkState);
    private static readonly int AttackHash = Animator.StringToHash(EnemyAnimatorController.AttackState);

    private Vector3 _restPosition;
    private Vector3 _restScale = Vector3.One;

    public Animator? Animator { get; set; }
    public Transform? Body { get; set; }

    public float BobHeight { get; set; } = 0.12f;
    public float SwayDegrees { get; set; } = 6f;
    public float LeanDegrees { get; set; } = 8f;
    public float LungeDistance { get; set; } = 0.35f;
    public float LungeDegrees { get; set; } = 22f;
    /// <summary>How much the body flattens at the height of a lunge (0: not at all).</summary>
    public float Squash { get; set; } = 0.12f;

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        if (Body != null)
        {
            _restPosition = Body.LocalPosition;
            _restScale = Body.LocalScale;
        }
    }

    protected override void LateUpdate()
    {
        if (Animator == null || Body == null) return;
        var info = Animator.GetCurrentStateInfo(0);
        float phase = info.Phase;
        float lift = 0f, forward = 0f, pitch = 0f, roll = 0f, stretch = 1f, widen = 1f;

        if (info.ShortNameHash == WalkHash)
        {
            lift = ProceduralPose.Bob(phase, BobHeight);
            roll = ProceduralPose.Sway(phase, SwayDegrees);
            pitch = LeanDegrees;
        }
        else if (info.ShortNameHash == AttackHash)
        {
            float p = ProceduralPose.Pulse(phase, 0.3f);
            forward = p * LungeDistance;
            pitch = p * LungeDegrees;
            stretch = 1f - p * Squash;
            widen = 1f + p * Squash * 0.5f;
        }
        else
        {
            stretch = 1f + 0.03f * MathF.Sin(phase * 2f * MathF.PI);
        }

        Body.LocalPosition = _restPosition + new Vector3(0f, lift, forward);
        Body.LocalRotation = VectorMath.Euler(new Vector3(pitch, 0f, roll));
        Body.LocalScale = new Vector3(_restScale.X * widen, _restScale.Y * stretch, _restScale.Z * widen);
    }
}
