using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Something that plays over time: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/>.
/// Tweens start playing on the frame after they are created, capture their start values when they start
/// (after their delay, or when a sequence's playhead reaches them), and are updated once per frame after
/// LateUpdate, on scaled or unscaled time. A handle is never reused: once a tween is dead it stays dead, so
/// a field holding an old tween can always be killed or asked <see cref="IsActive"/> safely.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease a tween gets when none is set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // A time "reaches" a mark within this tolerance, so 60 frames of 1/60 s end a 1 s tween.
    internal const double Epsilon = 1e-5;

    internal readonly TweenEngine _engine;

    // settings
    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = DefaultEase;
    internal float _overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? _curve;
    internal bool _unscaled;
    internal bool _autoKill = true;
    internal object? _target;
    internal EngineObject? _targetObject;
    internal GameObject? _link;
    internal TweenLink? _linkSentinel;
    internal int _linkGeneration;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    // state
    internal Sequence? _parent;
    internal double _delayElapsed;
    internal double _position;
    internal int _completedLoops;
    internal bool _started;
    internal bool _playing = true;
    internal bool _complete;
    internal bool _dead;
    internal bool _rendering;
    internal bool _pendingComplete;
    internal bool _pendingKill;
    internal readonly int _createdFrame;

    private protected Tween()
    {
        var runtime = EngineRuntime.Current;
        _engine = runtime.GetModule<TweenEngine>();
        _createdFrame = runtime.Time.FrameCount;
        _engine.Add(this);
    }

    // ---- queries ----

    /// <summary>Alive: not killed yet (a completed tween with auto-kill off stays alive). Test a field with <c>t?.IsActive == true</c>.</summary>
    public bool IsActive => !_dead;

    /// <summary>Alive, not paused and not complete (waiting out its delay counts as playing).</summary>
    public bool IsPlaying => !_dead && !_complete && (_parent != null ? _parent.IsPlaying : _playing);

    /// <summary>Reached its end (only visible while alive when auto-kill is off, or inside a sequence).</summary>
    public bool IsComplete => _complete;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    public bool IsUnscaled => _unscaled;
    public bool AutoKill => _autoKill;
    public object? Target => _target;
    public GameObject? Link => _link;
    /// <summary>True once it has started (after its delay, or when a sequence reached it).</summary>
    public bool HasStarted => _started;
    /// <summary>True when it is placed inside a sequence and played by it.</summary>
    public bool IsNested => _parent != null;
    /// <summary>Seconds played since it started, over all loops, without the delay.</summary>
    public float Elapsed => (float)_position;
    public int CompletedLoops => _completedLoops;

    /// <summary>Length of all loops together, without the delay; infinity for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    internal double FullDurationD => _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;

    // ---- control ----

    /// <summary>
    /// Kill now. With <paramref name="complete"/> it first jumps to its end (complete callback included).
    /// The kill callback runs once; killing a dead tween does nothing. Safe inside the tween's own callbacks.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_dead) return;
        if (complete && _parent == null)
        {
            if (_rendering)
            {
                // Inside its own callback: finish the frame's work, then complete and die.
                _pendingComplete = true;
                _pendingKill = true;
                return;
            }
            Complete();
        }
        if (!_dead) KillInternal();
    }

    /// <summary>
    /// Jump to the end: start values are captured first when it has not started, every callback on the way
    /// runs, then the complete callback, then it dies unless auto-kill is off. Endless loops end at the end of
    /// the current loop. Does nothing on a tween inside a sequence (the sequence plays it).
    /// </summary>
    public void Complete()
    {
        if (_dead || _parent != null || _complete) return;
        if (_rendering) { _pendingComplete = true; return; }
        _delayElapsed = _delay;
        if (!_started)
        {
            Startup();
            if (_dead) return;
        }
        if (_loops < 0)
        {
            // An endless tween ends at the end of the loop it is in.
            double behind = _duration > 0f ? Math.Floor(_position / _duration + Epsilon) : 0;
            _loops = (int)Math.Min(behind + 1, int.MaxValue);
        }
        RenderGuarded(FullDurationD);
        if (_dead) return;
        CompleteNow();
    }

    /// <summary>Play again from the start, delay included (values go back to the captured start values).</summary>
    public void Restart()
    {
        if (_dead || _parent != null) return;
        if (_started) Rewind();
        _delayElapsed = 0;
        _complete = false;
        _pendingComplete = false;
        _playing = true;
    }

    internal void PauseInternal() { if (!_dead && _parent == null) _playing = false; }
    internal void PlayInternal() { if (!_dead && _parent == null) _playing = true; }

    // ---- engine side ----

    /// <summary>Capture start values and run the start callback (first time only).</summary>
    internal void Startup()
    {
        _started = true;
        OnStartup();
        if (_dead) return;
        Invoke(_onStart);
    }

    private protected virtual void OnStartup() { }

    /// <summary>Show the state at <paramref name="position"/> (seconds over all loops), then the update callback.</summary>
    internal abstract void Render(double position, bool callbacks);

    /// <summary>Back to the start of the first loop without callbacks (restart loops of a sequence, Restart).</summary>
    internal abstract void Rewind();

    private void RenderGuarded(double position)
    {
        _position = position;
        _rendering = true;
        try { Render(position, true); }
        finally { _rendering = false; }
    }

    /// <summary>One frame of a tween that plays on its own.</summary>
    internal void Advance(float dt)
    {
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed + Epsilon < _delay) return;
            dt = (float)Math.Max(0, _delayElapsed - _delay);
            _delayElapsed = _delay;
        }
        if (!_started)
        {
            Startup();
            if (_dead) return;
        }
        double full = FullDurationD;
        double p = _position + dt;
        bool done = p + Epsilon >= full;
        if (done) p = full;
        RenderGuarded(p);
        if (_dead) return;
        bool kill = _pendingKill;
        _pendingKill = false;
        if (done) CompleteNow();
        else if (_pendingComplete)
        {
            _pendingComplete = false;
            Complete();
        }
        if (kill && !_dead) KillInternal();
    }

    /// <summary>Played by a sequence: move to <paramref name="position"/> of this tween's own time.</summary>
    internal void NestedGoto(double position, bool forward)
    {
        if (_dead) return;
        if (IsGone()) { KillSilently(); return; }
        if (!_started)
        {
            if (!forward) return;
            Startup();
            if (_dead) return;
        }
        double full = FullDurationD;
        if (position > full) position = full;
        if (position < 0) position = 0;
        _position = position;
        Render(position, true);
        if (_dead) return;
        bool atEnd = position + Epsilon >= full;
        if (atEnd && !_complete)
        {
            _complete = true;
            Invoke(_onComplete);
        }
        else if (!atEnd) _complete = false;
    }

    internal void CompleteNow()
    {
        _complete = true;
        _pendingComplete = false;
        Invoke(_onComplete);
        if (_dead) return;
        if (_autoKill) KillInternal();
    }

    internal virtual void KillInternal()
    {
        _dead = true;
        _playing = false;
        KillChildren(true);
        Invoke(_onKill);
    }

    /// <summary>Die without a single callback: the target or link was destroyed, or the scene went away.</summary>
    internal void KillSilently()
    {
        if (_dead) return;
        _dead = true;
        _playing = false;
        KillChildren(false);
    }

    private protected virtual void KillChildren(bool callbacks) { }

    /// <summary>Target or link destroyed.</summary>
    internal bool IsGone()
        => (_targetObject != null && _targetObject._destroyed) || (_link != null && _link._destroyed);

    /// <summary>Per-frame life check of a top-level tween.</summary>
    internal void CheckLife()
    {
        if (IsGone()) { KillSilently(); return; }
        if (_link != null && (!_link.ActiveInHierarchy || _linkSentinel == null || _linkSentinel.Generation != _linkGeneration))
            Kill();
    }

    internal float EaseValue(float t)
    {
        if (_curve != null) return _curve(t);
        return _ease == Ease.Linear ? t : Easing.Evaluate(_ease, t, _overshoot);
    }

    /// <summary>Number of whole loops behind <paramref name="position"/>, capped at the loop count.</summary>
    internal int LoopsBehind(double position)
    {
        if (_duration <= 0f) return _loops < 0 ? 1 : _loops;
        long n = (long)Math.Floor(position / _duration + Epsilon);
        if (_loops >= 0 && n > _loops) n = _loops;
        return n > int.MaxValue ? int.MaxValue : (int)n;
    }

    /// <summary>Loop index and progress in it for <paramref name="position"/> (the end of the last loop at the end).</summary>
    internal void Split(double position, out int loop, out float progress)
    {
        if (_duration <= 0f)
        {
            loop = _loops > 0 ? _loops - 1 : 0;
            progress = 1f;
            return;
        }
        double k = Math.Floor(position / _duration);
        double inLoop;
        if (_loops >= 0 && k >= _loops)
        {
            k = _loops - 1;
            inLoop = _duration;
        }
        else inLoop = position - k * _duration;
        loop = k > int.MaxValue ? int.MaxValue : (int)k;
        progress = (float)(inLoop / _duration);
        if (progress > 1f) progress = 1f;
        else if (progress < 0f) progress = 0f;
    }

    /// <summary>Step-complete callbacks for loops finished up to <paramref name="position"/>.</summary>
    internal void UpdateLoopCount(double position)
    {
        int behind = LoopsBehind(position);
        if (behind <= _completedLoops)
        {
            if (behind < _completedLoops) _completedLoops = behind;
            return;
        }
        int fire = Math.Min(behind - _completedLoops, 64);
        _completedLoops = behind;
        for (int i = 0; i < fire && !_dead; i++) Invoke(_onStepComplete);
    }

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "tween callback"); }
    }

    // ---- factories ----

    /// <summary>Tween a float through a getter and a setter.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new DelegateTweener<float, FloatOps>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new DelegateTweener<Vector2, Vector2Ops>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new DelegateTweener<Vector3, Vector3Ops>(getter, setter, endValue, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new DelegateTweener<Color, ColorOps>(getter, setter, endValue, duration);

    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => new DelegateTweener<Quaternion, QuaternionOps>(getter, setter, endValue, duration);

    /// <summary>
    /// Tween a float of <paramref name="host"/>, which becomes the tween's target (killed with
    /// <see cref="Tweens.Kill"/> on it, and dying silently when it is a destroyed scene object). With static
    /// lambdas nothing but the tween is allocated: <c>Tween.To(image, static i =&gt; i.Fill, static (i, v) =&gt; i.Fill = v, 1f, 0.3f)</c>.
    /// </summary>
    public static Tweener To<THost>(THost host, Func<THost, float> getter, Action<THost, float> setter, float endValue, float duration) where THost : class
        => new HostTweener<THost, float, FloatOps>(host, getter, setter, endValue, duration);

    public static Tweener To<THost>(THost host, Func<THost, Vector2> getter, Action<THost, Vector2> setter, Vector2 endValue, float duration) where THost : class
        => new HostTweener<THost, Vector2, Vector2Ops>(host, getter, setter, endValue, duration);

    public static Tweener To<THost>(THost host, Func<THost, Vector3> getter, Action<THost, Vector3> setter, Vector3 endValue, float duration) where THost : class
        => new HostTweener<THost, Vector3, Vector3Ops>(host, getter, setter, endValue, duration);

    public static Tweener To<THost>(THost host, Func<THost, Color> getter, Action<THost, Color> setter, Color endValue, float duration) where THost : class
        => new HostTweener<THost, Color, ColorOps>(host, getter, setter, endValue, duration);

    /// <summary>Tween only the alpha of a colour; the red, green and blue are read live on every frame.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
        => new DelegateAlphaTweener(getter, setter, endAlpha, duration);

    /// <summary>Alpha of a colour of <paramref name="host"/> (the target); red, green and blue stay live.</summary>
    public static Tweener ToAlpha<THost>(THost host, Func<THost, Color> getter, Action<THost, Color> setter, float endAlpha, float duration) where THost : class
        => new HostAlphaTweener<THost>(host, getter, setter, endAlpha, duration);

    /// <summary>A new empty sequence, playing (it starts on the next frame).</summary>
    public static Sequence Sequence() => new();

    /// <summary>Call <paramref name="callback"/> after <paramref name="delay"/> seconds (a sequence with one interval).</summary>
    public static Sequence DelayedCall(float delay, Action callback)
    {
        var s = new Sequence();
        s.AppendInterval(delay);
        s._onComplete = callback;
        return s;
    }
}
