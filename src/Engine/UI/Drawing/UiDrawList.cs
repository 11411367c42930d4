using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>One corner of a UI triangle: canvas units (y up), sprite coordinates (0..1, v down) and colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// One character placed by the engine: the pen position on the baseline in canvas units, the em size, and the
/// element's axes (canvas units per local unit) so rotated and scaled text stays exact.
/// </summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;
    public float Size;
    public Color Color;
}

public enum UiBatchKind { Triangles, Glyphs }

/// <summary>A run of triangles with one sprite (none: plain colour) or of glyphs of one font, under one clip.</summary>
public struct UiBatch
{
    public UiBatchKind Kind;
    public Sprite? Sprite;
    public UiFont? Font;
    /// <summary>The bold face is missing: draw the regular one thickened.</summary>
    public bool FauxBold;
    /// <summary>Vertices (three per triangle) or glyphs.</summary>
    public int Start;
    public int Count;
    public bool Clipped;
    /// <summary>Canvas units; only with <see cref="Clipped"/>.</summary>
    public Rect Clip;
}

/// <summary>
/// Everything one root canvas draws this frame, in drawing order, in canvas units. Rebuilt by
/// <see cref="UiModule.BuildDrawLists"/>; the arrays are reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[256];
    private UiGlyph[] _glyphs = new UiGlyph[128];
    private UiBatch[] _batches = new UiBatch[32];
    private int _vertexCount, _glyphCount, _batchCount;

    public Canvas? Canvas { get; internal set; }
    public CanvasRenderMode RenderMode { get; internal set; }
    /// <summary>Canvas units across and up.</summary>
    public Vector2 Size { get; internal set; }
    public int SortOrder { get; internal set; }
    /// <summary>World-space canvases: canvas units (x, y, 0) to world coordinates.</summary>
    public Matrix4x4 WorldMatrix { get; internal set; } = Matrix4x4.Identity;

    public ReadOnlySpan<UiVertex> Vertices => new(_vertices, 0, _vertexCount);
    public ReadOnlySpan<UiGlyph> Glyphs => new(_glyphs, 0, _glyphCount);
    public ReadOnlySpan<UiBatch> Batches => new(_batches, 0, _batchCount);

    internal void Clear()
    {
        _vertexCount = _glyphCount = _batchCount = 0;
    }

    internal void AddTriangle(Sprite? sprite, bool clipped, in Rect clip, in UiVertex a, in UiVertex b, in UiVertex c)
    {
        Begin(UiBatchKind.Triangles, sprite, null, false, clipped, clip);
        if (_vertexCount + 3 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = a;
        _vertices[_vertexCount++] = b;
        _vertices[_vertexCount++] = c;
        _batches[_batchCount - 1].Count += 3;
    }

    internal void AddGlyph(UiFont font, bool fauxBold, bool clipped, in Rect clip, in UiGlyph glyph)
    {
        Begin(UiBatchKind.Glyphs, null, font, fauxBold, clipped, clip);
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[_glyphCount++] = glyph;
        _batches[_batchCount - 1].Count++;
    }

    private void Begin(UiBatchKind kind, Sprite? sprite, UiFont? font, bool faux, bool clipped, in Rect clip)
    {
        if (_batchCount > 0)
        {
            ref var last = ref _batches[_batchCount - 1];
            if (last.Kind == kind && ReferenceEquals(last.Sprite, sprite) && ReferenceEquals(last.Font, font) && last.FauxBold == faux
                && last.Clipped == clipped && (!clipped || SameRect(last.Clip, clip)))
                return;
        }
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new UiBatch
        {
            Kind = kind,
            Sprite = sprite,
            Font = font,
            FauxBold = faux,
            Clipped = clipped,
            Clip = clip,
            Start = kind == UiBatchKind.Triangles ? _vertexCount : _glyphCount,
        };
    }

    private static bool SameRect(in Rect a, in Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}

/// <summary>
/// What a graphic writes its geometry through: coordinates in the element's own space (pivot at the origin);
/// the builder applies the element's transform, the inherited alpha and the clip. Fully transparent pieces are
/// left out (an invisible touch area over half the screen would otherwise cost a full blend every frame).
/// </summary>
public sealed class UiMeshBuilder
{
    private UiDrawList _list = null!;
    private Matrix3x2 _m;
    private float _alpha;
    private bool _clipped;
    private Rect _clip;

    internal void Begin(UiDrawList list, in Matrix3x2 toCanvas, float alpha, bool clipped, in Rect clip)
    {
        _list = list;
        _m = toCanvas;
        _alpha = alpha;
        _clipped = clipped;
        _clip = clip;
    }

    /// <summary>Alpha inherited from canvas groups, already folded into every colour written.</summary>
    public float InheritedAlpha => _alpha;

    public Matrix3x2 ToCanvas => _m;

    private Color Fade(Color c) => new(c.R, c.G, c.B, c.A * _alpha);

    public void Triangle(Sprite? sprite, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        var col = Fade(color);
        if (col.A <= 0f) return;
        _list.AddTriangle(sprite, _clipped, _clip,
            new UiVertex(Vector2.Transform(a, _m), uvA, col),
            new UiVertex(Vector2.Transform(b, _m), uvB, col),
            new UiVertex(Vector2.Transform(c, _m), uvC, col));
    }

    /// <summary>An axis-aligned quad (in local space) from <paramref name="min"/> to <paramref name="max"/>;
    /// <paramref name="uvMin"/> is the sprite coordinate at the lower-left corner.</summary>
    public void Quad(Sprite? sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var col = Fade(color);
        if (col.A <= 0f) return;
        var bl = new UiVertex(Vector2.Transform(min, _m), uvMin, col);
        var tl = new UiVertex(Vector2.Transform(new Vector2(min.X, max.Y), _m), new Vector2(uvMin.X, uvMax.Y), col);
        var tr = new UiVertex(Vector2.Transform(max, _m), uvMax, col);
        var br = new UiVertex(Vector2.Transform(new Vector2(max.X, min.Y), _m), new Vector2(uvMax.X, uvMin.Y), col);
        _list.AddTriangle(sprite, _clipped, _clip, bl, tl, tr);
        _list.AddTriangle(sprite, _clipped, _clip, bl, tr, br);
    }

    /// <summary>A quad rotated by <paramref name="radians"/> about its centre (particles).</summary>
    public void RotatedQuad(Sprite? sprite, Vector2 center, float halfSize, float radians, Color color)
    {
        float c = MathF.Cos(radians) * halfSize, s = MathF.Sin(radians) * halfSize;
        var ax = new Vector2(c, s);
        var ay = new Vector2(-s, c);
        var col = Fade(color);
        if (col.A <= 0f) return;
        var bl = new UiVertex(Vector2.Transform(center - ax - ay, _m), new Vector2(0, 1), col);
        var tl = new UiVertex(Vector2.Transform(center - ax + ay, _m), new Vector2(0, 0), col);
        var tr = new UiVertex(Vector2.Transform(center + ax + ay, _m), new Vector2(1, 0), col);
        var br = new UiVertex(Vector2.Transform(center + ax - ay, _m), new Vector2(1, 1), col);
        _list.AddTriangle(sprite, _clipped, _clip, bl, tl, tr);
        _list.AddTriangle(sprite, _clipped, _clip, bl, tr, br);
    }

    /// <summary>A glyph whose pen position on the baseline is <paramref name="pen"/> in local space.</summary>
    public void Glyph(UiFont font, bool fauxBold, int codepoint, Vector2 pen, float size, Color color)
    {
        if (color.A * _alpha <= 0f) return;
        var g = new UiGlyph
        {
            Codepoint = codepoint,
            Origin = Vector2.Transform(pen, _m),
            AxisX = new Vector2(_m.M11, _m.M12),
            AxisY = new Vector2(_m.M21, _m.M22),
            Size = size,
            Color = Fade(color),
        };
        _list.AddGlyph(font, fauxBold, _clipped, _clip, g);
    }
}
