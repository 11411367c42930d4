using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>Thrusts the trap's spikes up and back; a thrust under way is cut off by the next.</summary>
public sealed class ConstructionSpikeAnimator : ConstructionAnimation
{
    /// <summary>Editor data: the spikes that thrust.</summary>
    public GameObject? ObjSpike { get; set; }
    /// <summary>Editor data: local height of the spikes at rest.</summary>
    public float YStartPosition { get; set; }
    /// <summary>Editor data: local height of the spikes at the top of a thrust.</summary>
    public float YEndPosition { get; set; }
    /// <summary>Editor data: length of each half of the thrust, in seconds.</summary>
    public float Speed { get; set; } = 0.15f;

    public override void Initialize() { }

    public override void RunAttack() => MoveUpAndDown();

    public override void RunIdle() { }

    public void MoveUpAndDown()
    {
        if (ObjSpike == null) return;
        var t = ObjSpike.Transform;
        t.DoKill();
        t.DoLocalMoveY(YEndPosition, Speed).SetEase(Ease.OutQuart)
            .OnComplete(() => t.DoLocalMoveY(YStartPosition, Speed).SetEase(Ease.InQuart).OnComplete(RunIdle));
    }

    protected override void OnDestroy() => ObjSpike?.Transform.DoKill();
}

/// <summary>Gives the blades one spin, then lets them run down to rest.</summary>
public sealed class ConstructionBladesAnimator : ConstructionAnimation
{
    /// <summary>Editor data: the blades that spin.</summary>
    public GameObject? ObjBlades { get; set; }
    public Vector3 rotationAxis = new(0f, 1f, 0f);
    public RotateMode rotateMode = RotateMode.Fast;
    /// <summary>Nothing reads it.</summary>
    public float minRotationSpeed = 10f;
    public readonly float stopDuration = 1f;
    public readonly float rotationDuration = 1.5f;
    public Tween? rotationTween;

    public override void Initialize() { }

    public override void RunAttack() => Rotate();

    public override void RunIdle() { }

    public void Rotate()
    {
        if (ObjBlades == null) return;
        StopRotate();
        rotationTween = ObjBlades.Transform.DoRotate(rotationAxis * 360f, rotationDuration, rotateMode)
            .SetEase(Ease.Linear).SetLoops(1).OnComplete(StopRotation);
    }

    public void StopRotate() => ObjBlades?.Transform.DoKill();

    public void StopRotation()
    {
        if (rotationTween == null || !rotationTween.IsActive) return;
        rotationTween.Kill();
        StartRoutine(SmoothStop());
    }

    private IEnumerator SmoothStop()
    {
        float elapsed = 0f;
        while (elapsed < stopDuration && ObjBlades != null)
        {
            float t = Mathf.Clamp01(elapsed / stopDuration);
            ObjBlades.Transform.Rotate(rotationAxis, 180f * rotationAxis.Y * (1f - t) * Time.DeltaTime, Space.Self);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    protected override void OnDestroy() => ObjBlades?.Transform.DoKill();
}

/// <summary>Swings one of the hammer's two mallets down and back and raises dust where it hits.</summary>
public sealed class ConstructionHammerAnim : ConstructionAnimation
{
    /// <summary>Editor data: the first mallet.</summary>
    public GameObject? Hammer1 { get; set; }
    /// <summary>Editor data: the second mallet.</summary>
    public GameObject? Hammer2 { get; set; }
    /// <summary>Editor data: where the first mallet raises dust.</summary>
    public Transform? LeftDustPoint { get; set; }
    /// <summary>Editor data: where the second mallet raises dust.</summary>
    public Transform? RightDustPoint { get; set; }
    /// <summary>Editor data: local angles of a mallet at rest.</summary>
    public Vector3 StartRotation { get; set; }
    /// <summary>Editor data: local angles of the second mallet down.</summary>
    public Vector3 OffsetRotationLeft { get; set; }
    /// <summary>Editor data: local angles of the first mallet down.</summary>
    public Vector3 OffsetRotationRight { get; set; }
    /// <summary>Editor data: length of each half of a swing, in seconds.</summary>
    public float Speed { get; set; } = 0.15f;
    private IVFXService? _vfxService;

    protected override void Start() => _vfxService = Context.Instance?.VFXService;

    public void AttackLeft() => Swing(Hammer1, OffsetRotationRight, StartRotation, LeftDustPoint);

    public void AttackRight() => Swing(Hammer2, OffsetRotationLeft, StartRotation, RightDustPoint);

    private void Swing(GameObject? hammer, Vector3 down, Vector3 back, Transform? dust)
    {
        if (hammer == null) return;
        var t = hammer.Transform;
        t.DoKill();
        t.DoLocalRotate(down, Speed).SetEase(Ease.OutQuart).OnComplete(() =>
        {
            if (dust != null) (_vfxService ?? Context.Instance?.VFXService)?.SpawnDustVFX(dust.Position, VectorMath.Euler(-90f, 0f, 0f));
            t.DoLocalRotate(back, Speed).SetEase(Ease.InQuart);
        });
    }

    protected override void OnDestroy()
    {
        Hammer1?.Transform.DoKill();
        Hammer2?.Transform.DoKill();
    }
}
