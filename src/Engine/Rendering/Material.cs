using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>How a material is blended with what is behind it.</summary>
public enum RenderMode
{
    /// <summary>Blended when the colour's alpha is below 1, otherwise opaque.</summary>
    Auto,
    Opaque,
    /// <summary>Drawn after every opaque object, back to front, without writing depth.</summary>
    Blended,
}

/// <summary>
/// The look of a renderer: a colour (alpha included), an optional texture from the <see cref="TextureLibrary"/>
/// with tiling and offset. A material is a shared object: changing it changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(Color color, string? texture = null) : this("Material", color, texture) { }

    public Material(string name, Color color, string? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    /// <summary>A copy with the same values; later changes to either do not reach the other.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        RenderMode = source.RenderMode;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>Name of a texture in the <see cref="TextureLibrary"/>; none draws the plain colour.</summary>
    public string? Texture { get; set; }
    /// <summary>Repeats of the texture across the mesh's texture coordinates (main texture scale).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public RenderMode RenderMode { get; set; }

    public bool IsBlended => RenderMode == RenderMode.Blended || (RenderMode == RenderMode.Auto && Color.A < 1f);

    public override string ToString() => $"Material {Name} {Color}";
}
