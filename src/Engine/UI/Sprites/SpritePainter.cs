using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Signed distances to simple shapes, in pixels (negative inside), for drawing sprites in code. Shapes combine
/// with min (union), max (intersection) and max(a, -b) (cut).
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float Ring(Vector2 p, Vector2 center, float radius, float width)
        => MathF.Abs(Vector2.Distance(p, center) - radius) - width / 2f;

    /// <summary>A box with rounded corners; <paramref name="half"/> is half its size.</summary>
    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from a to b with round ends, <paramref name="radius"/> thick on each side.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float len = ba.LengthSquared();
        float h = len <= 0 ? 0 : Mathf.Clamp01(Vector2.Dot(pa, ba) / len);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Mathf.Clamp01(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f));
            d = MathF.Min(d, (w - e * t).LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y;
            float cross = e.X * w.Y - e.Y * w.X;
            if ((c1 && c2 && cross > 0) || (!c1 && !c2 && !(cross > 0))) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>The point turned by <paramref name="degrees"/> clockwise about <paramref name="center"/>
    /// (sample a shape at this point to draw it turned the other way).</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 center, float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var d = p - center;
        return center + new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Cut(float shape, float hole) => MathF.Max(shape, -hole);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}

/// <summary>
/// Paints anti-aliased shapes into an RGBA buffer from signed distance functions (pixel units, x right, y up
/// from the bottom row) and turns the result into a <see cref="Sprite"/>. The strokes are kept and played when
/// the sprite's pixels are first read, so a picture nobody draws is never painted; the distance functions must
/// therefore not depend on anything that changes after the stroke is given.
/// </summary>
public sealed class SpritePainter
{
    private enum StrokeKind { Paint, Erase, Shade }

    private readonly record struct Stroke(StrokeKind Kind, Func<Vector2, float>? Distance, Func<Vector2, Color>? Shader, Color Color, float Soft);

    private readonly List<Stroke> _strokes = new();
    private float[] _rgba = Array.Empty<float>(); // premultiplied, while painting

    public int Width { get; }
    public int Height { get; }

    public SpritePainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
    }

    public Vector2 Center => new(Width / 2f, Height / 2f);

    /// <summary>Paint <paramref name="color"/> over what is there, where the distance is negative; edges are smoothed over one pixel.</summary>
    public SpritePainter Fill(Func<Vector2, float> distance, Color color) => Add(new Stroke(StrokeKind.Paint, distance, null, color, 0.5f));

    /// <summary>Like <see cref="Fill"/> with an edge that fades over <paramref name="softness"/> pixels (glows, shadows).</summary>
    public SpritePainter FillSoft(Func<Vector2, float> distance, Color color, float softness) => Add(new Stroke(StrokeKind.Paint, distance, null, color, MathF.Max(softness, 0.5f)));

    /// <summary>Clear what is there where the distance is negative.</summary>
    public SpritePainter Erase(Func<Vector2, float> distance) => Add(new Stroke(StrokeKind.Erase, distance, null, default, 0.5f));

    /// <summary>Paint per pixel with a function giving the colour and its coverage.</summary>
    public SpritePainter Shade(Func<Vector2, Color> shader) => Add(new Stroke(StrokeKind.Shade, null, shader, default, 0f));

    private SpritePainter Add(Stroke stroke)
    {
        _strokes.Add(stroke);
        return this;
    }

    /// <summary>The sprite of the strokes given so far; it paints them when its pixels are first read.</summary>
    public Sprite ToSprite(string name, SpriteBorder border = default, float pixelsPerUnit = 1f)
    {
        var strokes = _strokes.ToArray();
        int width = Width, height = Height;
        return new Sprite(name, width, height, () => new SpritePainter(width, height).Render(strokes), border, pixelsPerUnit);
    }

    private byte[] Render(Stroke[] strokes)
    {
        _rgba = new float[Width * Height * 4];
        foreach (var s in strokes)
        {
            switch (s.Kind)
            {
                case StrokeKind.Paint: PaintNow(s.Distance!, s.Color, s.Soft); break;
                case StrokeKind.Erase: EraseNow(s.Distance!); break;
                case StrokeKind.Shade: ShadeNow(s.Shader!); break;
            }
        }
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _rgba[i + 3];
            if (a <= 1e-6f) continue;
            bytes[i] = ToByte(_rgba[i] / a);
            bytes[i + 1] = ToByte(_rgba[i + 1] / a);
            bytes[i + 2] = ToByte(_rgba[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    // Row 0 of the buffer is the top of the picture; shapes are described with y up.
    private Vector2 Sample(int x, int row) => new(x + 0.5f, Height - row - 0.5f);

    private void PaintNow(Func<Vector2, float> distance, Color color, float soft)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Coverage(distance(Sample(x, y)), soft);
                if (cover > 0) Over((y * Width + x) * 4, color, cover);
            }
    }

    private void EraseNow(Func<Vector2, float> distance)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Coverage(distance(Sample(x, y)), 0.5f);
                if (cover <= 0) continue;
                int i = (y * Width + x) * 4;
                float keep = 1f - cover;
                _rgba[i] *= keep; _rgba[i + 1] *= keep; _rgba[i + 2] *= keep; _rgba[i + 3] *= keep;
            }
    }

    private void ShadeNow(Func<Vector2, Color> shader)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = shader(Sample(x, y));
                Over((y * Width + x) * 4, c, 1f);
            }
    }

    private static float Coverage(float d, float soft)
    {
        if (soft <= 0.5f) return Mathf.Clamp01(0.5f - d);
        float t = Mathf.Clamp01(0.5f - d / (2f * soft));
        return t * t * (3f - 2f * t);
    }

    private void Over(int i, Color c, float cover)
    {
        float a = Mathf.Clamp01(c.A) * cover;
        float keep = 1f - a;
        _rgba[i] = c.R * a + _rgba[i] * keep;
        _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
