using System.Collections;

namespace KitchenSiege.Engine;

/// <summary>Handle of a running routine. Stopping a finished or stale handle is harmless.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Scaled, Real, Until, While, Child }

    internal IEnumerator? _iterator;
    internal Behaviour? _owner;
    internal WaitKind _kind;
    internal double _elapsed;
    internal double _target;
    internal Func<bool>? _condition;
    internal Routine? _child;
    internal int _waitFrame;
    internal bool _done;

    public bool IsRunning => !_done;
    public Behaviour? Owner => _owner;

    public void Stop()
    {
        _done = true;
        _iterator = null;
        _condition = null;
        _child = null;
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
