namespace KitchenSiege.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool IsDestroyed { get; set; }
    internal bool IsDoomed { get; set; }

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>False once the object was destroyed or its scene unloaded; a stored reference stays set.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Destroy at the end of this frame; the object stays usable until then.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroy once <paramref name="delaySeconds"/> of game time have passed, at the end of that frame.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineRuntime.Current.Scenes.ScheduleDestroy(obj, delaySeconds);
    }

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform? parent = null)
        => template.Instantiate(parent);

    /// <summary>First component of type T on an active object of the loaded scene that is not being destroyed, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object still lives.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>For interface-typed references (an <c>IDamagable</c> may be a dead component).</summary>
    public static bool Exists(this object? obj) => obj switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };
}
