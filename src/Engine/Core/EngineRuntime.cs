namespace KitchenSiege.Engine;

/// <summary>
/// One running engine: clock, scenes, routines, services and modules. Hosts create one and step it; the
/// static facades (<see cref="Time"/>, <see cref="Log"/>, <see cref="Physics"/> …) read <see cref="Current"/>.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? _current;

    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runtime is running.");
    public static EngineRuntime? CurrentOrNull => _current;

    public TimeState Time { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public ModuleSet Modules { get; }
    public LogHub Log { get; } = new();
    public RandomSource Random { get; set; }
    public IPreferencesStore Preferences { get; set; }
    public ResourceRegistry Resources { get; } = new();
    public ScreenInfo ScreenInfo { get; } = new();
    public bool IsHeadless { get; }
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; set; }

    public EngineRuntime(bool headless, int seed = 12345, IPreferencesStore? preferences = null)
    {
        IsHeadless = headless;
        Random = new RandomSource(seed);
        Preferences = preferences ?? new MemoryPreferences();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Modules = new ModuleSet(this);
        _current = this;
    }

    /// <summary>Make this runtime the one the static facades use.</summary>
    public void MakeCurrent() => _current = this;

    public T GetModule<T>() where T : EngineModule, new() => Modules.Get<T>();

    /// <summary>
    /// One frame: input, fixed steps, Update, routines and delayed calls, LateUpdate, late modules
    /// (tweens, camera rig), then end-of-frame destruction and scene loading. Drawing is the host's.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        _current = this;
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = deltaSeconds;
        t.DeltaTimeScaled = deltaSeconds * t.TimeScale;
        t.RealTime += deltaSeconds;
        t.GameTime += t.DeltaTimeScaled;

        Modules.FrameStart();
        Scenes.ProcessStarts();

        t.FixedAccumulator += t.DeltaTimeScaled;
        int steps = 0;
        while (t.FixedAccumulator + 1e-7 >= t.FixedDeltaTime && steps < t.MaxFixedStepsPerFrame)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try
            {
                Scenes.RunFixedUpdate();
                Modules.FixedStep();
            }
            finally { t.InFixedStep = false; }
            Scenes.ProcessStarts();
        }
        if (steps == t.MaxFixedStepsPerFrame && t.FixedAccumulator > t.FixedDeltaTime) t.FixedAccumulator = 0;

        Scenes.RunUpdate();
        Modules.AfterUpdate();
        Routines.Tick();
        Scenes.RunLateUpdate();
        Modules.AfterLateUpdate();
        Scenes.EndOfFrame();
        Modules.EndOfFrame();
    }
}

/// <summary>An engine subsystem stepped with the frame (input, physics, navigation, tweens, camera rig, UI …).</summary>
public abstract class EngineModule
{
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnCreated() { }
    protected internal virtual void FrameStart() { }
    protected internal virtual void FixedStep() { }
    protected internal virtual void AfterUpdate() { }
    protected internal virtual void AfterLateUpdate() { }
    protected internal virtual void EndOfFrame() { }
    /// <summary>The scene's objects are gone: drop everything that belonged to it.</summary>
    protected internal virtual void SceneUnloaded() { }
}

public sealed class ModuleSet
{
    private readonly EngineRuntime _runtime;
    private readonly List<EngineModule> _modules = new();
    private readonly Dictionary<Type, EngineModule> _byType = new();

    internal ModuleSet(EngineRuntime runtime) => _runtime = runtime;

    public T Get<T>() where T : EngineModule, new()
    {
        if (_byType.TryGetValue(typeof(T), out var m)) return (T)m;
        var created = new T { Runtime = _runtime };
        Add(created);
        return created;
    }

    public bool TryGet<T>(out T module) where T : EngineModule
    {
        if (_byType.TryGetValue(typeof(T), out var m)) { module = (T)m; return true; }
        module = null!;
        return false;
    }

    /// <summary>Install a module instance (for example a scripted input device in tests).</summary>
    public void Add(EngineModule module)
    {
        module.Runtime = _runtime;
        _byType[module.GetType()] = module;
        int i = 0;
        while (i < _modules.Count && _modules[i].Order <= module.Order) i++;
        _modules.Insert(i, module);
        module.OnCreated();
    }

    internal void FrameStart() => Run(ModulePhase.FrameStart);
    internal void FixedStep() => Run(ModulePhase.FixedStep);
    internal void AfterUpdate() => Run(ModulePhase.AfterUpdate);
    internal void AfterLateUpdate() => Run(ModulePhase.AfterLateUpdate);
    internal void EndOfFrame() => Run(ModulePhase.EndOfFrame);
    internal void SceneUnloaded() => Run(ModulePhase.SceneUnloaded);

    private enum ModulePhase { FrameStart, FixedStep, AfterUpdate, AfterLateUpdate, EndOfFrame, SceneUnloaded }

    private void Run(ModulePhase phase)
    {
        for (int i = 0; i < _modules.Count; i++) Guard(_modules[i], phase);
    }

    // One module's fault is logged and the others still run.
    private static void Guard(EngineModule m, ModulePhase phase)
    {
        try
        {
            switch (phase)
            {
                case ModulePhase.FrameStart: m.FrameStart(); break;
                case ModulePhase.FixedStep: m.FixedStep(); break;
                case ModulePhase.AfterUpdate: m.AfterUpdate(); break;
                case ModulePhase.AfterLateUpdate: m.AfterLateUpdate(); break;
                case ModulePhase.EndOfFrame: m.EndOfFrame(); break;
                case ModulePhase.SceneUnloaded: m.SceneUnloaded(); break;
            }
        }
        catch (Exception e) { KitchenSiege.Engine.Log.Exception(e, $"engine module {m.GetType().Name}"); }
    }
}
