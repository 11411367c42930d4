using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>Nine-slice margins of a sprite in pixels: those parts keep their size when the image stretches.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None = new(0, 0, 0, 0);
    public bool IsNone => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
    public static SpriteBorder All(float px) => new(px, px, px, px);
}

/// <summary>
/// A named picture for images: RGBA pixels (8 bits a channel, rows from the top) made in code. Most built-in
/// sprites are white shapes tinted by the image's colour. The backend uploads the pixels on first use and again
/// whenever <see cref="Version"/> changes. A painted sprite paints its pixels only when they are first read: a
/// headless level builds every image but draws none, and painting them all was most of its start.
/// </summary>
public sealed class Sprite
{
    private byte[]? _pixels;
    private Func<byte[]>? _paint;

    public Sprite(string name, int width, int height, byte[] pixels, SpriteBorder border = default, float pixelsPerUnit = 1f)
        : this(name, width, height, border, pixelsPerUnit)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{width} x {height} RGBA needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        _pixels = pixels;
    }

    /// <summary>A sprite whose pixels <paramref name="paint"/> makes on first read.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint, SpriteBorder border = default, float pixelsPerUnit = 1f)
        : this(name, width, height, border, pixelsPerUnit)
    {
        _paint = paint;
    }

    private Sprite(string name, int width, int height, SpriteBorder border, float pixelsPerUnit)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs at least one pixel.");
        Name = name;
        Width = width;
        Height = height;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => _pixels ?? Paint();

    /// <summary>True once the pixels exist (always for a sprite made from pixels).</summary>
    public bool IsPainted => _pixels != null;

    private byte[] Paint()
    {
        lock (this)
        {
            if (_pixels != null) return _pixels;
            var pixels = _paint!();
            if (pixels.Length != Width * Height * 4) throw new InvalidOperationException($"{Name}: {Width} x {Height} RGBA needs {Width * Height * 4} bytes, not {pixels.Length}.");
            _pixels = pixels;
            _paint = null;
            return pixels;
        }
    }
    public SpriteBorder Border { get; }
    /// <summary>Pixels per canvas unit at the image's native size.</summary>
    public float PixelsPerUnit { get; }
    public int Version { get; private set; }

    /// <summary>Size in canvas units when shown at its native size.</summary>
    public Vector2 NativeSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Call after changing <see cref="Pixels"/> so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public override string ToString() => $"Sprite {Name} ({Width}x{Height})";
}
