namespace KitchenSiege.Engine;

/// <summary>
/// Something the world drawing shows. <see cref="SharedMaterial"/> is the material as assigned (shared with every
/// renderer that has it); reading <see cref="Material"/> first makes this renderer its own copy.
/// </summary>
public abstract class Renderer : Behaviour, ISlotted
{
    private Material? _shared;
    private bool _ownsMaterial;
    internal RenderWorld? World { get; private set; }
    internal int WorldIndex { get; private set; } = -1;
    int ISlotted.Slot { get => WorldIndex; set => WorldIndex = value; }

    /// <summary>The assigned material; none draws with the world's default material.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: the first read replaces a shared material by a copy, so changes made
    /// through it touch this renderer only. Assigning sets the material as given, shared.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                var source = _shared ?? (EngineRuntime.CurrentOrNull?.GetModule<RenderWorld>().DefaultMaterial) ?? new Material(Color.White);
                _shared = new Material(source) { Name = source.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _shared!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Drawn this frame: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            World ??= EngineRuntime.Current.GetModule<RenderWorld>();
            World.Add(this);
        }
        else World?.Remove(this);
    }
}

/// <summary>Draws one primitive mesh with the object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
}

public static class RendererListExtensions
{
    /// <summary>Give every renderer of the list the same shared material (a ghost's look, a gate's half-transparent coat).</summary>
    public static void SetSharedMaterial<T>(this IReadOnlyList<T> renderers, Material material) where T : Renderer
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null) renderers[i].SharedMaterial = material;
    }
}
