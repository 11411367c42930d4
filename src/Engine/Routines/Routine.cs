using System.Collections;

namespace KitchenSiege.Engine;

/// <summary>Handle of a running routine. Stopping a finished or stale handle is harmless.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Scaled, Real, Until, While, Child }

    internal IEnumerator? Iterator { get; set; }
    internal WaitKind Kind { get; set; }
    internal double Elapsed { get; set; }
    internal double Target { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal Routine? Child { get; set; }
    internal int WaitFrame { get; set; }
    internal bool Done { get; set; }

    public bool IsRunning => !Done;
    public Behaviour? Owner { get; internal set; }

    public void Stop()
    {
        Done = true;
        Iterator = null;
        Condition = null;
        Child = null;
    }
}

/// <summary>Wait this many seconds of game time. One instance can be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; set; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Wait this many seconds of real time; runs at time scale 0 too.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; set; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Wait until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>Wait while the condition holds; tested once per frame.</summary>
public sealed class WaitWhile
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
}
