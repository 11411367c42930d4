using System.Numerics;

namespace KitchenSiege.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the image is shown, cut as <see cref="Image.FillMethod"/> says.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left or Right for horizontal, Bottom or Top for vertical, any side for radial.</summary>
public enum FillOrigin { Left, Bottom, Right, Top }

/// <summary>
/// A picture: a sprite, or with none a plain panel with <see cref="CornerRadius"/> rounded corners, tinted by
/// <see cref="Graphic.Color"/>. Catches the pointer by default.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;
    private float _radius;
    private float _ppuMultiplier = 1f;

    public Image() : base(raycastTarget: true) { }

    public Sprite? Sprite { get; set; }

    /// <summary>Set the sprite by its name in the <see cref="SpriteLibrary"/>.</summary>
    public string? SpriteName
    {
        get => Sprite?.Name;
        set => Sprite = SpriteLibrary.Get(value);
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Corner radius, in canvas units, of the plain panel drawn when there is no sprite.</summary>
    public float CornerRadius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Share shown by a <see cref="ImageType.Filled"/> image, 0 to 1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise unless cleared.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Simple images keep the sprite's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images: larger values draw the borders smaller.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _ppuMultiplier;
        set => _ppuMultiplier = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    /// <summary>A soft drop shadow under the image, shaped like a rounded panel; none while its alpha is 0.</summary>
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0);
    /// <summary>Canvas units the shadow is moved by (y up, so a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -8);

    /// <summary>Size the element to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.NativeSize;
    }

    protected internal override void Populate(UiMeshBuilder builder, Rect rect)
    {
        var color = DrawColor;
        if (ShadowColor.A > 0) Shadow(builder, rect, new Color(ShadowColor.R, ShadowColor.G, ShadowColor.B, ShadowColor.A * color.A));
        var sprite = Sprite;
        SpriteBorder border;
        float unitsPerPixel;
        if (sprite == null && _radius > 0)
        {
            sprite = SpriteLibrary.Get(SpriteLibrary.Panel);
            border = sprite!.Border;
            unitsPerPixel = _radius / SpriteLibrary.PanelRadius;
        }
        else
        {
            border = sprite?.Border ?? SpriteBorder.None;
            unitsPerPixel = sprite == null ? 0 : 1f / (sprite.PixelsPerUnit * _ppuMultiplier);
        }

        bool sliced = sprite != null && !border.IsNone && (Type == ImageType.Sliced || Type == ImageType.Filled || (sprite != Sprite));
        var min = new Vector2(rect.X, rect.Y);
        var max = new Vector2(rect.XMax, rect.YMax);

        if (Type == ImageType.Simple && PreserveAspect && sprite != null)
            FitAspect(sprite, ref min, ref max);

        if (Type == ImageType.Filled)
        {
            if (_fill <= 0f) return;
            if (FillMethod == FillMethod.Radial360)
            {
                Radial(builder, sprite, min, max, color);
                return;
            }
            var cutMin = min;
            var cutMax = max;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = (max.X - min.X) * _fill;
                if (FillOrigin == FillOrigin.Right) cutMin.X = max.X - w; else cutMax.X = min.X + w;
            }
            else
            {
                float h = (max.Y - min.Y) * _fill;
                if (FillOrigin == FillOrigin.Top) cutMin.Y = max.Y - h; else cutMax.Y = min.Y + h;
            }
            if (sliced) Sliced(builder, sprite!, border, unitsPerPixel, min, max, cutMin, cutMax, color);
            else ClippedQuad(builder, sprite, min, max, new Vector2(0, 1), new Vector2(1, 0), cutMin, cutMax, color);
            return;
        }

        if (sliced) Sliced(builder, sprite!, border, unitsPerPixel, min, max, min, max, color);
        else builder.Quad(sprite, min, max, new Vector2(0, 1), new Vector2(1, 0), color);
    }

    private void Shadow(UiMeshBuilder b, Rect rect, Color color)
    {
        var sprite = SpriteLibrary.Get(SpriteLibrary.PanelShadow)!;
        // The shadow sprite's panel edge sits a blur's width inside its own edge; grow the quad to match.
        float unitsPerPixel = MathF.Max(_radius, 12f) / SpriteLibrary.PanelRadius;
        float grow = (sprite.Border.Left - SpriteLibrary.PanelRadius) * unitsPerPixel;
        var min = new Vector2(rect.X - grow, rect.Y - grow) + ShadowOffset;
        var max = new Vector2(rect.XMax + grow, rect.YMax + grow) + ShadowOffset;
        Sliced(b, sprite, sprite.Border, unitsPerPixel, min, max, min, max, color);
    }

    private static void FitAspect(Sprite sprite, ref Vector2 min, ref Vector2 max)
    {
        float w = max.X - min.X, h = max.Y - min.Y;
        float aspect = sprite.Width / (float)sprite.Height;
        if (w / MathF.Max(h, 1e-6f) > aspect)
        {
            float nw = h * aspect;
            min.X += (w - nw) / 2f; max.X = min.X + nw;
        }
        else
        {
            float nh = w / aspect;
            min.Y += (h - nh) / 2f; max.Y = min.Y + nh;
        }
    }

    /// <summary>Nine quads; the borders shrink together when the rectangle is smaller than they are.</summary>
    private static void Sliced(UiMeshBuilder b, Sprite sprite, SpriteBorder border, float unitsPerPixel,
        Vector2 min, Vector2 max, Vector2 cutMin, Vector2 cutMax, Color color)
    {
        float w = max.X - min.X, h = max.Y - min.Y;
        float l = border.Left * unitsPerPixel, r = border.Right * unitsPerPixel;
        float bo = border.Bottom * unitsPerPixel, t = border.Top * unitsPerPixel;
        float k = 1f;
        if (l + r > w && l + r > 0) k = MathF.Min(k, w / (l + r));
        if (bo + t > h && bo + t > 0) k = MathF.Min(k, h / (bo + t));
        l *= k; r *= k; bo *= k; t *= k;

        Span<float> xs = [min.X, min.X + l, max.X - r, max.X];
        Span<float> ys = [min.Y, min.Y + bo, max.Y - t, max.Y];
        Span<float> us = [0f, border.Left / sprite.Width, 1f - border.Right / sprite.Width, 1f];
        Span<float> vs = [1f, 1f - border.Bottom / sprite.Height, border.Top / sprite.Height, 0f];
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                ClippedQuad(b, sprite, new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), cutMin, cutMax, color);
    }

    private static void ClippedQuad(UiMeshBuilder b, Sprite? sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax,
        Vector2 cutMin, Vector2 cutMax, Color color)
    {
        float x0 = MathF.Max(min.X, cutMin.X), x1 = MathF.Min(max.X, cutMax.X);
        float y0 = MathF.Max(min.Y, cutMin.Y), y1 = MathF.Min(max.Y, cutMax.Y);
        if (x1 <= x0 || y1 <= y0) return;
        float w = max.X - min.X, h = max.Y - min.Y;
        float u0 = Lerp(uvMin.X, uvMax.X, (x0 - min.X) / w), u1 = Lerp(uvMin.X, uvMax.X, (x1 - min.X) / w);
        float v0 = Lerp(uvMin.Y, uvMax.Y, (y0 - min.Y) / h), v1 = Lerp(uvMin.Y, uvMax.Y, (y1 - min.Y) / h);
        b.Quad(sprite, new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(u0, v0), new Vector2(u1, v1), color);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A fan from the centre over the swept part of the rectangle; its corners are kept exact.</summary>
    private void Radial(UiMeshBuilder b, Sprite? sprite, Vector2 min, Vector2 max, Color color)
    {
        var c = (min + max) / 2f;
        var half = (max - min) / 2f;
        if (half.X <= 0 || half.Y <= 0) return;
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * _fill;
        float dir = FillClockwise ? -1f : 1f;

        // Corner directions, as offsets along the sweep from the start.
        Span<float> stops = stackalloc float[6];
        int n = 0;
        stops[n++] = 0f;
        float cornerAngle = MathF.Atan2(half.Y, half.X) * Mathf.Rad2Deg;
        Span<float> corners = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle];
        for (int i = 0; i < 4; i++)
        {
            float along = ((corners[i] - start) * dir % 360f + 360f) % 360f;
            if (along > 0f && along < sweep) Insert(stops, ref n, along);
        }
        stops[n++] = sweep;

        var uvC = UvAt(c, min, max);
        var prev = Edge(c, half, start);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(c, half, start + dir * stops[i]);
            if (FillClockwise) b.Triangle(sprite, c, prev, next, uvC, UvAt(prev, min, max), UvAt(next, min, max), color);
            else b.Triangle(sprite, c, next, prev, uvC, UvAt(next, min, max), UvAt(prev, min, max), color);
            prev = next;
        }
    }

    private static void Insert(Span<float> stops, ref int n, float value)
    {
        int i = n;
        while (i > 1 && stops[i - 1] > value) { stops[i] = stops[i - 1]; i--; }
        stops[i] = value;
        n++;
    }

    private static Vector2 Edge(Vector2 c, Vector2 half, float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private static Vector2 UvAt(Vector2 p, Vector2 min, Vector2 max)
        => new((p.X - min.X) / (max.X - min.X), 1f - (p.Y - min.Y) / (max.Y - min.Y));
}
