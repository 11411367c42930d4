namespace KitchenSiege.Engine;

public enum TextAnchor { Left, Center, Right }

/// <summary>
/// A world label: text drawn at the object's position, always facing the camera, <see cref="Size"/> world units
/// tall (times the object's scale, so a scale tween shrinks it), over the world's geometry.
/// </summary>
public sealed class TextMesh3D : Behaviour, ISlotted
{
    internal RenderWorld? _world;
    internal int _worldIndex = -1;
    int ISlotted.Slot { get => _worldIndex; set => _worldIndex = value; }

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.Center;
    /// <summary>A dark outline so a label reads on any floor.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>World height of a line with the object's scale applied.</summary>
    public float WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return Size * MathF.Abs(s.Y);
        }
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            _world ??= EngineRuntime.Current.GetModule<RenderWorld>();
            _world.AddText(this);
        }
        else _world?.RemoveText(this);
    }
}
