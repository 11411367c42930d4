namespace KitchenSiege.Engine;

/// <summary>Something attached to a game object. Most game code derives from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? AttachedTo { get; set; }

    public GameObject GameObject => AttachedTo ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => AttachedTo?.Name ?? ""; set { if (AttachedTo != null) AttachedTo.Name = value; } }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>Creation order, unique over the run; callbacks follow it.</summary>
    public long CreationOrder { get; internal set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called once when the component is attached, before any callback; engine components set themselves up here.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Engine-side hook: the object's active-in-hierarchy state or the behaviour's enabled state changed.</summary>
    internal virtual void OnLiveChanged(bool live) { }

    internal virtual void OnRemoved() { }
}
