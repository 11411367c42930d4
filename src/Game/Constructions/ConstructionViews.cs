using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The crossbow's head as its animator plays: the "Attack" clip recoils the stock and hides the loaded bolt
/// from the release, which the clip's event marks, until the clip ends and the bow is loaded again.
/// </summary>
public sealed class CrossbowPoseView : Behaviour
{
    public const float AttackLength = 0.5f;
    /// <summary>The moment of release within the clip, where its event calls <c>RunAttack</c>.</summary>
    public const float ReleaseTime = 0.2f;
    private const float RecoilDistance = 0.16f;
    // Hashed once: every crossbow reads its state each frame.
    private static readonly int AttackHash = Animator.StringToHash(ConstructionCrossbowInteractor.AttackState);

    public Animator? Animator;
    public Transform? Recoil;
    public GameObject? LoadedBolt;

    public static RuntimeAnimatorController CreateController()
    {
        var c = new AnimatorController("Crossbow");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var clip = new AnimationClip(ConstructionCrossbowInteractor.AttackState, AttackLength);
        clip.AddEvent(ReleaseTime, nameof(ConstructionAnimation.RunAttack));
        var attack = layer.AddState(ConstructionCrossbowInteractor.AttackState, clip);
        layer.DefaultState = idle;
        attack.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    protected override void LateUpdate()
    {
        if (Animator == null || Recoil == null) return;
        var state = Animator.GetCurrentStateInfo(0);
        float release = ReleaseTime / AttackLength;
        float kick = 0f;
        bool loaded = true;
        if (state.ShortNameHash == AttackHash)
        {
            float phase = state.Phase;
            loaded = phase < release;
            if (!loaded) kick = MathF.Sin((phase - release) / (1f - release) * MathF.PI);
        }
        Recoil.LocalPosition = new Vector3(0f, 0f, -RecoilDistance * kick);
        if (LoadedBolt != null && LoadedBolt.ActiveSelf != loaded) LoadedBolt.SetActive(loaded);
    }
}

/// <summary>The toaster's shot: the lever snaps down and back as the toast pops.</summary>
public sealed class ToasterPopAnimator : ConstructionAnimation
{
    /// <summary>Editor data: the lever that snaps down as the toast pops.</summary>
    public Transform? Lever { get; set; }

    public override void RunAttack()
    {
        if (Lever == null) return;
        Lever.DoComplete();
        Lever.DoPunchPosition(new Vector3(0f, -0.18f, 0f), 0.3f, vibrato: 2, elasticity: 0.5f);
    }

    protected override void OnDestroy() => Lever?.DoKill();
}

/// <summary>A mixer touched by an enemy gives the dough in its bowl a quick bounce.</summary>
public sealed class MixerBowlAnimator : ConstructionAnimation
{
    /// <summary>Editor data: the bowl that bounces.</summary>
    public Transform? Bowl { get; set; }

    public override void RunAttack()
    {
        if (Bowl == null) return;
        Bowl.DoComplete();
        Bowl.DoPunchPosition(new Vector3(0f, 0.08f, 0f), 0.25f, vibrato: 3);
    }
}
