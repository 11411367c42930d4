namespace KitchenSiege.Engine;

public enum TextAnchor { Left, Center, Right }

/// <summary>
/// A world label: text drawn at the object's position, always facing the camera, <see cref="Size"/> world units
/// tall (times the object's scale, so a scale tween shrinks it), over the world's geometry.
/// </summary>
public sealed class TextMesh3D : Behaviour, ISlotted
{
    internal RenderWorld? World { get; private set; }
    internal int WorldIndex { get; private set; } = -1;
    int ISlotted.Slot { get => WorldIndex; set => WorldIndex = value; }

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
            World ??= EngineRuntime.Current.GetModule<RenderWorld>();
            World.AddText(this);
        }
        else World?.RemoveText(this);
    }
}
