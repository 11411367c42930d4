namespace KitchenSiege.Engine;

/// <summary>
/// Plays every tween once per frame after LateUpdate (before the camera rig), in creation order. A tween
/// created during a frame starts on the next one. Tweens belong to the scene: unloading it kills them all
/// without callbacks.
/// </summary>
public sealed class TweenEngine : EngineModule
{
    private readonly List<Tween> _tweens = new(256);

    public override int Order => 100;

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Tweens alive and not inside a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (!_tweens[i].IsDead && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Tweens alive, not paused, not complete and not inside a sequence.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.IsDead && t.Parent == null && t.Playing && !t.IsComplete) n++;
            }
            return n;
        }
    }

    protected internal override void AfterLateUpdate()
    {
        var time = Runtime.Time;
        int frame = time.FrameCount;
        float scaled = time.DeltaTimeScaled;
        float unscaled = time.UnscaledDeltaTime;

        // Tweens created by callbacks during this pass are appended and wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Parent != null) continue;
            try
            {
                t.CheckLife();
                if (t.IsDead || !t.Playing || t.IsComplete || t.CreatedFrame == frame) continue;
                t.Advance(t.IsUnscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"tween on {t.Target?.ToString() ?? "no target"}");
                t.KillSilently();
            }
        }
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsDead || t.Parent != null) continue;
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    protected internal override void SceneUnloaded()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].KillSilently();
        _tweens.Clear();
    }

    // ---- by target ----

    internal int Kill(object? target, bool complete)
    {
        if (target == null) return 0;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal int Complete(object? target)
    {
        if (target == null) return 0;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Parent != null || t.IsComplete || !ReferenceEquals(t.Target, target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    internal int SetPaused(object? target, bool paused)
    {
        if (target == null) return 0;
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Parent != null || !ReferenceEquals(t.Target, target) || t.Playing != paused) continue;
            t.Playing = !paused;
            n++;
        }
        return n;
    }

    internal bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsDead && t.Parent == null && t.Playing && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}

/// <summary>Control of tweens by target (the object a shortcut tweens, or what <c>SetTarget</c> named).</summary>
public static class Tweens
{
    private static TweenEngine Engine => EngineRuntime.Current.GetModule<TweenEngine>();

    /// <summary>Kill every tween of the target (with <paramref name="complete"/>, jumping to their ends first); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    /// <summary>Complete every tween of the target; returns how many.</summary>
    public static int Complete(object target) => Engine.Complete(target);

    public static int Pause(object target) => Engine.SetPaused(target, true);
    public static int Play(object target) => Engine.SetPaused(target, false);

    /// <summary>True when a tween of the target is playing.</summary>
    public static bool IsTweening(object target) => Engine.IsTweening(target);

    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    public static int ActiveCount => Engine.ActiveCount;
    public static int PlayingCount => Engine.PlayingCount;
}

/// <summary>
/// Hidden marker on a linked object: counts the times the object went inactive or was destroyed, so a linked
/// tween notices a deactivation even when the object is active again by the time tweens update.
/// </summary>
internal sealed class TweenLink : Component
{
    internal int Generation;

    internal override void OnLiveChanged(bool live)
    {
        if (!live) Generation++;
    }

    internal override void OnRemoved() => Generation++;
}
