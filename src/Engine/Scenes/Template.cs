using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// A named recipe that builds an object tree. Instances wake together once the whole tree is built, so a
/// component's Awake sees its siblings and children wired.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;
    private Vector3? _scale;

    public string Name { get; }

    public Template(string name, Func<GameObject> build, Vector3? scale = null)
    {
        Name = name;
        _build = build;
        _scale = scale;
    }

    /// <summary>The root's own local scale as the recipe builds it (a pool restores it on every spawn).</summary>
    public Vector3 Scale => _scale ?? Vector3.One;

    /// <summary>Build at a world pose, as the last child of <paramref name="parent"/> when set.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Build(go =>
        {
            if (parent != null) go.Transform.SetParent(parent, true);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        });

    /// <summary>Build under <paramref name="parent"/> keeping the recipe's local layout (as UI under a canvas).</summary>
    public GameObject Instantiate(Transform? parent = null)
        => Build(go => { if (parent != null) go.Transform.SetParent(parent, false); });

    private GameObject Build(Action<GameObject> place)
    {
        var scenes = EngineRuntime.Current.Scenes;
        scenes.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            _scale ??= root.Transform.LocalScale;
            if (root.Name == "GameObject") root.Name = Name;
            place(root);
        }
        finally { scenes.EndBuild(); }
        return root;
    }

    public override string ToString() => $"Template {Name}";
}
