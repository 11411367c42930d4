/*
 * Holds the scene's objects in creation order and moves their components through Awake, OnEnable,
 * Start, the per-frame callbacks, OnDisable and OnDestroy. Objects made between BeginBuild and
 * EndBuild stay unborn and wake as one batch. Destruction marks objects first; EndOfFrame tears
 * them down, compacts the lists and only then performs a requested scene load. Callbacks can
 * create, disable or destroy objects at nearly any point, so the loops recheck state flags before
 * each step. Exceptions from lifecycle callbacks are logged, so one failing behaviour does not
 * stop the others.
 */
namespace KitchenSiege.Engine;

/// <summary>
/// Owns the loaded scene's objects and drives their lifecycle: wake and enable on creation or activation,
/// deferred start, per-frame callbacks in creation order, end-of-frame destruction and scene loading.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Ascending in CreationOrder, because objects are appended as they get their number;
    /// RemoveDestroyed relies on that. Destroyed entries stay until EndOfFrame or an unload.
    /// </summary>
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _lateUpdate = new();
    private readonly List<Behaviour> _fixedUpdate = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyNow = new();
    /// <summary>
    /// The frame is the one of the request, so that frame's delta is not taken off the delay.
    /// </summary>
    private readonly List<(EngineObject obj, double remaining, int frame)> _destroyLater = new();
    private readonly Stack<List<GameObject>> _listPool = new();
    private List<GameObject> _unborn = new();
    /// <summary>
    /// Nesting level of builds; only the outermost EndBuild wakes objects.
    /// </summary>
    private int _buildDepth;
    private long _order;
    private bool _needsCompact;
    /// <summary>
    /// Lowest creation orders destroyed since the last compaction; MaxValue means none.
    /// </summary>
    private long _oldestDestroyedObject = long.MaxValue, _oldestDestroyedBehaviour = long.MaxValue;
    private string? _pendingScene;

    internal SceneManager(EngineRuntime runtime) => _runtime = runtime;

    public string ActiveSceneName { get; private set; } = "";
    public IReadOnlyList<GameObject> Objects => _objects;
    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string sceneName, Action build) => _builders[sceneName] = build;
    public bool HasScene(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>Load a scene at the end of this frame: the old scene's objects are disabled and destroyed first.</summary>
    public void LoadScene(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered");
            return;
        }
        // A later request in the same frame replaces this one.
        _pendingScene = sceneName;
    }

    /// <summary>
    /// Starts at 1 and is not reset on unload, so numbers do not repeat from scene to scene.
    /// </summary>
    internal long NextOrder() => ++_order;

    internal void Register(GameObject go)
    {
        go.CreationOrder = NextOrder();
        _objects.Add(go);
        if (_buildDepth > 0) _unborn.Add(go);
        else go.IsBorn = true;
    }

    internal void RegisterComponent(Component c)
    {
        if (c is not Behaviour b) return;
        // Only behaviours with a per-frame callback enter these lists, one list per callback kind.
        // Each list must stay ascending in CreationOrder for RemoveDestroyed.
        var mask = CallbackDiscovery.FrameCallbacksOf(b.GetType());
        if ((mask & FrameCallbacks.Update) != 0) _update.Add(b);
        if ((mask & FrameCallbacks.LateUpdate) != 0) _lateUpdate.Add(b);
        if ((mask & FrameCallbacks.FixedUpdate) != 0) _fixedUpdate.Add(b);
    }

    // ---- building ----

    /// <summary>Objects created until the matching <see cref="EndBuild"/> wake together afterwards, in creation order.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        var born = _unborn;
        // Swapped before anything wakes, so a build started inside an Awake fills a new list and
        // not the one being walked.
        _unborn = RentList();
        // The whole batch is marked born before the first Awake, so an Awake never meets an unborn
        // object of its own batch.
        foreach (var go in born) go.IsBorn = true;
        foreach (var go in born)
            if (!go.IsDestroyed && go.ActiveInHierarchy) WakeObject(go);
        ReturnList(born);
    }

    // ---- activation ----

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (active) WakeObject(go);
        else SleepObject(go);
    }

    private void WakeObject(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Rechecked for each component, because a callback of an earlier one may have
            // deactivated the object; the rest then stay asleep.
            if (!go.ActiveInHierarchy) return;
            WakeComponent(comps[i]);
        }
    }

    /// <summary>
    /// Awake runs once even on a disabled behaviour; OnEnable follows only if it is enabled on an
    /// active object. Components that are not behaviours just go live.
    /// </summary>
    internal void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is not Behaviour b)
        {
            c.OnLiveChanged(true);
            return;
        }
        if (!b.HasAwoken)
        {
            // Set before the call, so neither a nested wake nor an exception makes Awake run
            // twice.
            b.HasAwoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Log.Exception(e, $"Awake of {b.GetType().Name} on {b.Name}"); }
        }
        // Awake may have destroyed, disabled or already enabled this behaviour, so everything is
        // checked again.
        if (b.IsDestroyed || !b.Enabled || b.Live || !b.GameObject.ActiveInHierarchy) return;
        EnableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        b.Live = true;
        try { b.CallOnEnable(); }
        catch (Exception e) { Log.Exception(e, $"OnEnable of {b.GetType().Name} on {b.Name}"); }
        b.OnLiveChanged(true);
        // StartQueued keeps a behaviour that is switched off and on before its Start from being
        // queued twice.
        if (!b.HasStarted && !b.StartQueued && b.Live)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    /// <summary>
    /// OnDisable runs before OnLiveChanged, so a renderer is still registered in its world during
    /// the callback.
    /// </summary>
    private void DisableBehaviour(Behaviour b)
    {
        b.Live = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { Log.Exception(e, $"OnDisable of {b.GetType().Name} on {b.Name}"); }
        b.OnLiveChanged(false);
    }

    private void SleepObject(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b) { if (b.Live) DisableBehaviour(b); }
            else c.OnLiveChanged(false);
        }
        // Deactivating an object ends its routines and delayed calls for good; waking it does not
        // bring them back.
        _runtime.Routines.StopAllOnObject(go);
    }

    /// <summary>
    /// The Live tests make a repeated change do nothing. Unlike SleepObject, this path does not ask
    /// the scheduler to stop the object's routines.
    /// </summary>
    internal void OnEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) { if (!b.Live) EnableBehaviour(b); }
        else if (b.Live) DisableBehaviour(b);
    }

    // ---- per-frame ----

    internal void ProcessStarts()
    {
        // Index loop: components created during a Start start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared first, so a behaviour skipped below because it is not live can be queued
            // again when it is next enabled.
            b.StartQueued = false;
            if (b.IsDestroyed || b.IsDoomed || b.HasStarted) continue;
            if (!b.Live) continue; // starts when next enabled
            b.HasStarted = true;
            try { b.CallStart(); }
            catch (Exception e) { Log.Exception(e, $"Start of {b.GetType().Name} on {b.Name}"); }
        }
        _startQueue.Clear();
    }

    internal void RunUpdate() => Run(_update, FrameCallbacks.Update);
    internal void RunLateUpdate() => Run(_lateUpdate, FrameCallbacks.LateUpdate);
    internal void RunFixedUpdate() => Run(_fixedUpdate, FrameCallbacks.FixedUpdate);

    private static void Run(List<Behaviour> list, FrameCallbacks which)
    {
        // Behaviours added by a callback lie beyond this count and wait for the next pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // Dead entries stay in the list until EndOfFrame compacts it, so the flags decide who
            // still runs.
            if (!b.Live || !b.HasStarted || b.IsDoomed || b.IsDestroyed) continue;
            try
            {
                if (which == FrameCallbacks.Update) b.CallUpdate();
                else if (which == FrameCallbacks.LateUpdate) b.CallLateUpdate();
                else b.CallFixedUpdate();
            }
            catch (Exception e) { Log.Exception(e, $"{which} of {b.GetType().Name} on {b.Name}"); }
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("Destroy the game object, not its transform.");
        if (delay > 0f)
        {
            _destroyLater.Add((obj, delay, _runtime.Time.FrameCount));
            return;
        }
        // Marked at once, so Run, ProcessStarts and the searches by type skip it for the rest of
        // the frame, while the teardown itself waits for EndOfFrame.
        MarkDoomed(obj);
        _destroyNow.Add(obj);
    }

    /// <summary>
    /// Reaches the components and the whole subtree of an object; a component on its own marks only
    /// itself.
    /// </summary>
    private static void MarkDoomed(EngineObject obj)
    {
        obj.IsDoomed = true;
        if (obj is GameObject go)
        {
            // Indexed, as elsewhere on the destroy path: a foreach over the read-only lists boxes their enumerators.
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++) comps[i].IsDoomed = true;
            var tr = go.Transform;
            for (int i = 0; i < tr.ChildCount; i++) MarkDoomed(tr.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// Expired timers feed the destroy queue, the queue is emptied, the lists are compacted, and a
    /// scene load comes last, when no loop is walking the old scene's lists.
    /// </summary>
    internal void EndOfFrame()
    {
        if (_destroyLater.Count > 0)
        {
            double dt = _runtime.Time.DeltaTimeScaled;
            int frame = _runtime.Time.FrameCount;
            for (int i = 0; i < _destroyLater.Count; i++)
            {
                var (obj, remaining, f) = _destroyLater[i];
                if (f == frame) continue;
                remaining -= dt;
                if (remaining <= RoutineScheduler.Tolerance || obj.IsDestroyed)
                {
                    if (!obj.IsDestroyed) { MarkDoomed(obj); _destroyNow.Add(obj); }
                    // Stepping back keeps the entry that slides into this slot from being skipped.
                    _destroyLater.RemoveAt(i--);
                }
                else _destroyLater[i] = (obj, remaining, f);
            }
        }

        // The count is read again each time, so objects that an OnDestroy schedules without delay
        // go in this same pass.
        for (int i = 0; i < _destroyNow.Count; i++) DestroyImmediate(_destroyNow[i]);
        _destroyNow.Clear();

        if (_needsCompact)
        {
            _needsCompact = false;
            // The lists are in creation order and what dies is mostly new (effects, popups): only the part
            // from the oldest destroyed entry on is walked.
            RemoveDestroyed(_objects, _oldestDestroyedObject, static o => o.CreationOrder);
            RemoveDestroyed(_update, _oldestDestroyedBehaviour, static b => b.CreationOrder);
            RemoveDestroyed(_lateUpdate, _oldestDestroyedBehaviour, static b => b.CreationOrder);
            RemoveDestroyed(_fixedUpdate, _oldestDestroyedBehaviour, static b => b.CreationOrder);
            _oldestDestroyedObject = _oldestDestroyedBehaviour = long.MaxValue;
        }

        if (_pendingScene != null)
        {
            var name = _pendingScene;
            // Cleared before loading, so a LoadScene call made while the new scene is built
            // survives until the next end of frame.
            _pendingScene = null;
            LoadSceneNow(name);
        }
    }

    /// <summary>
    /// Finds the first entry not older than fromOrder by binary search, then closes the gaps in
    /// place and keeps the order. With orders 1, 4, 6, 8, 9, where 6 and 9 are destroyed, the
    /// search stops at index 2, 8 moves there, and the last two slots are cut, leaving 1, 4, 8.
    /// </summary>
    private static void RemoveDestroyed<T>(List<T> list, long fromOrder, Func<T, long> creationOrder) where T : EngineObject
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (creationOrder(list[mid]) < fromOrder) lo = mid + 1; else hi = mid;
        }
        int w = lo;
        for (int r = lo; r < list.Count; r++)
            if (!list[r].IsDestroyed) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    private void NoteDestroyed(Component c)
    {
        if (c is Behaviour && c.CreationOrder < _oldestDestroyedBehaviour) _oldestDestroyedBehaviour = c.CreationOrder;
    }

    /// <summary>Destroy at once, with OnDisable and OnDestroy; children go with their parent.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        // Entries are not removed from the lists here, since a caller may be walking them;
        // EndOfFrame does it.
        _needsCompact = true;
        if (obj is GameObject go)
        {
            var subtree = RentList();
            // The subtree is listed before any callback runs, because callbacks may change the
            // hierarchy.
            Collect(go, subtree);
            // The whole subtree is put to sleep before any of it is torn down, so an OnDisable can
            // still reach parents and children that are not yet destroyed. Unborn objects never
            // woke and are passed over.
            foreach (var o in subtree)
                if (o.IsBorn && o.ActiveInHierarchy) SleepObject(o);
            foreach (var o in subtree)
            {
                if (o.CreationOrder < _oldestDestroyedObject) _oldestDestroyedObject = o.CreationOrder;
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    NoteDestroyed(comps[i]);
                    DestroyComponentState(comps[i]);
                }
                // Run again after the teardown to catch routines that an OnDestroy started.
                _runtime.Routines.StopAllOnObject(o);
                o.MarkDestroyed();
            }
            // Only the root is detached; its descendants were destroyed along with it.
            go.Transform.DetachForDestroy();
            ReturnList(subtree);
        }
        else if (obj is Component c)
        {
            if (c is Behaviour b && b.Live) DisableBehaviour(b);
            else if (c is not Behaviour) c.OnLiveChanged(false);
            NoteDestroyed(c);
            DestroyComponentState(c);
            // Ends the routines only. The behaviour's delayed calls are cancelled by the
            // scheduler's Tick once it sees a destroyed owner.
            if (c is Behaviour bb) _runtime.Routines.StopAll(bb);
            c.AttachedTo?.RemoveComponent(c);
        }
    }

    /// <summary>
    /// OnDestroy is owed only to behaviours that had their Awake. IsDestroyed is set last, so the
    /// callback still sees its component as not destroyed.
    /// </summary>
    private static void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && b.HasAwoken)
        {
            try { b.CallOnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"OnDestroy of {b.GetType().Name} on {b.Name}"); }
        }
        c.OnRemoved();
        c.IsDestroyed = true;
    }

    /// <summary>
    /// Lists each parent before its children, the order in which the teardown then runs.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++) Collect(tr.GetChild(i).GameObject, into);
    }

    internal List<GameObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<GameObject>();
    /// <summary>
    /// The list is emptied and reused, so a caller must not keep it after returning it.
    /// </summary>
    internal void ReturnList(List<GameObject> list) { list.Clear(); _listPool.Push(list); }

    // ---- scene loading ----

    /// <summary>Unload whatever is loaded and build the named scene now (hosts use this for the first scene).</summary>
    public void LoadSceneNow(string sceneName)
    {
        // Checked before unloading, so an unknown name leaves the current scene in place.
        if (!_builders.TryGetValue(sceneName, out var build))
        {
            Log.Error($"Scene '{sceneName}' is not registered");
            return;
        }
        UnloadAll();
        ActiveSceneName = sceneName;
        BeginBuild();
        // A builder that throws still reaches EndBuild: the build depth is restored, and the
        // objects made so far wake.
        try { build(); }
        catch (Exception e) { Log.Exception(e, $"building scene {sceneName}"); }
        finally { EndBuild(); }
        try { SceneLoaded?.Invoke(sceneName); }
        catch (Exception e) { Log.Exception(e, $"a listener of the loading of scene {sceneName}"); }
    }

    private void UnloadAll()
    {
        // Objects made by the old scene's OnDisable or OnDestroy belong to it too: repeat until none is left.
        var roots = RentList();
        for (int pass = 0; pass < 16; pass++)
        {
            // Roots are copied out first, because destroying them runs callbacks that may add to
            // the object list during the loop.
            foreach (var o in _objects)
                if (!o.IsDestroyed && o.Transform.Parent == null) roots.Add(o);
            if (roots.Count == 0) break;
            foreach (var r in roots) DestroyImmediate(r);
            roots.Clear();
        }
        ReturnList(roots);
        // Left over: objects hung under a destroyed one, or made by a teardown that never stops making them.
        foreach (var o in _objects)
            if (!o.IsDestroyed)
            {
                // No OnDisable or OnDestroy is called here, so those callbacks cannot create
                // further objects.
                foreach (var c in o.Components) { c.OnRemoved(); c.IsDestroyed = true; }
                o.MarkDestroyed();
            }
        _objects.Clear();
        _oldestDestroyedObject = _oldestDestroyedBehaviour = long.MaxValue;
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _startQueue.Clear();
        _destroyNow.Clear();
        // Dropped with the scene, so no old timer fires in the next one.
        _destroyLater.Clear();
        _runtime.Routines.Clear();
        // Comes after the teardown, so components can still unregister from their modules while
        // they are destroyed.
        _runtime.Modules.SceneUnloaded();
    }

    // ---- finding ----

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Walks in creation order, so the oldest matching object wins. T may be an interface, and
        // disabled components match too.
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsDoomed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsDoomed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Returns the oldest active object with exactly this name, by a scan of all objects; inactive
    /// ones are not found.
    /// </summary>
    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    /// <summary>
    /// Gives a new array in creation order, empty when nothing matches, so the caller may create or
    /// destroy objects while walking it.
    /// </summary>
    internal GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) list.Add(go);
        return list.ToArray();
    }
}
