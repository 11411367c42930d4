using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>A component of a pooled object that wants to know when its object leaves or returns to the pool.</summary>
public interface IPoolable
{
    /// <summary>After the object was placed, scaled and activated (its OnEnable has run).</summary>
    void OnSpawned();

    /// <summary>While the object is still active, just before it is deactivated into the pool.</summary>
    void OnDespawned();
}

/// <summary>
/// Reuses instances of templates. Spawn takes an inactive instance of the template or builds one, places it,
/// gives it the template's own scale, activates it and calls <see cref="IPoolable.OnSpawned"/> on every
/// poolable component of its active tree. Despawn is immediate: the despawn callbacks, then deactivation (its
/// routines stop). The pool belongs to the scene and forgets everything when the scene unloads.
/// </summary>
public sealed class ObjectPool : EngineModule
{
    private sealed class Entry
    {
        public required Template Template;
        public bool InPool;
        public int Spawns;
    }

    private readonly Dictionary<GameObject, Entry> _entries = new();
    private readonly Dictionary<Template, List<GameObject>> _free = new();
    private readonly Stack<List<IPoolable>> _lists = new();
    private readonly List<Pending> _despawnLater = new();

    // A despawn waiting for its time; the spawn count tells a later life of the same object from this one.
    private struct Pending
    {
        public GameObject Go;
        public double Remaining;
        public int Frame;
        public int Spawns;
    }

    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!TryTakeFree(template, out var go, out var entry))
        {
            go = template.Instantiate(position, rotation, parent);
            entry = new Entry { Template = template };
            _entries[go] = entry;
        }
        else
        {
            var tr = go.Transform;
            if (tr.Parent != parent) tr.SetParent(parent, false);
            tr.Position = position;
            tr.Rotation = rotation;
        }
        go.Transform.LocalScale = template.Scale;
        entry.Spawns++;
        go.SetActive(true);
        if (!go.IsDestroyed) Notify(go, spawned: true);
        return go;
    }

    public void Despawn(GameObject? go)
    {
        if (go == null) return;
        if (go.IsDestroyed)
        {
            _entries.Remove(go);
            return;
        }
        if (!_entries.TryGetValue(go, out var entry))
        {
            Log.Warning($"Pool: {go.Name} did not come from the pool and is destroyed instead");
            EngineObject.Destroy(go);
            return;
        }
        if (entry.InPool) return;
        // Marked first, so a despawn from inside a despawn callback is ignored too.
        entry.InPool = true;
        Notify(go, spawned: false);
        if (go.IsDestroyed) return;
        go.SetActive(false);
        FreeList(entry.Template).Add(go);
    }

    /// <summary>
    /// Back to the pool once <paramref name="delaySeconds"/> of game time have passed, at the end of that frame,
    /// timed as a delayed destroy is. Despawned and spawned again before then, it stays out for its new life. An
    /// object from elsewhere is destroyed after the delay instead.
    /// </summary>
    public void Despawn(GameObject? go, float delaySeconds)
    {
        if (go == null || go.IsDestroyed) return;
        if (!(delaySeconds > 0f))
        {
            Despawn(go);
            return;
        }
        if (!_entries.TryGetValue(go, out var entry))
        {
            Log.Warning($"Pool: {go.Name} did not come from the pool and is destroyed instead");
            EngineObject.Destroy(go, delaySeconds);
            return;
        }
        if (entry.InPool) return;
        _despawnLater.Add(new Pending { Go = go, Remaining = delaySeconds, Frame = Runtime.Time.FrameCount, Spawns = entry.Spawns });
    }

    protected internal override void EndOfFrame()
    {
        if (_despawnLater.Count == 0) return;
        double dt = Runtime.Time.DeltaTimeScaled;
        int frame = Runtime.Time.FrameCount;
        for (int i = 0; i < _despawnLater.Count; i++)
        {
            var p = _despawnLater[i];
            if (p.Go.IsDestroyed || !_entries.TryGetValue(p.Go, out var entry) || entry.InPool || entry.Spawns != p.Spawns)
            {
                _despawnLater.RemoveAt(i--);
                continue;
            }
            if (p.Frame == frame) continue;
            p.Remaining -= dt;
            if (p.Remaining > RoutineScheduler.Tolerance)
            {
                _despawnLater[i] = p;
                continue;
            }
            _despawnLater.RemoveAt(i--);
            Despawn(p.Go);
        }
    }

    /// <summary>Out of the pool: spawned and not despawned since.</summary>
    public bool IsSpawned(GameObject? go) => go != null && !go.IsDestroyed && _entries.TryGetValue(go, out var e) && !e.InPool;

    /// <summary>Came from this pool (whether out or back in it).</summary>
    public bool IsPooled(GameObject? go) => go != null && !go.IsDestroyed && _entries.ContainsKey(go);

    /// <summary>
    /// How often the object has come out of the pool (0 for one from elsewhere): a holder that saw one count can
    /// tell the object was put back and handed out again since, without listening to it.
    /// </summary>
    public int SpawnCount(GameObject? go) => go != null && !go.IsDestroyed && _entries.TryGetValue(go, out var e) ? e.Spawns : 0;

    /// <summary>Instances of the template waiting in the pool.</summary>
    public int CountInactive(Template template)
    {
        if (!_free.TryGetValue(template, out var list)) return 0;
        int n = 0;
        foreach (var go in list) if (!go.IsDestroyed) n++;
        return n;
    }

    protected internal override void SceneUnloaded()
    {
        _entries.Clear();
        _free.Clear();
        _despawnLater.Clear();
    }

    private List<GameObject> FreeList(Template template)
    {
        if (!_free.TryGetValue(template, out var list))
        {
            list = new List<GameObject>();
            _free[template] = list;
        }
        return list;
    }

    private bool TryTakeFree(Template template, [NotNullWhen(true)] out GameObject? go, [NotNullWhen(true)] out Entry? entry)
    {
        go = null;
        entry = null;
        if (!_free.TryGetValue(template, out var list)) return false;
        while (list.Count > 0)
        {
            go = list[^1];
            list.RemoveAt(list.Count - 1);
            if (go.IsDestroyed || !_entries.TryGetValue(go, out entry))
            {
                _entries.Remove(go);
                continue;
            }
            // Reactivated from outside while parked: it is in use, not free.
            if (!entry.InPool || go.ActiveSelf)
            {
                entry.InPool = false;
                continue;
            }
            entry.InPool = false;
            return true;
        }
        go = null;
        entry = null;
        return false;
    }

    private void Notify(GameObject go, bool spawned)
    {
        var list = _lists.Count > 0 ? _lists.Pop() : new List<IPoolable>();
        Collect(go, list, root: true);
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                if (spawned) list[i].OnSpawned();
                else list[i].OnDespawned();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{(spawned ? "OnSpawned" : "OnDespawned")} of {list[i].GetType().Name} on {go.Name}");
            }
        }
        list.Clear();
        _lists.Push(list);
    }

    private static void Collect(GameObject go, List<IPoolable> into, bool root)
    {
        if (go.IsDestroyed || (!root && !go.ActiveInHierarchy)) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPoolable p && !comps[i].IsDestroyed) into.Add(p);
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++) Collect(tr.GetChild(i).GameObject, into, false);
    }
}

