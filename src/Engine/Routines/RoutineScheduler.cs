/*
 * Steps iterator routines and counts down delayed calls, once per Tick. Start runs a routine's
 * first step at once; Advance turns what the step yielded into a wait, and Ready tests that wait
 * on later ticks. Stopping and cancelling only set flags, and Tick removes flagged entries after
 * both of its loops, so callbacks may start, stop or cancel work while the lists are being walked.
 */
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
        /// <summary>
        /// Frame of the request. Tick skips that frame, so its delta is not taken off the delay.
        /// </summary>
        public int StartFrame;
        /// <summary>
        /// Also set just before the action runs, so a call runs at most once.
        /// </summary>
        public bool Cancelled;
    }

    internal RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int RunningCount { get { int n = 0; foreach (var r in _routines) if (!r.Done) n++; return n; } }
    public int PendingCallCount { get { int n = 0; foreach (var c in _calls) if (!c.Cancelled) n++; return n; } }

    /// <summary>
    /// The routine may already be finished on return. It joins the list before its first step, so a
    /// StopAll made inside that step reaches it too.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator iterator)
    {
        var r = new Routine { Iterator = iterator, Owner = owner };
        if (owner.IsAlive == false || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner.Name} is inactive");
            r.Done = true;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>
    /// SceneManager calls this when an object goes inactive or is destroyed; neither routines nor
    /// delayed calls resume on reactivation.
    /// </summary>
    internal void StopAllOnObject(GameObject go)
    {
        foreach (var r in _routines)
            if (!r.Done && r.Owner != null && r.Owner.AttachedTo == go) r.Stop();
        foreach (var c in _calls)
            if (c.Owner.AttachedTo == go) c.Cancelled = true;
    }

    /// <summary>
    /// On an inactive object the request is dropped without a warning.
    /// </summary>
    internal void AddDelayedCall(Behaviour owner, string name, Action action, float delay)
    {
        if (!owner.GameObject.ActiveInHierarchy) return;
        _calls.Add(new DelayedCall { Owner = owner, Name = name, Action = action, Remaining = delay, StartFrame = _runtime.Time.FrameCount });
    }

    /// <summary>
    /// A null name cancels every delayed call of the owner.
    /// </summary>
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

        // Routines started by a step land beyond this count; Start has already run their first
        // step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Done) continue;
            if (r.Owner == null || r.Owner.IsDestroyed) { r.Stop(); continue; }
            // Already stepped this frame, for example when started in Update. Without this, a
            // one-frame wait would end in the frame it began.
            if (r.WaitFrame == frame) continue;
            if (!Ready(r, scaled, real)) continue;
            Advance(r);
        }

        count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.StartFrame == frame) continue;
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            // A delay of 0.25 with steps of 0.1 leaves 0.15, 0.05, then -0.05, so it fires on the
            // third tick.
            c.Remaining -= scaled;
            if (c.Remaining > Tolerance) continue;
            // Set before the call, so the action can queue itself again under the same name and a
            // throwing action is not repeated.
            c.Cancelled = true;
            try { c.Action(); }
            catch (Exception e) { Log.Exception(e, $"delayed call {c.Name} on {c.Owner.Name}"); }
        }

        _routines.RemoveAll(static r => r.Done);
        _calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>
    /// Adds the frame's time as a side effect, so it must run at most once per routine and tick. A
    /// zero or negative target is ready at the first test.
    /// </summary>
    private static bool Ready(Routine r, double scaled, double real)
    {
        switch (r.Kind)
        {
            case Routine.WaitKind.Frame:
                return true;
            case Routine.WaitKind.Scaled:
                r.Elapsed += scaled;
                return r.Elapsed + Tolerance >= r.Target;
            case Routine.WaitKind.Real:
                r.Elapsed += real;
                return r.Elapsed + Tolerance >= r.Target;
            case Routine.WaitKind.Until:
                return Test(r, true);
            case Routine.WaitKind.While:
                return Test(r, false);
            case Routine.WaitKind.Child:
                return r.Child == null || r.Child.Done;
            default:
                return true;
        }
    }

    /// <summary>
    /// A throwing condition ends the routine, so the error is not logged again every frame.
    /// </summary>
    private static bool Test(Routine r, bool until)
    {
        try { return r.Condition!() == until; }
        catch (Exception e)
        {
            Log.Exception(e, $"routine condition on {r.Owner?.Name}");
            r.Stop();
            return false;
        }
    }

    /// <summary>Run the routine's next step and read what it waits for.</summary>
    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Iterator!.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"routine on {r.Owner?.Name}");
            r.Stop();
            return;
        }
        if (r.Done) return; // stopped itself inside the step
        if (!more) { r.Stop(); return; }

        r.WaitFrame = _runtime.Time.FrameCount;
        // Time beyond the previous target is not carried into the next wait.
        r.Elapsed = 0;
        r.Condition = null;
        r.Child = null;
        switch (r.Iterator!.Current)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds w:
                // The seconds are copied here, so changing a shared wait object does not alter a
                // wait in progress.
                r.Kind = Routine.WaitKind.Scaled; r.Target = w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.Real; r.Target = w.Seconds;
                break;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Until; r.Condition = w.Condition;
                break;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While; r.Condition = w.Condition;
                break;
            case Routine child:
                r.Kind = Routine.WaitKind.Child; r.Child = child;
                break;
            case IEnumerator nested:
                // The nested routine sits behind its parent in the list, so the parent resumes on
                // the tick after it ends. A nested routine that throws also counts as done, and
                // the parent goes on.
                r.Kind = Routine.WaitKind.Child; r.Child = Start(r.Owner!, nested);
                break;
            default:
                r.Kind = Routine.WaitKind.Frame;
                break;
        }
    }

    /// <summary>
    /// Stops each routine first, so handles kept elsewhere report that they no longer run.
    /// </summary>
    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
        _calls.Clear();
    }
}
