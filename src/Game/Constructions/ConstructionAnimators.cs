using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>Thrusts the trap's spikes up and back; a thrust under way is cut off by the next.</summary>
public sealed class ConstructionSpikeAnimator : ConstructionAnimation
{
    public GameObject? _objSpike;
    public float _yStartPosition;
    public float _yEndPosition;
    /// <summary>Length of each half of the thrust, in seconds.</summary>
    public float _speed = 0.15f;

    public override void Initialize() { }

    public override void RunAttack() => MoveUpAndDown();

    public override void RunIdle() { }

    public void MoveUpAndDown()
    {
        if (_objSpike == null) return;
        var t = _objSpike.Transform;
        t.DoKill();
        t.DoLocalMoveY(_yEndPosition, _speed).SetEase(Ease.OutQuart)
            .OnComplete(() => t.DoLocalMoveY(_yStartPosition, _speed).SetEase(Ease.InQuart).OnComplete(RunIdle));
    }

    protected override void OnDestroy() => _objSpike?.Transform.DoKill();
}

/// <summary>Gives the blades one spin, then lets them run down to rest.</summary>
public sealed class ConstructionBladesAnimator : ConstructionAnimation
{
    public GameObject? _objBlades;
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
        if (_objBlades == null) return;
        StopRotate();
        rotationTween = _objBlades.Transform.DoRotate(rotationAxis * 360f, rotationDuration, rotateMode)
            .SetEase(Ease.Linear).SetLoops(1).OnComplete(StopRotation);
    }

    public void StopRotate() => _objBlades?.Transform.DoKill();

    public void StopRotation()
    {
        if (rotationTween == null || !rotationTween.IsActive) return;
        rotationTween.Kill();
        StartRoutine(SmoothStop());
    }

    private IEnumerator SmoothStop()
    {
        float elapsed = 0f;
        while (elapsed < stopDuration && _objBlades != null)
        {
            float t = Mathf.Clamp01(elapsed / stopDuration);
            _objBlades.Transform.Rotate(rotationAxis, 180f * rotationAxis.Y * (1f - t) * Time.DeltaTime, Space.Self);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    protected override void OnDestroy() => _objBlades?.Transform.DoKill();
}

/// <summary>Swings one of the hammer's two mallets down and back and raises dust where it hits.</summary>
public sealed class ConstructionHammerAnim : ConstructionAnimation
{
    public GameObject? _hammer1;
    public GameObject? _hammer2;
    public Transform? _leftDustPoint;
    public Transform? _rightDustPoint;
    public Vector3 _startRotation;
    public Vector3 _offsetRotationLeft;
    public Vector3 _offsetRotationRight;
    public float _speed = 0.15f;
    private IVFXService? _vfxService;

    protected override void Start() => _vfxService = Context.Instance?.VFXService;

    public void AttackLeft() => Swing(_hammer1, _offsetRotationRight, _startRotation, _leftDustPoint);

    public void AttackRight() => Swing(_hammer2, _offsetRotationLeft, _startRotation, _rightDustPoint);

    private void Swing(GameObject? hammer, Vector3 down, Vector3 back, Transform? dust)
    {
        if (hammer == null) return;
        var t = hammer.Transform;
        t.DoKill();
        t.DoLocalRotate(down, _speed).SetEase(Ease.OutQuart).OnComplete(() =>
        {
            if (dust != null) (_vfxService ?? Context.Instance?.VFXService)?.SpawnDustVFX(dust.Position, VectorMath.Euler(-90f, 0f, 0f));
            t.DoLocalRotate(back, _speed).SetEase(Ease.InQuart);
        });
    }

    protected override void OnDestroy()
    {
        _hammer1?.Transform.DoKill();
        _hammer2?.Transform.DoKill();
    }
}
