namespace KitchenSiege.Engine;

/// <summary>RGBA pixels (8 bits a channel, rows from the top) of a texture; the backend uploads it on first use.</summary>
public sealed class TextureData
{
    public TextureData(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{width} x {height} RGBA needs {width * height * 4} bytes, not {pixels.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = ((y % Height) * Width + (x % Width)) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>
/// Textures by name. The built-in ones are drawn in code (light patterns meant to be tinted by the material's
/// colour); the game can register its own. Materials name their texture; an unknown name draws untextured.
/// </summary>
public sealed class TextureLibrary : EngineModule
{
    public const string Checker = "Checker";
    public const string Tiles = "Tiles";
    public const string Stripes = "Stripes";
    public const string Planks = "Planks";
    /// <summary>A white disc fading out to its rim: the default look of particles.</summary>
    public const string Dot = "Dot";

    private readonly Dictionary<string, TextureData> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public static TextureLibrary Current => EngineRuntime.Current.GetModule<TextureLibrary>();

    public void Register(TextureData texture) => _textures[texture.Name] = texture;

    /// <summary>The texture with the name, making a built-in one on first use; none (logged once) for an unknown name.</summary>
    public TextureData? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_textures.TryGetValue(name, out var t)) return t;
        t = BuildBuiltIn(name);
        if (t != null)
        {
            _textures[name] = t;
            return t;
        }
        if (_reported.Add(name)) Log.Warning($"Texture '{name}' is not in the texture library");
        return null;
    }

    private static TextureData? BuildBuiltIn(string name) => name switch
    {
        Checker => Paint(name, 64, 64, (x, y) => ((x / 32) + (y / 32)) % 2 == 0 ? 255 : 200),
        // Square tiles with a darker grout line at each edge.
        Tiles => Paint(name, 64, 64, (x, y) => x < 3 || y < 3 ? 150 : 240 - ((x * 7 + y * 13) % 9)),
        Stripes => Paint(name, 64, 64, (x, _) => (x / 16) % 2 == 0 ? 255 : 190),
        // Boards along u with staggered butt joints.
        Planks => Paint(name, 64, 64, (x, y) =>
        {
            int board = y / 16;
            bool seam = y % 16 == 0 || (x + board * 24) % 64 == 0;
            return seam ? 140 : 210 + (((x / 4) * 5 + board * 17) % 7) * 4;
        }),
        Dot => SoftDot(name, 32),
        _ => null,
    };

    private static TextureData SoftDot(string name, int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid in the middle, a soft edge over the outer third.
                float a = Mathf.Clamp01((1f - d) / 0.35f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * a * (3f - 2f * a) * 255f);
            }
        return new TextureData(name, size, size, px);
    }

    private static TextureData Paint(string name, int w, int h, Func<int, int, int> grey)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte g = (byte)Math.Clamp(grey(x, y), 0, 255);
                int i = (y * w + x) * 4;
                px[i] = g; px[i + 1] = g; px[i + 2] = g; px[i + 3] = 255;
            }
        return new TextureData(name, w, h, px);
    }
}
