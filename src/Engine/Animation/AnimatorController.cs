namespace KitchenSiege.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set (the transition consumes the trigger).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>
/// A way out of a state (or out of any state) to <see cref="Destination"/>, taken once all conditions hold and,
/// with <see cref="HasExitTime"/>, once the state's normalised time has reached <see cref="ExitTime"/>.
/// A transition with neither conditions nor exit time is never taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Cross-fade in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Bool true or trigger set.</summary>
    public AnimatorTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);
    public AnimatorTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    public AnimatorTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>A state of a layer: a clip played at a speed, optionally multiplied by a float parameter.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>A state without a clip lasts one second.</summary>
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Float parameter that multiplies <see cref="Speed"/>; none for a fixed speed.</summary>
    public string? SpeedParameter { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => $"AnimatorState {Name}";
}

public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorControllerLayer(string name, float defaultWeight)
    {
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }
    /// <summary>Weight the layer starts with (the base layer counts as 1 whatever is set).</summary>
    public float DefaultWeight { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>The state the layer enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }
    /// <summary>Transitions tried from whatever state the layer is in, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(Animator.StringToHash(name)) != null) throw new ArgumentException($"Layer {Name} already has a state {name}.");
        var s = new AnimatorState(name, clip);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].NameHash == nameHash) return _states[i];
        return null;
    }
}

/// <summary>What an <see cref="Animator"/> plays: a controller, or a controller with some clips replaced.</summary>
public abstract class RuntimeAnimatorController
{
    public string Name { get; set; } = "";

    /// <summary>The controller whose parameters, layers and states are played.</summary>
    public abstract AnimatorController Controller { get; }

    /// <summary>Counts changes that alter which clip a state plays.</summary>
    public abstract int ClipVersion { get; }

    /// <summary>The clip actually played for a state's own clip.</summary>
    public abstract AnimationClip? Resolve(AnimationClip? clip);

    /// <summary>Every clip the states play, after replacements, once each.</summary>
    public List<AnimationClip> AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var layer in Controller.Layers)
                foreach (var s in layer.States)
                {
                    var c = Resolve(s.Clip);
                    if (c != null && !list.Contains(c)) list.Add(c);
                }
            return list;
        }
    }
}

/// <summary>
/// Parameters, layers and states. Shared by every animator that plays it (templates hand one controller to all
/// their instances); each animator keeps its own parameter values and playing states.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "AnimatorController") => Name = name;

    public override AnimatorController Controller => this;
    public override int ClipVersion => _clipVersion;
    private int _clipVersion;

    /// <summary>Bumped when parameters or layers are added, so animators re-bind.</summary>
    internal int StructureVersion { get; private set; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public override AnimationClip? Resolve(AnimationClip? clip) => clip;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        int hash = Animator.StringToHash(name);
        foreach (var p in _parameters)
            if (p.NameHash == hash) throw new ArgumentException($"Controller {Name} already has a parameter {(p.Name == name ? name : $"{p.Name} with the hash of {name}")}.");
        var param = new AnimatorControllerParameter(name, type);
        _parameters.Add(param);
        StructureVersion++;
        return param;
    }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer(name, defaultWeight);
        _layers.Add(layer);
        StructureVersion++;
        return layer;
    }

    public int FindParameter(int hash)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].NameHash == hash) return i;
        return -1;
    }

    /// <summary>Call after changing a state's clip while animators play it.</summary>
    public void NotifyClipsChanged() => _clipVersion++;
}

/// <summary>
/// A controller with some clips replaced by name: the states, parameters and transitions stay those of
/// <see cref="Source"/>; a state whose clip is named in the overrides plays the replacement instead.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);
    private int _version;

    public AnimatorOverrideController(RuntimeAnimatorController source)
    {
        Source = source;
        Name = source.Name + " (Override)";
    }

    public RuntimeAnimatorController Source { get; }
    public override AnimatorController Controller => Source.Controller;
    public override int ClipVersion => _version + Source.ClipVersion;

    /// <summary>The clip that replaces the original clip named <paramref name="originalClipName"/>; setting none restores it.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _overrides.TryGetValue(originalClipName, out var c) ? c : null;
        set
        {
            if (value == null) _overrides.Remove(originalClipName);
            else _overrides[originalClipName] = value;
            _version++;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => this[original.Name];
        set => this[original.Name] = value;
    }

    public int OverridesCount => _overrides.Count;

    public override AnimationClip? Resolve(AnimationClip? clip)
    {
        var c = Source.Resolve(clip);
        if (clip == null) return c;
        if (_overrides.TryGetValue(clip.Name, out var replaced)) return replaced;
        return c;
    }
}
