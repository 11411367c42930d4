/*
 * Runs the state machines of a controller and calls timed events on the behaviours of the same
 * object. Parameter, state and weight calls, like Advance, first go through EnsureBound, which
 * fits the value arrays and layer states to the controller's current structure, so binding happens
 * on first use. Advance takes a layer through TryTransitions, Ready and Take, then AdvanceLayer
 * moves its clock and sends the events crossed through FireEvents, FireRange and Send. Events run
 * game code in the middle of a step, so the stepping code checks afterwards for a destroyed
 * animator or a changed layer.
 */
namespace KitchenSiege.Engine;

/// <summary>What a layer plays: the state, how far into it (normalised: 1 per clip length, growing past 1 on loops), its length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed, bool loop)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>
    /// Null in the default value, which the Animator's getters return for a layer index out of
    /// range or when no controller is set; the name is then empty and the hash 0.
    /// </summary>
    public AnimatorState? State { get; }
    public int ShortNameHash => State?.NameHash ?? 0;
    public string Name => State?.Name ?? "";
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass at the state's current speed.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>Normalised time within the current pass, 0 to 1 (a finished clip stays at 1).</summary>
    public float Phase => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Mathf.Clamp01(NormalizedTime);

    public bool IsName(string name) => State != null && State.NameHash == Animator.StringToHash(name);
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object: parameter values, one state machine per layer,
/// layer weights, cross-fades and clip events. Animators advance once per frame after Update (game time, or
/// real time with <see cref="AnimatorUpdateMode.UnscaledTime"/>): parameters set in Update are seen the same
/// frame, transitions are tried first and then the time advances. Views read <see cref="GetCurrentStateInfo"/>
/// to pose their primitive rigs.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Playback of one layer. Next is set only during a cross-fade, and NextTime and the fade
    /// fields count only then; Current stays the state being left until the fade is over.
    /// </summary>
    private sealed class LayerState
    {
        public AnimatorState? Current;
        /// <summary>
        /// Counted in clip lengths, not seconds, and not wrapped on loops: 2.25 is a quarter into
        /// the third pass.
        /// </summary>
        public float Time;
        /// <summary>
        /// True until the first step after entering the state. That step includes an event lying
        /// exactly on the start time, which the later steps, open at their lower end, would leave
        /// out.
        /// </summary>
        public bool Fresh;
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;

        /// <summary>Freshly in the layer's default state, as a new one is.</summary>
        public void Reset(AnimatorState? state, float weight)
        {
            Current = state;
            Time = 0f;
            Fresh = true;
            Next = null;
            NextTime = 0f;
            NextFresh = false;
            FadeElapsed = 0f;
            FadeDuration = 0f;
            Weight = weight;
        }
    }

    private RuntimeAnimatorController? _controller;
    /// <summary>
    /// The controller and the structure version that the arrays below were laid out for.
    /// EnsureBound compares both on use and lays the arrays out again when either differs.
    /// </summary>
    private AnimatorController? _bound;
    private int _boundVersion = -1;
    /// <summary>
    /// Both arrays run parallel to the controller's Parameters, one slot per parameter in each.
    /// Float values are read from _floats; Int, Bool and Trigger values from _ints, the last two as
    /// 0 or 1.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private LayerState[] _layers = Array.Empty<LayerState>();
    private bool _enabledOnce;
    private HashSet<int>? _reportedParameters;
    internal AnimationSystem? HostSystem { get; private set; }
    /// <summary>
    /// Slot in the AnimationSystem's list, or -1 when not listed. The system writes it on add,
    /// remove, compacting and scene unload; a value set elsewhere would break its lookup.
    /// </summary>
    internal int SystemIndex { get; set; } = -1;

    /// <summary>FNV-1a of the name: the same text always gives the same number, on every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }
    /// <summary>When false (the default), re-enabling the animator starts over from the default states and parameter values.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>
    /// The controller played. Assigning one over the same <see cref="AnimatorController"/> (an override set built
    /// over the current one) keeps parameters and playing states; another controller starts over.
    /// </summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            // For an override set over the bound controller, parameter indices and states stay
            // valid and only the clips given by Resolve can differ, so nothing is reset. Assigning
            // null drops the binding.
            if (value?.Controller != _bound) Rebind();
        }
    }

    public bool HasController => _controller != null;
    public int LayerCount => _controller?.Controller.Layers.Count ?? 0;
    public int ParameterCount => _controller?.Controller.Parameters.Count ?? 0;

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int hash) => GetFloat(hash, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int hash) => GetInteger(hash, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);

    /// <summary>Set a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    public void SetTrigger(int hash) => SetTriggerValue(hash, true, null);
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    public void ResetTrigger(int hash) => SetTriggerValue(hash, false, null);

    private void SetFloat(int hash, float value, string? name)
    {
        int i = Param(hash, name, AnimatorControllerParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    private float GetFloat(int hash, string? name)
    {
        int i = Param(hash, name, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    private void SetInteger(int hash, int value, string? name)
    {
        int i = Param(hash, name, AnimatorControllerParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    private int GetInteger(int hash, string? name)
    {
        int i = Param(hash, name, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    private void SetBool(int hash, bool value, string? name)
    {
        int i = Param(hash, name, AnimatorControllerParameterType.Bool);
        if (i >= 0) _ints[i] = value ? 1 : 0;
    }

    private bool GetBool(int hash, string? name)
    {
        // Uses ParamAny instead of Param because two types are accepted here: a trigger can be
        // read like a bool, without using it up.
        int i = ParamAny(hash, name);
        if (i < 0) return false;
        var type = _bound!.Parameters[i].Type;
        if (type != AnimatorControllerParameterType.Bool && type != AnimatorControllerParameterType.Trigger)
        {
            Report(hash, name, $"is a {type}, not a Bool");
            return false;
        }
        return _ints[i] != 0;
    }

    private void SetTriggerValue(int hash, bool value, string? name)
    {
        int i = Param(hash, name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _ints[i] = value ? 1 : 0;
    }

    /// <summary>
    /// Turns a name hash into an index valid for Parameters, _floats and _ints, or -1 when there is
    /// no controller, no such parameter, or one of another type. Setters then do nothing and
    /// getters give 0 or false.
    /// </summary>
    private int Param(int hash, string? name, AnimatorControllerParameterType type)
    {
        int i = ParamAny(hash, name);
        if (i < 0) return -1;
        var actual = _bound!.Parameters[i].Type;
        if (actual != type)
        {
            Report(hash, name, $"is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    private int ParamAny(int hash, string? name)
    {
        if (!EnsureBound()) return -1;
        int i = _bound!.FindParameter(hash);
        if (i < 0) Report(hash, name, "does not exist");
        return i;
    }

    private void Report(int hash, string? name, string problem)
    {
        _reportedParameters ??= new HashSet<int>();
        // One warning per parameter hash for the life of this animator, whatever the problem, so a
        // call repeated each frame does not flood the log. Rebinding does not clear the set.
        if (_reportedParameters.Add(hash))
            Log.Warning($"Animator on {Name}: parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' {problem}");
    }

    // ---- layers ----

    public int GetLayerIndex(string layerName)
    {
        var layers = _controller?.Controller.Layers;
        if (layers == null) return -1;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex)
    {
        var layers = _controller?.Controller.Layers;
        return layers != null && (uint)layerIndex < (uint)layers.Count ? layers[layerIndex].Name : "";
    }

    /// <summary>The base layer (index 0) always weighs 1.</summary>
    public float GetLayerWeight(int layerIndex)
    {
        if (!EnsureBound() || (uint)layerIndex >= (uint)_layers.Length) return 0f;
        return layerIndex == 0 ? 1f : _layers[layerIndex].Weight;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!EnsureBound() || (uint)layerIndex >= (uint)_layers.Length)
        {
            Log.Warning($"Animator on {Name}: no layer {layerIndex}");
            return;
        }
        _layers[layerIndex].Weight = Mathf.Clamp01(weight);
    }

    // ---- states ----

    /// <summary>
    /// Switch a layer (or, with layer -1, the first layer that has the state) to the state now. Without a
    /// normalised time the state starts from 0, unless it is already playing, in which case it goes on.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!EnsureBound()) return;
        var layers = _bound!.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            // With a negative layer all are searched in order; otherwise the others are skipped,
            // so the warning below also covers a layer that does not exist.
            if (layer >= 0 && i != layer) continue;
            var state = layers[i].FindState(hash);
            if (state == null) continue;
            var ls = _layers[i];
            // Only a state playing outside a fade goes on. During a fade out of the same state,
            // Play without a time starts it again from 0.
            bool continuing = float.IsNegativeInfinity(normalizedTime) && ls.Current == state && ls.Next == null;
            if (!continuing)
            {
                ls.Current = state;
                ls.Time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
                ls.Fresh = true;
            }
            // A running fade is dropped, not finished. Triggers are left as they are, since no
            // transition was taken.
            ls.Next = null;
            return;
        }
        Log.Warning($"Animator on {Name}: no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'{(layer >= 0 ? $" in layer {layer}" : "")}");
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        if (!EnsureBound() || (uint)layerIndex >= (uint)_layers.Length) return default;
        var ls = _layers[layerIndex];
        return Info(ls.Current, ls.Time);
    }

    /// <summary>The state being faded into; empty when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex)
    {
        if (!EnsureBound() || (uint)layerIndex >= (uint)_layers.Length) return default;
        var ls = _layers[layerIndex];
        return ls.Next == null ? default : Info(ls.Next, ls.NextTime);
    }

    public bool IsInTransition(int layerIndex)
        => EnsureBound() && (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Next != null;

    /// <summary>How far the cross-fade has come, 0 to 1 (0 outside a transition).</summary>
    public float GetTransitionProgress(int layerIndex)
    {
        if (!EnsureBound() || (uint)layerIndex >= (uint)_layers.Length) return 0f;
        var ls = _layers[layerIndex];
        return ls.Next == null || ls.FadeDuration <= 0f ? 0f : Mathf.Clamp01(ls.FadeElapsed / ls.FadeDuration);
    }

    /// <summary>The clip the layer's current state plays, after overrides.</summary>
    public AnimationClip? GetCurrentClip(int layerIndex)
    {
        if (!EnsureBound() || (uint)layerIndex >= (uint)_layers.Length) return null;
        return _controller!.Resolve(_layers[layerIndex].Current?.Clip);
    }

    /// <summary>
    /// Length is the time one pass takes at the state's speed: a 2 s clip at speed 0.5 gives 4 s. A
    /// state without a clip counts as 1 s long, and a speed of about zero gives infinity instead of
    /// a division by zero. The animator's own Speed is not included.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState? state, float time)
    {
        if (state == null) return default;
        var clip = _controller!.Resolve(state.Clip);
        float speed = StateSpeed(state);
        float length = clip?.Length ?? 1f;
        float abs = MathF.Abs(speed);
        return new AnimatorStateInfo(state, time, abs > 1e-6f ? length / abs : float.PositiveInfinity, speed, clip?.Loop ?? false);
    }

    /// <summary>
    /// The state's Speed times its speed parameter, if it has one: 1.5 with a parameter at 2 gives
    /// 3. A parameter that is missing or not a Float is passed over without a warning, leaving 1.5.
    /// </summary>
    private float StateSpeed(AnimatorState state)
    {
        float s = state.Speed;
        if (state.SpeedParameter != null)
        {
            int i = _bound!.FindParameter(StringToHash(state.SpeedParameter));
            if (i >= 0 && _bound.Parameters[i].Type == AnimatorControllerParameterType.Float) s *= _floats[i];
        }
        return s;
    }

    // ---- binding ----

    /// <summary>Back to the default states, parameter values and layer weights.</summary>
    public void Rebind()
    {
        // Forgetting the bound controller makes EnsureBound treat the same one as new, so it loads
        // defaults instead of carrying values over.
        _bound = null;
        _boundVersion = -1;
        EnsureBound();
    }

    /// <summary>
    /// Returns false only without a controller. Otherwise it makes the arrays fit the controller
    /// and returns true; when controller and version are unchanged, that costs just the comparison
    /// below. A changed version of the same controller carries values over, while another
    /// controller starts from defaults.
    /// </summary>
    private bool EnsureBound()
    {
        var c = _controller?.Controller;
        if (c == null) return false;
        if (c == _bound && _boundVersion == c.StructureVersion) return true;
        var oldController = _bound;
        var oldFloats = _floats;
        var oldInts = _ints;
        var oldLayers = _layers;
        bool keep = oldController == c;

        // With nothing to carry over (a rebind), the defaults go into the arrays already there: a pooled
        // character rebinds on every spawn.
        var ps = c.Parameters;
        // When values are carried over, new arrays are needed even at equal length: a parameter
        // may have moved from index 0 to 1, and writing in place would overwrite an old value
        // before it is read.
        _floats = !keep && oldFloats.Length == ps.Count ? oldFloats : new float[ps.Count];
        _ints = !keep && oldInts.Length == ps.Count ? oldInts : new int[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            // Parameters are matched by name hash, so they survive reordering; one with no old
            // slot falls through to its default.
            int old = keep ? oldController!.FindParameter(ps[i].NameHash) : -1;
            if (old >= 0 && old < oldFloats.Length)
            {
                _floats[i] = oldFloats[old];
                _ints[i] = oldInts[old];
                continue;
            }
            _floats[i] = ps[i].DefaultFloat;
            // A trigger has no default and starts unset, through the last case.
            _ints[i] = ps[i].Type switch
            {
                AnimatorControllerParameterType.Int => ps[i].DefaultInt,
                AnimatorControllerParameterType.Bool => ps[i].DefaultBool ? 1 : 0,
                _ => 0,
            };
        }

        var ls = c.Layers;
        bool reuseLayers = !keep && oldLayers.Length == ls.Count;
        if (!reuseLayers) _layers = new LayerState[ls.Count];
        for (int i = 0; i < ls.Count; i++)
        {
            // Layers carry over by position, not by name. One beyond the old count starts in its
            // default state.
            if (keep && i < oldLayers.Length) { _layers[i] = oldLayers[i]; continue; }
            var layer = reuseLayers ? oldLayers[i] : new LayerState();
            layer.Reset(ls[i].DefaultState, i == 0 ? 1f : Mathf.Clamp01(ls[i].DefaultWeight));
            _layers[i] = layer;
        }
        _bound = c;
        _boundVersion = c.StructureVersion;
        return true;
    }

    // ---- stepping ----

    protected override void OnEnable()
    {
        // The first enabling does not rebind, so parameters set or states played before the object
        // went live are kept.
        if (_enabledOnce && !KeepStateOnDisable) Rebind();
        _enabledOnce = true;
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            HostSystem ??= EngineRuntime.Current.GetModule<AnimationSystem>();
            HostSystem.Add(this);
        }
        else HostSystem?.Remove(this);
    }

    /// <summary>Advance by <paramref name="deltaTime"/> seconds: transitions first, then time and events.</summary>
    public void Advance(float deltaTime)
    {
        if (!EnsureBound()) return;
        var layers = _bound!.Layers;
        // A negative deltaTime counts as 0. Speed is applied here, so it scales the fades as well
        // as the states.
        float dt = MathF.Max(deltaTime, 0f) * Speed;
        for (int i = 0; i < _layers.Length && i < layers.Count; i++)
        {
            var ls = _layers[i];
            if (ls.Current == null) continue;
            // No transition is tried while a fade runs; a trigger set meanwhile stays set and is
            // tested once the fade is over. At most one transition is taken per layer and step,
            // and the state entered already receives this step's time.
            if (ls.Next == null) TryTransitions(layers[i], ls);
            AdvanceLayer(ls, dt);
            if (IsDestroyed || _controller == null || _layers.Length <= i || _layers[i] != ls) return; // an event changed the animator
        }
    }

    /// <summary>
    /// Transitions from any state are tried before the current state's own, in list order, and the
    /// first that is ready wins, so order in the lists is priority.
    /// </summary>
    private void TryTransitions(AnimatorControllerLayer layer, LayerState ls)
    {
        var any = layer.AnyStateTransitions;
        for (int t = 0; t < any.Count; t++)
        {
            var tr = any[t];
            // Without this skip, a condition that stays true would enter the same state again on
            // step after step, and it would not get past its beginning.
            if (!tr.CanTransitionToSelf && tr.Destination == ls.Current) continue;
            if (Ready(tr, ls)) { Take(tr, ls); return; }
        }
        var own = ls.Current!.Transitions;
        for (int t = 0; t < own.Count; t++)
        {
            var tr = own[t];
            if (Ready(tr, ls)) { Take(tr, ls); return; }
        }
    }

    private bool Ready(AnimatorTransition tr, LayerState ls)
    {
        var conds = tr.Conditions;
        // A transition with neither conditions nor exit time is not taken; without this check it
        // would be ready at once.
        if (conds.Count == 0 && !tr.HasExitTime) return false;
        // The time is not wrapped, so on a loop an exit time of 0.75 holds from the first pass on:
        // at 1.2 it is still met. The conditions must all hold as well.
        if (tr.HasExitTime && ls.Time < tr.ExitTime) return false;
        for (int c = 0; c < conds.Count; c++)
            if (!Holds(conds[c])) return false;
        return true;
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = _bound!.FindParameter(c.ParameterHash);
        // A missing parameter makes the condition false in every mode, IfNot included.
        if (i < 0)
        {
            Report(c.ParameterHash, c.Parameter, "does not exist (used by a transition)");
            return false;
        }
        var type = _bound.Parameters[i].Type;
        // All types are compared as float: a set trigger or true bool is 1, so If passes on it,
        // and Greater works on ints and floats alike.
        float v = type == AnimatorControllerParameterType.Float ? _floats[i] : _ints[i];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Take(AnimatorTransition tr, LayerState ls)
    {
        // Triggers are used up by the transition that tested them.
        var conds = tr.Conditions;
        // This happens when the transition is taken, not when its fade ends, so the same trigger
        // can be set again during the fade.
        for (int c = 0; c < conds.Count; c++)
        {
            int i = _bound!.FindParameter(conds[c].ParameterHash);
            if (i >= 0 && _bound.Parameters[i].Type == AnimatorControllerParameterType.Trigger) _ints[i] = 0;
        }
        // Without a duration the switch is immediate and Next stays null. Offset is a normalised
        // start time, as Time is.
        if (tr.Duration <= 0f)
        {
            ls.Current = tr.Destination;
            ls.Time = tr.Offset;
            ls.Fresh = true;
            return;
        }
        ls.Next = tr.Destination;
        ls.NextTime = tr.Offset;
        ls.NextFresh = true;
        ls.FadeElapsed = 0f;
        ls.FadeDuration = tr.Duration;
    }

    private void AdvanceLayer(LayerState ls, float dt)
    {
        var state = ls.Current!;
        float before = ls.Time;
        bool fresh = ls.Fresh;
        // Cleared before events fire: a handler may call Play, which sets the flag for the state
        // it enters, and clearing it later would lose that.
        ls.Fresh = false;
        var clip = _controller!.Resolve(state.Clip);
        // Seconds become clip lengths: 0.1 s at speed 2 on a 0.5 s clip adds 0.4. The new time is
        // stored before events go out, so a handler reads the time already reached.
        ls.Time += dt * StateSpeed(state) / (clip?.Length ?? 1f);
        if (clip != null) FireEvents(clip, before, ls.Time, fresh);

        // Read after the events above, because a handler's Play may have ended the fade. During a
        // fade both states advance and both fire their events.
        if (ls.Next == null || IsDestroyed) return;
        var next = ls.Next;
        float nextBefore = ls.NextTime;
        bool nextFresh = ls.NextFresh;
        ls.NextFresh = false;
        var nextClip = _controller!.Resolve(next.Clip);
        ls.NextTime += dt * StateSpeed(next) / (nextClip?.Length ?? 1f);
        // Counted in seconds scaled by the animator's Speed but not by the speed of either state.
        ls.FadeElapsed += dt;
        if (nextClip != null) FireEvents(nextClip, nextBefore, ls.NextTime, nextFresh);
        // The handlers just called may have replaced or dropped Next, so the fade is finished only
        // if it is still the same one.
        if (ls.Next == next && ls.FadeElapsed >= ls.FadeDuration)
        {
            ls.Current = next;
            // The time already played carries over. Fresh is left alone, since the state's start
            // was covered by NextFresh and its first events must not fire twice.
            ls.Time = ls.NextTime;
            ls.Next = null;
        }
    }

    /// <summary>Events whose time lies in the stretch played, (from, to], or [from, to] right after entering the state.</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        // Playing backwards fires no events.
        if (events.Count == 0 || to < from) return;
        float len = clip.Length;
        if (!clip.Loop)
        {
            // Clamping keeps a finished clip silent: from 0.9 to 1.1 on a 2 s clip covers (1.8,
            // 2.0], and the next step has both ends at 2.0 and an empty range.
            float a = Mathf.Clamp01(from) * len, b = Mathf.Clamp01(to) * len;
            if (b > a || includeStart) FireRange(clip, a, b, includeStart);
            return;
        }
        int first = (int)MathF.Floor(from), last = (int)MathF.Floor(to);
        // A huge step (a long stall) fires each event at most a few times rather than thousands.
        if (last - first > 4) first = last - 4;
        // One range per pass touched. From 0.9 to 1.3 on a 2 s clip gives (1.8, 2.0] for pass 0
        // and [0, 0.6] for pass 1. After a capped step, from 0.5 to 10.25, only passes 6 to 10 are
        // run.
        for (int k = first; k <= last; k++)
        {
            float a = (MathF.Max(from, k) - k) * len;
            float b = (MathF.Min(to, k + 1) - k) * len;
            // A pass entered during this step includes its start, so an event at 0 fires on each
            // wrap. Landing exactly on 1.0 gives the range [0, 0] and fires it at once; the next
            // step starts in that same pass and leaves it out.
            bool inclusive = k > (int)MathF.Floor(from) || includeStart;
            if (b > a || (inclusive && b >= a)) FireRange(clip, a, b, inclusive);
            if (IsDestroyed) return;
        }
    }

    /// <summary>
    /// Bounds are in seconds within one pass, and the upper one is always included. Count is read
    /// again on each turn because a handler may add or remove events.
    /// </summary>
    private void FireRange(AnimationClip clip, float a, float b, bool inclusive)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if ((inclusive ? t >= a : t > a) && t <= b) Send(clip, events[i]);
            if (IsDestroyed) return;
        }
    }

    // ---- events ----

    private HashSet<string>? _reportedEvents;

    /// <summary>
    /// Calls the named method on the behaviours of this object, in component order, not on children
    /// or parents. Destroyed ones are skipped, which matters when an earlier receiver destroys a
    /// later one.
    /// </summary>
    private void Send(AnimationClip clip, AnimationEvent e)
    {
        bool received = false;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var receiver = CallbackDiscovery.EventReceiver(b.GetType(), e.FunctionName);
            if (receiver == null) continue;
            // Set before the call, so a receiver that throws still counts as found. Its exception
            // is logged and the remaining behaviours are still called.
            received = true;
            try { receiver(b, e); }
            catch (Exception ex) { Log.Exception(ex, $"animation event {e.FunctionName} of {b.GetType().Name} on {Name}"); }
        }
        if (!received)
        {
            _reportedEvents ??= new HashSet<string>(StringComparer.Ordinal);
            // Warned once per function name on this animator, since a looping clip would otherwise
            // repeat it on each pass.
            if (_reportedEvents.Add(e.FunctionName))
                Log.Warning($"Animation event '{e.FunctionName}' of clip '{clip.Name}' on {Name} has no receiver");
        }
    }
}
