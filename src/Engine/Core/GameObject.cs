using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>A node of the scene: a transform, a tag, a layer, an active flag and an ordered list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    internal bool IsBorn { get; set; }
    internal SceneManager Scenes { get; }

    public Transform Transform { get; }
    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public long CreationOrder { get; internal set; }

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The component list without the interface, for the engine's per-frame loops.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Changes whenever a component is added or removed (for caches of what the components take).</summary>
    internal int ComponentsStamp { get; private set; }

    /// <summary>The first live rectangle among the components, kept by the rectangles themselves: the layout asks for it of every element every frame.</summary>
    internal RectTransform? Rect { get; set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, bool active = true)
    {
        Name = name;
        Scenes = EngineRuntime.Current.Scenes;
        _activeSelf = active;
        _activeInHierarchy = active;
        Transform = new Transform();
        Attach(Transform);
        Scenes.Register(this);
    }

    /// <summary>Create an object with one component of each given kind, as a child of <paramref name="parent"/> when set.</summary>
    public GameObject(string name, Transform? parent, params Type[] components) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
        foreach (var t in components) AddComponent(t);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        UpdateHierarchyActive();
    }

    internal void OnParentChanged() => UpdateHierarchyActive();

    private void UpdateHierarchyActive()
    {
        // Flags of the whole subtree change first, so callbacks see a consistent hierarchy.
        var changed = Scenes.RentList();
        CollectActiveChanges(changed);
        foreach (var go in changed)
            if (go.IsBorn && !go.IsDestroyed) Scenes.OnActiveChanged(go, go._activeInHierarchy);
        Scenes.ReturnList(changed);
    }

    private void CollectActiveChanges(List<GameObject> changed)
    {
        var parent = Transform.Parent?.GameObject;
        bool now = _activeSelf && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        changed.Add(this);
        // Indexed: a foreach over the read-only list boxes its enumerator, on every pooled spawn and despawn.
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.CollectActiveChanges(changed);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        Attach(c);
        if (IsBorn && ActiveInHierarchy) Scenes.WakeComponent(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.AttachedTo = this;
        c.CreationOrder = Scenes.NextOrder();
        _components.Add(c);
        ComponentsStamp++;
        c.OnAttached();
        Scenes.RegisterComponent(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsStamp++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var found = tr.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>First live object with the name, active ones only, in creation order.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindByName(name);
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.Scenes.FindAllByTag(tag);

    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        return go;
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}
