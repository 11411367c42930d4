using System.Collections;

namespace KitchenSiege.Engine;

/// <summary>Runs routines and delayed calls once per frame, after Update, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    // A wait "reaches" its time within this tolerance, so 60 frames of 1/60 s end a 1 s wait.
    internal const double Tolerance = 1e-5;

    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();

    private sealed class DelayedCall
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public double Remaining;
        public int StartFrame;
        public bool Cancelled;
    }

    internal RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int RunningCount { get { int n = 0; foreach (var r in _routines) if (!r._done) n++; return n; } }
    public int PendingCallCount { get { int n = 0; foreach (var c in _calls) if (!c.Cancelled) n++; return n; } }

    internal Routine Start(Behaviour owner, IEnumerator iterator)
    {
        var r = new Routine { _iterator = iterator, _owner = owner };
        if (owner.IsAlive == false || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner.Name} is inactive");
            r._done = true;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r._owner == owner) r.Stop();
    }

    internal void StopAllOnObject(GameObject go)
    {
        foreach (var r in _routines)
            if (!r._done && r._owner != null && r._owner._gameObject == go) r.Stop();
        foreach (var c in _calls)
            if (c.Owner._gameObject == go) c.Cancelled = true;
    }

    internal void AddDelayedCall(Behaviour owner, string name, Action action, float delay)
    {
        if (!owner.GameObject.ActiveInHierarchy) return;
        _calls.Add(new DelayedCall { Owner = owner, Name = name, Action = action, Remaining = delay, StartFrame = _runtime.Time.FrameCount });
    }

    internal void CancelDelayedCalls(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal bool HasDelayedCall(Behaviour owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal void Tick()
    {
        int frame = _runtime.Time.FrameCount;
        double scaled = _runtime.Time.DeltaTimeScaled;
        double real = _runtime.Time.UnscaledDeltaTime;

        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r._done) continue;
            if (r._owner == null || r._owner._destroyed) { r.Stop(); continue; }
            if (r._waitFrame == frame) continue;
            if (!Ready(r, scaled, real)) continue;
            Advance(r);
        }

        count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.StartFrame == frame) continue;
            if (c.Owner._destroyed) { c.Cancelled = true; continue; }
            c.Remaining -= scaled;
            if (c.Remaining > Tolerance) continue;
            c.Cancelled = true;
            try { c.Action(); }
            catch (Exception e) { Log.Exception(e, $"delayed call {c.Name} on {c.Owner.Name}"); }
        }

        _routines.RemoveAll(static r => r._done);
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private static bool Ready(Routine r, double scaled, double real)
    {
        switch (r._kind)
        {
            case Routine.WaitKind.Frame:
                return true;
            case Routine.WaitKind.Scaled:
                r._elapsed += scaled;
                return r._elapsed + Tolerance >= r._target;
            case Routine.WaitKind.Real:
                r._elapsed += real;
                return r._elapsed + Tolerance >= r._target;
            case Routine.WaitKind.Until:
                return Test(r, true);
            case Routine.WaitKind.While:
                return Test(r, false);
            case Routine.WaitKind.Child:
                return r._child == null || r._child._done;
            default:
                return true;
        }
    }

    private static bool Test(Routine r, bool until)
    {
        try { return r._condition!() == until; }
        catch (Exception e)
        {
            Log.Exception(e, $"routine condition on {r._owner?.Name}");
            r.Stop();
            return false;
        }
    }

    /// <summary>Run the routine's next step and read what it waits for.</summary>
    private void Advance(Routine r)
    {
        bool more;
        try { more = r._iterator!.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"routine on {r._owner?.Name}");
            r.Stop();
            return;
        }
        if (r._done) return; // stopped itself inside the step
        if (!more) { r.Stop(); return; }

        r._waitFrame = _runtime.Time.FrameCount;
        r._elapsed = 0;
        r._condition = null;
        r._child = null;
        switch (r._iterator!.Current)
        {
            case null:
                r._kind = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds w:
                r._kind = Routine.WaitKind.Scaled; r._target = w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r._kind = Routine.WaitKind.Real; r._target = w.Seconds;
                break;
            case WaitUntil w:
                r._kind = Routine.WaitKind.Until; r._condition = w.Condition;
                break;
            case WaitWhile w:
                r._kind = Routine.WaitKind.While; r._condition = w.Condition;
                break;
            case Routine child:
                r._kind = Routine.WaitKind.Child; r._child = child;
                break;
            case IEnumerator nested:
                r._kind = Routine.WaitKind.Child; r._child = Start(r._owner!, nested);
                break;
            default:
                r._kind = Routine.WaitKind.Frame;
                break;
        }
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
        _calls.Clear();
    }
}
