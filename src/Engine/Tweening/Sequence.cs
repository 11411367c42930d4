namespace KitchenSiege.Engine;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween.
/// Placement: an appended item starts at the sequence's current end plus its own delay; a joined item starts
/// where the item added just before it started, plus its own delay (so joins chain); an inserted item starts at
/// the given time plus its delay. The length is the latest end. On a sequence that is already playing, an
/// appended item starts no earlier than the playhead: after the items before it, or at once when they have
/// ended (a completed sequence with auto-kill off plays on). Placed tweens are played by the sequence only:
/// their own delay becomes their offset and their update mode is the sequence's; they capture their start
/// values and run their start callback when the playhead reaches them. Killing a sequence kills its items
/// without their complete callbacks. SetEase has no effect on a sequence; Incremental loops play as Restart.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public double Start;
        public double Length;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = new();
    private double _lastPlacedStart;
    private int _loop;
    private double _local = -1;
    private bool _warnedDead;

    internal Sequence() => Ease = Ease.Linear;

    /// <summary>Number of placed tweens and callbacks.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Start time of the <paramref name="index"/>-th item in time order (tweens include their delay).</summary>
    public float ItemStart(int index) => (float)_items[index].Start;

    // ---- building ----

    public Sequence Append(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Place(tween, AppendPoint() + tween.Delay);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Place(tween, _lastPlacedStart + tween.Delay);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Place(tween, Math.Max(0, atTime) + tween.Delay);
        return this;
    }

    /// <summary>Put a tween at the very start and move everything else later by its delay and length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        double length = NestedLength(tween);
        Shift(tween.Delay + length);
        Place(tween, tween.Delay);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanModify()) return this;
        double at = AppendPoint();
        _lastPlacedStart = at;
        Extend(at + Math.Max(0, seconds));
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanModify()) return this;
        Shift(Math.Max(0, seconds));
        _lastPlacedStart = 0;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (!CanModify() || callback == null) return this;
        double at = AppendPoint();
        _lastPlacedStart = at;
        AddItem(new Item { Start = at, Callback = callback });
        Extend(at);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!CanModify() || callback == null) return this;
        double at = Math.Max(0, atTime);
        _lastPlacedStart = at;
        AddItem(new Item { Start = at, Callback = callback });
        Extend(at);
        return this;
    }

    private double AppendPoint()
    {
        double end = Duration;
        // A sequence already under way never places an appended item in its past.
        if (HasStarted && _local > end) end = _local;
        return end;
    }

    private bool CanModify()
    {
        if (IsDead)
        {
            // Most often an open-ended chain that ran out and was auto-killed between two additions.
            if (!_warnedDead) Log.Warning("Sequence: nothing can be added to a sequence that was killed (keep it alive with SetAutoKill(false))");
            _warnedDead = true;
            return false;
        }
        if (Parent != null)
        {
            Log.Warning("Sequence: a sequence placed inside another sequence cannot be changed");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween tween)
    {
        if (!CanModify()) return false;
        if (tween == null) return false;
        if (tween == this || Contains(tween, this))
        {
            Log.Warning("Sequence: a sequence cannot contain itself");
            return false;
        }
        if (tween.IsDead || tween.Parent != null || tween.HasStarted)
        {
            Log.Warning("Sequence: only a live tween that has not started and is in no other sequence can be added");
            return false;
        }
        return true;
    }

    private static bool Contains(Tween candidate, Sequence s)
    {
        if (candidate is not Sequence inner) return false;
        foreach (var it in inner._items)
            if (it.Tween == s || (it.Tween is Sequence) && Contains(it.Tween, s)) return true;
        return false;
    }

    private static double NestedLength(Tween t)
    {
        if (t.Loops < 0) return t.Duration;
        return (double)t.Duration * t.Loops;
    }

    private void Place(Tween tween, double start)
    {
        if (tween.Loops < 0)
        {
            Log.Warning("Sequence: an endless tween plays one loop inside a sequence");
            tween.Loops = 1;
        }
        tween.Parent = this;
        double length = NestedLength(tween);
        _lastPlacedStart = start;
        AddItem(new Item { Start = start, Length = length, Tween = tween });
        Extend(start + length);
    }

    private void AddItem(Item item)
    {
        // Kept in time order; items at the same time keep the order they were added in.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private void Extend(double end)
    {
        if (end > Duration) Duration = (float)end;
        // More to play on a completed sequence kept alive: it plays on from where it stopped.
        if (IsComplete && Position + Epsilon < FullDurationD) IsComplete = false;
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.Start += by;
            _items[i] = it;
        }
        _lastPlacedStart += by;
        Duration = (float)(Duration + by);
    }

    // ---- playing ----

    private bool Forward(int loop) => LoopType != LoopType.Yoyo || (loop & 1) == 0;

    private static bool Reached(double time, double mark) => time + Epsilon >= mark;

    internal override void Render(double position, bool callbacks)
    {
        double d = Duration;
        int targetLoop;
        double inLoop;
        if (d <= 0)
        {
            targetLoop = Loops > 0 ? Loops - 1 : 0;
            inLoop = 0;
        }
        else
        {
            double k = Math.Floor(position / d);
            if (Loops >= 0 && k >= Loops)
            {
                k = Loops - 1;
                inLoop = d;
            }
            else inLoop = position - k * d;
            targetLoop = k > int.MaxValue ? int.MaxValue : (int)k;
        }

        // Walk through every loop boundary crossed, so items at the ends of loops are not skipped.
        int guard = 0;
        while (_loop < targetLoop && guard++ < 64)
        {
            if (Forward(_loop)) RenderForward(_local, d);
            else RenderBackward(_local, 0);
            if (IsDead) return;
            _local = Forward(_loop) ? d : 0;
            _loop++;
            if (LoopType != LoopType.Yoyo)
            {
                RewindItems();
                _local = -1;
            }
        }
        if (_loop < targetLoop)
        {
            // A frame far beyond many loops: start the last one fresh.
            _loop = targetLoop;
            if (LoopType != LoopType.Yoyo) { RewindItems(); _local = -1; }
        }

        double local = Forward(_loop) ? inLoop : d - inLoop;
        if (Forward(_loop)) RenderForward(_local, local);
        else RenderBackward(_local, local);
        if (IsDead) return;
        _local = local;

        if (!callbacks) return;
        Invoke(UpdateCallback);
        if (IsDead) return;
        UpdateLoopCount(position);
    }

    private void RenderForward(double from, double to)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (!Reached(to, it.Start)) break;
            var t = it.Tween;
            if (t == null)
            {
                if (it.Callback != null && !Reached(from, it.Start))
                {
                    Invoke(it.Callback);
                    if (IsDead) return;
                }
                continue;
            }
            if (t.IsDead || t.IsComplete) continue;
            t.NestedGoto(Math.Min(Math.Max(to - it.Start, 0), it.Length), true);
            if (IsDead) return;
        }
    }

    private void RenderBackward(double from, double to)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!Reached(from, it.Start)) continue;
            var t = it.Tween;
            if (t == null)
            {
                // Strictly past it: a callback at a yoyo's turning point runs once, not on arrival and again on leaving.
                if (it.Callback != null && from > it.Start + Epsilon && !Reached(to, it.Start))
                {
                    Invoke(it.Callback);
                    if (IsDead) return;
                }
                continue;
            }
            if (t.IsDead || !t.HasStarted) continue;
            double target = Math.Min(Math.Max(to - it.Start, 0), it.Length);
            if (target >= t.Position) continue;
            t.NestedGoto(target, false);
            if (IsDead) return;
        }
    }

    private void RewindItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var t = _items[i].Tween;
            if (t != null && !t.IsDead && t.HasStarted) t.Rewind();
        }
    }

    internal override void Rewind()
    {
        RewindItems();
        _loop = 0;
        _local = -1;
        Position = 0;
        CompletedLoops = 0;
        IsComplete = false;
    }

    private protected override void KillChildren(bool callbacks)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t == null || t.IsDead) continue;
            if (callbacks) t.KillInternal();
            else t.KillSilently();
        }
    }
}
