namespace KitchenSiege.Engine;

/// <summary>
/// A call made when a playing clip passes <see cref="Time"/> seconds: the method <see cref="FunctionName"/> of
/// every behaviour on the animator's object, taking no parameter, or one of float, int, string or AnimationEvent.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; set; }
    public string FunctionName { get; set; }
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }
    public string StringParameter { get; set; } = "";
}

/// <summary>
/// A named stretch of animation with a length. There are no skinned models: views read the playing state's
/// normalised time and pose primitive rigs from it; clips give lengths, looping and timed events.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; }

    private float _length;
    /// <summary>Seconds at speed 1 (at least a millisecond).</summary>
    public float Length { get => _length; set => _length = MathF.Max(value, 1e-3f); }

    public bool Loop { get; set; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationEvent AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(time, functionName);
        AddEvent(e);
        return e;
    }

    public void AddEvent(AnimationEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
    }

    public bool RemoveEvent(AnimationEvent e) => _events.Remove(e);

    public override string ToString() => FormattableString.Invariant($"AnimationClip {Name} ({Length} s{(Loop ? ", loop" : "")})");
}
