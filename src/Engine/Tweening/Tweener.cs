using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>A tween that drives one value of something from its start value to an end value.</summary>
public abstract class Tweener : Tween
{
    internal bool Relative { get; set; }
    internal bool Snapping { get; set; }
    internal bool FromApplied { get; set; }

    private protected Tweener(float duration) => Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;

    /// <summary>
    /// Play backwards from the given end value to the current one: the value jumps to the given one at once
    /// (with <paramref name="relative"/>, to the current value plus the given one) and tweens back.
    /// </summary>
    public Tweener From(bool relative = false)
    {
        if (IsDead || HasStarted || FromApplied) return this;
        ApplyFrom(relative);
        return this;
    }

    private protected abstract void ApplyFrom(bool relative);

    /// <summary>
    /// Play again to a new end value, as a new tween would: from the value its target has when it starts
    /// (with <see cref="TweenSettings.SetRelative"/>, to that value plus the given one), on the next frame,
    /// delay included, keeping its ease, loops and callbacks. Works on a live tween, playing, paused or
    /// complete (keep one alive past its end with auto-kill off); a dead one stays dead. <typeparamref name="T"/>
    /// is the type the tween drives.
    /// </summary>
    public Tweener ChangeEndValue<T>(T endValue) where T : struct
    {
        if (!CanReplay()) return this;
        if (this is not IEndValue<T> target)
            throw new ArgumentException($"This tween has no end value of type {typeof(T).Name}.", nameof(endValue));
        target.EndValue = endValue;
        return Replay();
    }

    /// <summary>
    /// Play again to the same end value, as a new tween would (see <see cref="ChangeEndValue"/>): unlike
    /// <see cref="Tween.Restart"/>, which goes back to the values captured the first time, it leaves from where
    /// its target is now (a punch swings around the current value). One made with <see cref="From"/> goes to the
    /// value it was given.
    /// </summary>
    public Tweener Replay()
    {
        if (!CanReplay()) return this;
        FromApplied = false;
        ResetToNew();
        return this;
    }

    private bool CanReplay()
    {
        if (IsDead) return false;
        if (Parent == null) return true;
        Log.Warning("Tween: a tween inside a sequence is played by it and cannot be replayed on its own");
        return false;
    }

    /// <summary>The value at eased progress <paramref name="eased"/> of loop <paramref name="incrementalLoop"/> (0 unless incremental).</summary>
    private protected abstract void Evaluate(float eased, int incrementalLoop);

    internal override void Render(double position, bool callbacks)
    {
        Split(position, out int loop, out float t);
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float eased = EaseValue(backwards ? 1f - t : t);
        Evaluate(eased, LoopType == LoopType.Incremental ? loop : 0);
        if (!callbacks) return;
        Invoke(UpdateCallback);
        if (IsDead) return;
        UpdateLoopCount(position);
    }

    internal override void Rewind()
    {
        Position = 0;
        CompletedLoops = 0;
        IsComplete = false;
        if (HasStarted) Render(0, false);
    }
}

/// <summary>A tween whose end value can be set again before it is replayed.</summary>
internal interface IEndValue<T> where T : struct
{
    T EndValue { set; }
}

/// <summary>Arithmetic of a tweened value type.</summary>
internal interface ITweenOps<T> where T : struct
{
    /// <summary>Exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1; extrapolates outside.</summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Delta(T from, T to);
    /// <summary><paramref name="value"/> moved on by <paramref name="times"/> times <paramref name="delta"/>.</summary>
    static abstract T Offset(T value, T delta, int times);
    static abstract T Snap(T value);
}

internal struct FloatOps : ITweenOps<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Delta(float from, float to) => to - from;
    public static float Offset(float value, float delta, int times) => value + delta * times;
    public static float Snap(float value) => MathF.Round(value);
}

