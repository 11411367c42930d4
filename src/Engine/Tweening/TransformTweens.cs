using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Tween shortcuts on transforms; the transform is each tween's target, so <see cref="DoKill"/> stops them.
/// Single-axis moves and scales write only their axis and read the others live.
/// </summary>
public static class TransformTweens
{
    // ---- moves ----

    public static Tweener DoMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, Vector3, Vector3Ops>(t, static x => x.Position, static (x, v) => x.Position = v, endValue, duration), snapping);

    public static Tweener DoMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, float, FloatOps>(t, static x => x.Position.X, static (x, v) => { var p = x.Position; p.X = v; x.Position = p; }, endValue, duration), snapping);

    public static Tweener DoMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, float, FloatOps>(t, static x => x.Position.Y, static (x, v) => { var p = x.Position; p.Y = v; x.Position = p; }, endValue, duration), snapping);

    public static Tweener DoMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, float, FloatOps>(t, static x => x.Position.Z, static (x, v) => { var p = x.Position; p.Z = v; x.Position = p; }, endValue, duration), snapping);

    public static Tweener DoLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, Vector3, Vector3Ops>(t, static x => x.LocalPosition, static (x, v) => x.LocalPosition = v, endValue, duration), snapping);

    public static Tweener DoLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, float, FloatOps>(t, static x => x.LocalPosition.X, static (x, v) => { var p = x.LocalPosition; p.X = v; x.LocalPosition = p; }, endValue, duration), snapping);

    public static Tweener DoLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, float, FloatOps>(t, static x => x.LocalPosition.Y, static (x, v) => { var p = x.LocalPosition; p.Y = v; x.LocalPosition = p; }, endValue, duration), snapping);

    public static Tweener DoLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Snap(new HostTweener<Transform, float, FloatOps>(t, static x => x.LocalPosition.Z, static (x, v) => { var p = x.LocalPosition; p.Z = v; x.LocalPosition = p; }, endValue, duration), snapping);

    // ---- rotations ----

    /// <summary>
    /// World rotation to Euler angles in degrees: <see cref="RotateMode.Fast"/> turns the shortest way,
    /// <see cref="RotateMode.FastBeyond360"/> runs the angles from the current ones (each in [0, 360)) to the
    /// given ones, so (0, 360, 0) from (0, 0, 0) is one full turn.
    /// </summary>
    public static Tweener DoRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.FastBeyond360
            ? new HostTweener<Transform, Vector3, Vector3Ops>(t, static x => x.EulerAngles, static (x, v) => x.EulerAngles = v, endEuler, duration)
            : new HostTweener<Transform, Quaternion, QuaternionOps>(t, static x => x.Rotation, static (x, v) => x.Rotation = v, VectorMath.Euler(endEuler), duration);

    /// <summary>Local rotation to Euler angles in degrees; modes as in <see cref="DoRotate"/>.</summary>
    public static Tweener DoLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.FastBeyond360
            ? new HostTweener<Transform, Vector3, Vector3Ops>(t, static x => x.LocalEulerAngles, static (x, v) => x.LocalEulerAngles = v, endEuler, duration)
            : new HostTweener<Transform, Quaternion, QuaternionOps>(t, static x => x.LocalRotation, static (x, v) => x.LocalRotation = v, VectorMath.Euler(endEuler), duration);

    public static Tweener DoRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => new HostTweener<Transform, Quaternion, QuaternionOps>(t, static x => x.Rotation, static (x, v) => x.Rotation = v, endValue, duration);

    public static Tweener DoLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => new HostTweener<Transform, Quaternion, QuaternionOps>(t, static x => x.LocalRotation, static (x, v) => x.LocalRotation = v, endValue, duration);

    // ---- scale ----

    /// <summary>Uniform local scale; an overshooting ease takes it through zero and below.</summary>
    public static Tweener DoScale(this Transform t, float endValue, float duration) => t.DoScale(new Vector3(endValue), duration);

    public static Tweener DoScale(this Transform t, Vector3 endValue, float duration)
        => new HostTweener<Transform, Vector3, Vector3Ops>(t, static x => x.LocalScale, static (x, v) => x.LocalScale = v, endValue, duration);

    public static Tweener DoScaleX(this Transform t, float endValue, float duration)
        => new HostTweener<Transform, float, FloatOps>(t, static x => x.LocalScale.X, static (x, v) => { var s = x.LocalScale; s.X = v; x.LocalScale = s; }, endValue, duration);

    public static Tweener DoScaleY(this Transform t, float endValue, float duration)
        => new HostTweener<Transform, float, FloatOps>(t, static x => x.LocalScale.Y, static (x, v) => { var s = x.LocalScale; s.Y = v; x.LocalScale = s; }, endValue, duration);

    public static Tweener DoScaleZ(this Transform t, float endValue, float duration)
        => new HostTweener<Transform, float, FloatOps>(t, static x => x.LocalScale.Z, static (x, v) => { var s = x.LocalScale; s.Z = v; x.LocalScale = s; }, endValue, duration);

    // ---- punches and jumps ----

    /// <summary>
    /// Shake the local position out along <paramref name="punch"/> (in the parent's space) and back:
    /// <paramref name="vibrato"/> swings, each weaker than the one before; <paramref name="elasticity"/> in [0, 1]
    /// is how far the swings go past the start on the other side (0: never). Ends exactly on the start value.
    /// </summary>
    public static Tweener DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => Snap(new PunchTweener(t, PunchTweener.Kind.Position, punch, duration, vibrato, elasticity), snapping);

    /// <summary>Punch of the local rotation by Euler angles in degrees, turned in the parent's frame; see <see cref="DoPunchPosition"/>.</summary>
    public static Tweener DoPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => new PunchTweener(t, PunchTweener.Kind.Rotation, punch, duration, vibrato, elasticity);

    /// <summary>Punch of the local scale; see <see cref="DoPunchPosition"/>.</summary>
    public static Tweener DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => new PunchTweener(t, PunchTweener.Kind.Scale, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Jump to a world position in <paramref name="numJumps"/> hops of <paramref name="jumpPower"/> height
    /// above the straight line from the start; ends exactly on <paramref name="endValue"/>.
    /// </summary>
    public static Tweener DoJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Snap(new JumpTweener(t, false, endValue, jumpPower, numJumps, duration), snapping);

    public static Tweener DoLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Snap(new JumpTweener(t, true, endValue, jumpPower, numJumps, duration), snapping);

    // ---- control by target ----

    /// <summary>Kill every tween whose target is this component (for shortcuts, the transform); returns how many.</summary>
    public static int DoKill(this Component target, bool complete = false) => Tweens.Kill(target, complete);

    public static int DoComplete(this Component target) => Tweens.Complete(target);
    public static int DoPause(this Component target) => Tweens.Pause(target);
    public static int DoPlay(this Component target) => Tweens.Play(target);

    private static Tweener Snap(Tweener t, bool snapping)
    {
        t.Snapping = snapping;
        return t;
    }
}
