/*
 * Keeps the live animators in one list and steps them with scaled or unscaled frame time. An
 * animator stores its own slot in SystemIndex, so Remove can blank that slot without a search, and
 * Compact closes the holes and renumbers the slots once the pass is over. An exception from one
 * animator is logged and the pass goes on with the next.
 */
namespace KitchenSiege.Engine;

/// <summary>Advances every live animator once per frame, after Update, in the order they went live.</summary>
public sealed class AnimationSystem : EngineModule
{
    private readonly List<Animator?> _animators = new();
    private bool _holes;

    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = a.SystemIndex;
        if (i < 0 || i >= _animators.Count || _animators[i] != a) return;
        // A hole keeps the order and lets the pass below go on while events disable animators.
        _animators[i] = null;
        a.SystemIndex = -1;
        _holes = true;
    }

    protected internal override void AfterUpdate()
    {
        var time = Runtime.Time;
        // Taken before the loop, so an animator added by an event during the pass first advances
        // on the next frame.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null || a.IsDoomed) continue;
            try { a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTimeScaled); }
            catch (Exception e) { Log.Exception(e, $"animator on {a.Name}"); }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        _holes = false;
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.SystemIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }

    protected internal override void SceneUnloaded()
    {
        foreach (var a in _animators) if (a != null) a.SystemIndex = -1;
        _animators.Clear();
        _holes = false;
    }
}
