using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Something that plays over time: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/>.
/// Tweens start playing on the frame after they are created, capture their start values when they start
/// (after their delay, or when a sequence's playhead reaches them), and are updated once per frame after
/// LateUpdate, on scaled or unscaled time. A handle is never reused: once a tween is dead it stays dead, so
/// a field holding an old tween can always be killed or asked <see cref="IsActive"/> safely. Its owner may
/// play a live one again instead of making a new one (<see cref="Tweener.Replay"/>, <see cref="Tweener.ChangeEndValue"/>), which is how
/// effects shown many times a second keep from allocating.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease a tween gets when none is set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // A time "reaches" a mark within this tolerance, so 60 frames of 1/60 s end a 1 s tween.
    internal const double Epsilon = 1e-5;

    internal TweenEngine Host { get; }

    // settings
    internal float Overshoot { get; set; } = Easing.DefaultOvershoot;
    internal Func<float, float>? Curve { get; set; }
    internal EngineObject? TargetObject { get; set; }
    internal TweenLink? LinkSentinel { get; set; }
    internal int LinkGeneration { get; set; }
    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? StepCompleteCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? KillCallback { get; set; }

    // state
    internal Sequence? Parent { get; set; }
    internal double DelayElapsed { get; private set; }
    internal double Position { get; set; }
    internal bool Playing { get; set; } = true;
    internal bool IsDead { get; private set; }
    internal bool Rendering { get; private set; }
    internal bool PendingComplete { get; private set; }
    internal bool PendingKill { get; private set; }
    // The frame it was made or last replayed from scratch: it waits for the next one to move.
    internal int CreatedFrame { get; private set; }

    private protected Tween()
    {
        var runtime = EngineRuntime.Current;
        Host = runtime.GetModule<TweenEngine>();
        CreatedFrame = runtime.Time.FrameCount;
        Host.Add(this);
    }

    // ---- queries ----

    /// <summary>Alive: not killed yet (a completed tween with auto-kill off stays alive). Test a field with <c>t?.IsActive == true</c>.</summary>
    public bool IsActive => !IsDead;

    /// <summary>Alive, not paused and not complete (waiting out its delay counts as playing).</summary>
    public bool IsPlaying => !IsDead && !IsComplete && (Parent != null ? Parent.IsPlaying : Playing);

    /// <summary>Reached its end (only visible while alive when auto-kill is off, or inside a sequence).</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = DefaultEase;
    public bool IsUnscaled { get; internal set; }
    public bool AutoKill { get; internal set; } = true;
    public object? Target { get; internal set; }
    public GameObject? Link { get; internal set; }
    /// <summary>True once it has started (after its delay, or when a sequence reached it).</summary>
    public bool HasStarted { get; internal set; }
    /// <summary>True when it is placed inside a sequence and played by it.</summary>
    public bool IsNested => Parent != null;
    /// <summary>Seconds played since it started, over all loops, without the delay.</summary>
    public float Elapsed => (float)Position;
    public int CompletedLoops { get; internal set; }

    /// <summary>Length of all loops together, without the delay; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal double FullDurationD => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    // ---- control ----

    /// <summary>
    /// Kill now. With <paramref name="complete"/> it first jumps to its end (complete callback included).
    /// The kill callback runs once; killing a dead tween does nothing. Safe inside the tween's own callbacks.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsDead) return;
        if (complete && Parent == null)
        {
            if (Rendering)
            {
                // Inside its own callback: finish the frame's work, then complete and die.
                PendingComplete = true;
                PendingKill = true;
                return;
            }
            Complete();
        }
        if (!IsDead) KillInternal();
    }

    /// <summary>
    /// Jump to the end: start values are captured first when it has not started, every callback on the way
    /// runs, then the complete callback, then it dies unless auto-kill is off. Endless loops end at the end of
    /// the current loop. Does nothing on a tween inside a sequence (the sequence plays it).
    /// </summary>
    public void Complete()
    {
        if (IsDead || Parent != null || IsComplete) return;
        if (Rendering) { PendingComplete = true; return; }
        DelayElapsed = Delay;
        if (!HasStarted)
        {
            Startup();
            if (IsDead) return;
        }
        if (Loops < 0)
        {
            // An endless tween ends at the end of the loop it is in.
            double behind = Duration > 0f ? Math.Floor(Position / Duration + Epsilon) : 0;
            Loops = (int)Math.Min(behind + 1, int.MaxValue);
        }
        RenderGuarded(FullDurationD);
        if (IsDead) return;
        CompleteNow();
    }

    /// <summary>Play again from the start, delay included (values go back to the captured start values).</summary>
    public void Restart()
    {
        if (IsDead || Parent != null) return;
        if (HasStarted) Rewind();
        DelayElapsed = 0;
        IsComplete = false;
        PendingComplete = false;
        Playing = true;
    }

    /// <summary>
    /// As if made anew: start values are captured again when it starts (start callback included), from the
    /// next frame, delay included.
    /// </summary>
    private protected void ResetToNew()
    {
        Position = 0;
        CompletedLoops = 0;
        DelayElapsed = 0;
        HasStarted = false;
        IsComplete = false;
        PendingComplete = false;
        Playing = true;
        CreatedFrame = EngineRuntime.Current.Time.FrameCount;
    }

    internal void PauseInternal() { if (!IsDead && Parent == null) Playing = false; }
    internal void PlayInternal() { if (!IsDead && Parent == null) Playing = true; }

    // ---- engine side ----

    /// <summary>Capture start values and run the start callback (first time only).</summary>
    internal void Startup()
    {
        HasStarted = true;
        OnStartup();
        if (IsDead) return;
        Invoke(StartCallback);
    }

    private protected virtual void OnStartup() { }

    /// <summary>Show the state at <paramref name="position"/> (seconds over all loops), then the update callback.</summary>
    internal abstract void Render(double position, bool callbacks);

    /// <summary>Back to the start of the first loop without callbacks (restart loops of a sequence, Restart).</summary>
    internal abstract void Rewind();

    private void RenderGuarded(double position)
    {
        Position = position;
        Rendering = true;
        try { Render(position, true); }
        finally { Rendering = false; }
    }

    /// <summary>One frame of a tween that plays on its own.</summary>
    internal void Advance(float dt)
    {
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed + Epsilon < Delay) return;
            dt = (float)Math.Max(0, DelayElapsed - Delay);
            DelayElapsed = Delay;
        }
        if (!HasStarted)
        {
            Startup();
            if (IsDead) return;
        }
        double full = FullDurationD;
        double p = Position + dt;
        bool done = p + Epsilon >= full;
        if (done) p = full;
        RenderGuarded(p);
        // Dead, or replayed from scratch by its own update callback.
        if (IsDead || !HasStarted) return;
        bool kill = PendingKill;
        PendingKill = false;
        if (done) CompleteNow();
        else if (PendingComplete)
        {
            PendingComplete = false;
            Complete();
        }
        if (kill && !IsDead) KillInternal();
    }

    /// <summary>Played by a sequence: move to <paramref name="position"/> of this tween's own time.</summary>
    internal void NestedGoto(double position, bool forward)
    {
        if (IsDead) return;
        if (IsGone()) { KillSilently(); return; }
        if (!HasStarted)
        {
            if (!forward) return;
            Startup();
            if (IsDead) return;
        }
        double full = FullDurationD;
        if (position > full) position = full;
        if (position < 0) position = 0;
        Position = position;
        Render(position, true);
        if (IsDead) return;
        bool atEnd = position + Epsilon >= full;
        if (atEnd && !IsComplete)
        {
            IsComplete = true;
            Invoke(CompleteCallback);
        }
        else if (!atEnd) IsComplete = false;
    }

    internal void CompleteNow()
    {
        IsComplete = true;
        PendingComplete = false;
        Invoke(CompleteCallback);
        // A complete callback that replayed it from scratch keeps it alive for the new run.
        if (IsDead || !HasStarted) return;
        if (AutoKill) KillInternal();
    }

    internal virtual void KillInternal()
    {
        IsDead = true;
        Playing = false;
        KillChildren(true);
        Invoke(KillCallback);
    }

    /// <summary>Die without a single callback: the target or link was destroyed, or the scene went away.</summary>
    internal void KillSilently()
    {
        if (IsDead) return;
        IsDead = true;
        Playing = false;
        KillChildren(false);
    }

    private protected virtual void KillChildren(bool callbacks) { }

    /// <summary>Target or link destroyed.</summary>
    internal bool IsGone()
        => (TargetObject != null && TargetObject.IsDestroyed) || (Link != null && Link.IsDestroyed);

    /// <summary>Per-frame life check of a top-level tween.</summary>
    internal void CheckLife()
    {
        if (IsGone()) { KillSilently(); return; }
        if (Link != null && (!Link.ActiveInHierarchy || LinkSentinel == null || LinkSentinel.Generation != LinkGeneration))
            Kill();
    }

    internal float EaseValue(float t)
    {
        if (Curve != null) return Curve(t);
        return Ease == Ease.Linear ? t : Easing.Evaluate(Ease, t, Overshoot);
    }

    /// <summary>Number of whole loops behind <paramref name="position"/>, capped at the loop count.</summary>
    internal int LoopsBehind(double position)
    {
        if (Duration <= 0f) return Loops < 0 ? 1 : Loops;
        long n = (long)Math.Floor(position / Duration + Epsilon);
        if (Loops >= 0 && n > Loops) n = Loops;
        return n > int.MaxValue ? int.MaxValue : (int)n;
    }

    /// <summary>Loop index and progress in it for <paramref name="position"/> (the end of the last loop at the end).</summary>
    internal void Split(double position, out int loop, out float progress)
    {
        if (Duration <= 0f)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            progress = 1f;
            return;
        }
        double k = Math.Floor(position / Duration);
        double inLoop;
        if (Loops >= 0 && k >= Loops)
        {
            k = Loops - 1;
            inLoop = Duration;
        }
        else inLoop = position - k * Duration;
        loop = k > int.MaxValue ? int.MaxValue : (int)k;
        progress = (float)(inLoop / Duration);
        if (progress > 1f) progress = 1f;
        else if (progress < 0f) progress = 0f;
    }

    /// <summary>Step-complete callbacks for loops finished up to <paramref name="position"/>.</summary>
    internal void UpdateLoopCount(double position)
    {
        int behind = LoopsBehind(position);
        if (behind <= CompletedLoops)
        {
            if (behind < CompletedLoops) CompletedLoops = behind;
            return;
        }
        int fire = Math.Min(behind - CompletedLoops, 64);
        CompletedLoops = behind;
        for (int i = 0; i < fire && !IsDead; i++) Invoke(StepCompleteCallback);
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
        s.CompleteCallback = callback;
        return s;
    }
}
