namespace KitchenSiege.Engine;

/// <summary>Chainable settings and callbacks; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    /// <summary>Seconds before it starts; inside a sequence, the offset from its place. Set it before placing.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (!t.IsDead) t.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease;
        t.Curve = null;
        return t;
    }

    /// <summary>An ease with its own overshoot (Back curves; 1.70158 by default).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.Ease = ease;
        t.Overshoot = overshoot;
        t.Curve = null;
        return t;
    }

    /// <summary>A custom curve from progress in [0, 1] to eased progress.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.Curve = curve;
        return t;
    }

    /// <summary>Number of loops (-1 for endless) and what happens between them. Set it before placing in a sequence.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.IsDead) return t;
        if (t.Parent != null)
        {
            Log.Warning("Tween: loops of a tween inside a sequence cannot change");
            return t;
        }
        t.Loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.LoopType = loopType;
        return t;
    }

    /// <summary>Run on unscaled time (it plays at time scale 0) or on game time (the default).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t.IsUnscaled = unscaled;
        return t;
    }

    /// <summary>With auto-kill off a completed tween stays alive (and at its end) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    /// <summary>What <see cref="Tweens.Kill"/> and friends match; a destroyed scene object as target kills the tween silently.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        AssignTarget(t, target);
        return t;
    }

    internal static void AssignTarget(Tween t, object? target)
    {
        t.Target = target;
        t.TargetObject = target as EngineObject;
    }

    /// <summary>
    /// Tie the tween to a scene object: it is killed (kill callback included) when the object is deactivated,
    /// and dies silently when the object is destroyed. A link to an inactive object kills the tween on its
    /// next update.
    /// </summary>
    public static T SetLink<T>(this T t, GameObject? gameObject) where T : Tween
    {
        if (t.IsDead) return t;
        t.Link = gameObject;
        t.LinkSentinel = null;
        if (gameObject == null || gameObject.IsDestroyed) return t;
        var sentinel = gameObject.GetComponent<TweenLink>() ?? gameObject.AddComponent<TweenLink>();
        t.LinkSentinel = sentinel;
        t.LinkGeneration = sentinel.Generation;
        return t;
    }

    /// <summary>Runs once, when it starts (after its delay, or when a sequence reaches it).</summary>
    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.StartCallback = callback; return t; }

    /// <summary>Runs on every frame it changes its value, after the value was set.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.UpdateCallback = callback; return t; }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.StepCompleteCallback = callback; return t; }

    /// <summary>Runs when it reaches its end (each time, for a tween inside a looping sequence).</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.CompleteCallback = callback; return t; }

    /// <summary>Runs once when it dies: killed, or auto-killed after completing (not when it dies silently).</summary>
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.KillCallback = callback; return t; }

    /// <summary>The end value is added to the start value captured when it starts.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tweener
    {
        if (!t.HasStarted && !t.FromApplied) t.Relative = relative;
        return t;
    }

    /// <summary>Round tweened values to whole numbers.</summary>
    public static T SetSnapping<T>(this T t, bool snapping = true) where T : Tweener
    {
        t.Snapping = snapping;
        return t;
    }

    /// <summary>Stop advancing (no effect inside a sequence).</summary>
    public static T Pause<T>(this T t) where T : Tween
    {
        t.PauseInternal();
        return t;
    }

    /// <summary>Resume a paused tween (a completed one stays complete: use Restart).</summary>
    public static T Play<T>(this T t) where T : Tween
    {
        t.PlayInternal();
        return t;
    }
}
