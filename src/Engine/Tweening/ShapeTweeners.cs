/*
 * Animates a transform along shapes that a plain start-to-end blend cannot give: a fading swing
 * about the start value, and a straight path with hops added to Y. Both tweeners capture the
 * transform's value when the tween starts up, not when it is constructed, then compute each pose
 * from that capture and the eased progress. No pose builds on the previous one, so frame errors do
 * not add up. The static factor functions return 0 at and beyond both ends of progress, which
 * brings the motion back onto its base value or line.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>Swings around the start value and settles exactly on it.</summary>
internal sealed class PunchTweener : Tweener
{
    internal enum Kind { Position, Rotation, Scale }

    private readonly Transform _transform;
    private readonly Kind _kind;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    /// <summary>
    /// Holds the captured position or scale, depending on the kind; a rotation punch uses the
    /// quaternion below instead.
    /// </summary>
    private Vector3 _startVector;
    private Quaternion _startRotation;

    public PunchTweener(Transform transform, Kind kind, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _kind = kind;
        _punch = punch;
        // At least one swing, because Shape divides by this count; a vibrato of 0 plays as 1.
        _swings = Math.Max(1, vibrato);
        _elasticity = Mathf.Clamp01(elasticity);
        TweenSettings.AssignTarget(this, transform);
    }

    /// <summary>
    /// Offset factor at progress u: half-waves of falling height, the even ones towards the punch, the odd
    /// ones away from it scaled by the elasticity; exactly 0 at both ends.
    /// </summary>
    internal static float Shape(float u, int swings, float elasticity)
    {
        if (u <= 0f || u >= 1f) return 0f;
        float x = u * swings;
        int k = (int)x;
        if (k >= swings) return 0f;
        // Example: u = 0.375 with 4 swings gives x = 1.5 and k = 1, so the amplitude is 0.75 at
        // the crest; k is odd, so elasticity 0.5 returns -0.375.
        float amplitude = 1f - (float)k / swings;
        float wave = MathF.Sin((x - k) * MathF.PI) * amplitude;
        return (k & 1) == 0 ? wave : -wave * elasticity;
    }

    private protected override void OnStartup()
    {
        switch (_kind)
        {
            case Kind.Position: _startVector = _transform.LocalPosition; break;
            case Kind.Rotation: _startRotation = _transform.LocalRotation; break;
            default: _startVector = _transform.LocalScale; break;
        }
    }

    // A punch has no "from": it always returns to where it began.
    private protected override void ApplyFrom(bool relative) { }

    /// <summary>
    /// The loop index is ignored, so repeated loops swing about the same captured start.
    /// </summary>
    private protected override void Evaluate(float eased, int incrementalLoop)
    {
        float s = Shape(eased, _swings, _elasticity);
        switch (_kind)
        {
            case Kind.Position:
                {
                    var p = s == 0f ? _startVector : _startVector + _punch * s;
                    if (Snapping) p = Vector3Ops.Snap(p);
                    _transform.LocalPosition = p;
                    break;
                }
            case Kind.Rotation:
                // The offset multiplies from the left, which turns it about the parent's axes
                // rather than the transform's own.
                _transform.LocalRotation = s == 0f ? _startRotation : VectorMath.Euler(_punch * s) * _startRotation;
                break;
            default:
                _transform.LocalScale = s == 0f ? _startVector : _startVector + _punch * s;
                break;
        }
    }
}

/// <summary>Straight line from the start to the end with parabolic hops on top; ends exactly on the end.</summary>
internal sealed class JumpTweener : Tweener, IEndValue<Vector3>
{
    private readonly Transform _transform;
    private readonly bool _local;
    private Vector3 _endValue;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start, _end;

    public JumpTweener(Transform transform, bool local, Vector3 endValue, float power, int jumps, float duration) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _local = local;
        _endValue = endValue;
        _power = power;
        _jumps = Math.Max(1, jumps);
        TweenSettings.AssignTarget(this, transform);
    }

    /// <summary>
    /// Takes effect only if set before the end points are computed; Evaluate reads those, not this
    /// value.
    /// </summary>
    Vector3 IEndValue<Vector3>.EndValue { set => _endValue = value; }

    /// <summary>Height factor at progress u: one parabola of peak 1 per jump, 0 where each jump lands.</summary>
    internal static float Hop(float u, int jumps)
    {
        if (u <= 0f || u >= 1f) return 0f;
        float x = u * jumps;
        float f = x - MathF.Floor(x);
        return 4f * f * (1f - f);
    }

    private Vector3 Get() => _local ? _transform.LocalPosition : _transform.Position;

    private void Set(Vector3 v)
    {
        if (Snapping) v = Vector3Ops.Snap(v);
        if (_local) _transform.LocalPosition = v;
        else _transform.Position = v;
    }

    private protected override void OnStartup()
    {
        // ApplyFrom has already set both ends and moved the transform; reading it again here would
        // take the moved position as the start.
        if (FromApplied) return;
        _start = Get();
        _end = Relative ? _start + _endValue : _endValue;
    }

    private protected override void ApplyFrom(bool relative)
    {
        // The current position becomes the destination: at x = 5 with a value of 2, the jump runs
        // from 2 to 5, or from 7 to 5 when relative.
        var current = Get();
        _start = relative ? current + _endValue : _endValue;
        _end = current;
        FromApplied = true;
        Set(_start);
    }

    private protected override void Evaluate(float eased, int incrementalLoop)
    {
        Vector3 a = _start, b = _end;
        if (incrementalLoop > 0)
        {
            // Shifts both ends by whole changes: a 0 to 2 jump runs from 4 to 6 at loop index 2.
            var change = (b - a) * incrementalLoop;
            a += change;
            b += change;
        }
        var p = Vector3Ops.Lerp(a, b, eased);
        p.Y += _power * Hop(eased, _jumps);
        Set(p);
    }
}
