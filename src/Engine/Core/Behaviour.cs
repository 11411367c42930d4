using System.Collections;
using System.Reflection;

namespace KitchenSiege.Engine;

/// <summary>
/// A component with an enabled flag and the scene callbacks. Override only what you need: the engine calls
/// per-frame callbacks only on types that override them.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    internal bool HasAwoken { get; set; }
    internal bool HasStarted { get; set; }
    internal bool StartQueued { get; set; }
    internal bool Live { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (HasAwoken && !IsDestroyed && GameObject.ActiveInHierarchy && GameObject.IsBorn)
                GameObject.Scenes.OnEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on an active object, and woken.</summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- routines ----

    /// <summary>Run an iterator as a routine: synchronously up to its first wait, then once per frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    // ---- delayed calls by method name ----

    /// <summary>Call the parameterless method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var action = MethodCache.Resolve(this, methodName);
        if (action == null)
        {
            Log.Error($"Invoke: {GetType().Name} has no parameterless method {methodName}");
            return;
        }
        EngineRuntime.Current.Routines.AddDelayedCall(this, methodName, action, delaySeconds);
    }

    public void CancelInvoke(string methodName) => EngineRuntime.Current.Routines.CancelDelayedCalls(this, methodName);
    public void CancelInvoke() => EngineRuntime.Current.Routines.CancelDelayedCalls(this, null);
    public bool IsInvoking(string methodName) => EngineRuntime.Current.Routines.HasDelayedCall(this, methodName);

    private static class MethodCache
    {
        private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

        public static Action? Resolve(Behaviour target, string name)
        {
            var key = (target.GetType(), name);
            if (!Methods.TryGetValue(key, out var m))
            {
                for (var t = key.Item1; t != null && m == null; t = t.BaseType)
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                Methods[key] = m;
            }
            return m == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        }
    }
}

/// <summary>Which per-frame callbacks a behaviour type overrides (looked up once per type).</summary>
internal static class CallbackMask
{
    [Flags]
    public enum Kind { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    private static readonly Dictionary<Type, Kind> Cache = new();

    public static Kind Of(Type type)
    {
        if (Cache.TryGetValue(type, out var k)) return k;
        k = Kind.None;
        if (Overrides(type, "Update")) k |= Kind.Update;
        if (Overrides(type, "LateUpdate")) k |= Kind.LateUpdate;
        if (Overrides(type, "FixedUpdate")) k |= Kind.FixedUpdate;
        Cache[type] = k;
        return k;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