internal struct Vector2Ops : ITweenOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Delta(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Offset(Vector2 value, Vector2 delta, int times) => value + delta * times;
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal struct Vector3Ops : ITweenOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Delta(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Offset(Vector3 value, Vector3 delta, int times) => value + delta * times;
    public static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal struct ColorOps : ITweenOps<Color>
{
    public static Color Lerp(Color a, Color b, float t)
    {
        float u = 1f - t;
        return new Color(a.R * u + b.R * t, a.G * u + b.G * t, a.B * u + b.B * t, a.A * u + b.A * t);
    }

    public static Color Delta(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public static Color Offset(Color v, Color d, int n) => new(v.R + d.R * n, v.G + d.G * n, v.B + d.B * n, v.A + d.A * n);
    public static Color Snap(Color value) => value;
}

/// <summary>Rotations: the shortest arc between the two orientations; a change is the rotation applied after the start.</summary>
internal struct QuaternionOps : ITweenOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        if (t == 0f) return a;
        if (t == 1f) return b;
        return Quaternion.Slerp(a, b, t);
    }

    public static Quaternion Delta(Quaternion from, Quaternion to) => to * Quaternion.Inverse(from);

    public static Quaternion Offset(Quaternion value, Quaternion delta, int times)
    {
        for (int i = 0; i < times; i++) value = delta * value;
        return Quaternion.Normalize(value);
    }

    public static Quaternion Snap(Quaternion value) => value;
}

/// <summary>From a start value captured when the tween starts to an end value (absolute or relative).</summary>
internal abstract class ValueTweener<T, TOps> : Tweener, IEndValue<T> where T : struct where TOps : struct, ITweenOps<T>
{
    private T _endValue;
    private T _start, _end, _change;

    protected ValueTweener(T endValue, float duration) : base(duration) => _endValue = endValue;

    T IEndValue<T>.EndValue { set => _endValue = value; }

    protected abstract T Get();
    protected abstract void Set(T value);

    private protected override void OnStartup()
    {
        if (FromApplied) return;
        _start = Get();
        _end = Relative ? TOps.Offset(_start, _endValue, 1) : _endValue;
        _change = TOps.Delta(_start, _end);
    }

    private protected override void ApplyFrom(bool relative)
    {
        T current = Get();
        _start = relative ? TOps.Offset(current, _endValue, 1) : _endValue;
        _end = current;
        _change = TOps.Delta(_start, _end);
        FromApplied = true;
        Set(Snapping ? TOps.Snap(_start) : _start);
    }

    private protected override void Evaluate(float eased, int incrementalLoop)
    {
        T a = _start, b = _end;
        if (incrementalLoop > 0)
        {
            a = TOps.Offset(_start, _change, incrementalLoop);
            b = TOps.Offset(_end, _change, incrementalLoop);
        }
        T v = TOps.Lerp(a, b, eased);
        Set(Snapping ? TOps.Snap(v) : v);
    }
}

internal sealed class DelegateTweener<T, TOps> : ValueTweener<T, TOps> where T : struct where TOps : struct, ITweenOps<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public DelegateTweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(endValue, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    protected override T Get() => _getter();
    protected override void Set(T value) => _setter(value);
}

/// <summary>Reads and writes through static accessors on a host object, which is also the target.</summary>
internal sealed class HostTweener<THost, T, TOps> : ValueTweener<T, TOps>
    where THost : class where T : struct where TOps : struct, ITweenOps<T>
{
    private readonly THost _host;
    private readonly Func<THost, T> _getter;
    private readonly Action<THost, T> _setter;

    public HostTweener(THost host, Func<THost, T> getter, Action<THost, T> setter, T endValue, float duration) : base(endValue, duration)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        TweenSettings.AssignTarget(this, host);
    }

    protected override T Get() => _getter(_host);
    protected override void Set(T value) => _setter(_host, value);
}

internal sealed class DelegateAlphaTweener : ValueTweener<float, FloatOps>
{
    private readonly Func<Color> _getter;
    private readonly Action<Color> _setter;

    public DelegateAlphaTweener(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) : base(endAlpha, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    protected override float Get() => _getter().A;
    protected override void Set(float value) { var c = _getter(); c.A = value; _setter(c); }
}

internal sealed class HostAlphaTweener<THost> : ValueTweener<float, FloatOps> where THost : class
{
    private readonly THost _host;
    private readonly Func<THost, Color> _getter;
    private readonly Action<THost, Color> _setter;

    public HostAlphaTweener(THost host, Func<THost, Color> getter, Action<THost, Color> setter, float endAlpha, float duration) : base(endAlpha, duration)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        TweenSettings.AssignTarget(this, host);
    }

    protected override float Get() => _getter(_host).A;
    protected override void Set(float value) { var c = _getter(_host); c.A = value; _setter(_host, c); }
}