/// <summary>The scene's object pool.</summary>
public static class Pool
{
    private static ObjectPool Module => EngineRuntime.Current.GetModule<ObjectPool>();

    /// <summary>An instance of the template at a world pose, as the last child of <paramref name="parent"/> when set.</summary>
    public static GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Module.Spawn(template, position, rotation, parent);

    /// <summary>Spawn and return the instance's component of type T (null when it has none).</summary>
    public static T? Spawn<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
        => Module.Spawn(template, position, rotation, parent).GetComponent<T>();

    /// <summary>Back to the pool at once; a second despawn is ignored; an object from elsewhere is destroyed.</summary>
    public static void Despawn(GameObject? go) => Module.Despawn(go);

    /// <summary>Back to the pool after <paramref name="delaySeconds"/> of game time, unless it went back and came out again since.</summary>
    public static void Despawn(GameObject? go, float delaySeconds) => Module.Despawn(go, delaySeconds);

    public static void Despawn(Component? component)
    {
        if (component != null && component.AttachedTo != null) Module.Despawn(component.AttachedTo);
    }

    public static bool IsSpawned(GameObject? go) => Module.IsSpawned(go);
    public static bool IsPooled(GameObject? go) => Module.IsPooled(go);
    public static int SpawnCount(GameObject? go) => Module.SpawnCount(go);
    public static int CountInactive(Template template) => Module.CountInactive(template);
}
