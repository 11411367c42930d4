using System.Collections;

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
        var method = CallbackDiscovery.ParameterlessMethod(GetType(), methodName);
        if (method == null)
        {
            Log.Error($"Invoke: {GetType().Name} has no parameterless method {methodName}");
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        EngineRuntime.Current.Routines.AddDelayedCall(this, methodName, action, delaySeconds);
    }

    public void CancelInvoke(string methodName) => EngineRuntime.Current.Routines.CancelDelayedCalls(this, methodName);
    public void CancelInvoke() => EngineRuntime.Current.Routines.CancelDelayedCalls(this, null);
    public bool IsInvoking(string methodName) => EngineRuntime.Current.Routines.HasDelayedCall(this, methodName);
}
