using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend.Ui;

// Inside the namespace so raylib's types win over same-named engine types.
using Raylib_cs;
using EColor = KitchenSiege.Engine.Color;

/// <summary>
/// Draws the engine's canvases after the world, lowest sort order first. A screen-space canvas is laid out by the
/// engine in its own units (its reference resolution) and drawn scaled into its letterboxed place in the game
/// image; world-space canvases are projected through the main camera. Everything is premultiplied alpha.
/// Geometry and glyph positions come from the engine; this layer only rasterises them.
/// </summary>
public sealed unsafe class UiLayer : IBackendLayer
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _sprites = new();
    private readonly Dictionary<UiFont, UiFontAtlas> _fonts = new();
    private readonly Action<string> _log;
    private Viewport _viewport;

    // How canvas units become window pixels for the list being drawn (kept in fields: no closure per frame).
    private bool _placeWorld;
    private float _originX, _originY, _scaleX, _scaleY;
    private ScissorRect _canvasClip;
    private Camera? _camera;
    private Matrix4x4 _world;

    public UiLayer(Action<string>? log = null) => _log = log ?? (line => Console.Error.WriteLine(line));

    /// <summary>After the world (100), before audio.</summary>
    public int Order => 200;

    /// <summary>Triangles and glyphs drawn in the last frame.</summary>
    public int LastTriangles { get; private set; }
    public int LastGlyphs { get; private set; }

    public void Init(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        Atlas(UiFont.Regular);
        Atlas(UiFont.Bold);
    }

    public void BeforeStep(EngineRuntime runtime, Viewport viewport) { }

    public void Draw(EngineRuntime runtime, Viewport viewport)
    {
        runtime.MakeCurrent();
        _viewport = viewport;
        if (!runtime.Modules.TryGet<UiModule>(out var ui)) return;
        var lists = ui.BuildDrawLists();
        LastTriangles = LastGlyphs = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        for (int i = 0; i < lists.Count; i++)
        {
            var list = lists[i];
            if (list.Batches.Length == 0) continue;
            if (list.RenderMode == CanvasRenderMode.WorldSpace) DrawWorld(list);
            else DrawScreen(list);
        }
        Rlgl.EnableBackfaceCulling();
    }

    // ---- screen-space canvases ----

    /// <summary>
    /// Straight into the game image, canvas units scaled to window pixels and clipped to the canvas's letterboxed
    /// rectangle: the same picture as drawing the canvas at its reference size and shrinking it, without filling
    /// and sampling a reference-size image every frame.
    /// </summary>
    private void DrawScreen(UiDrawList list)
    {
        var size = list.Size;
        if (size.X < 1 || size.Y < 1) return;
        var vp = _viewport;
        var r = list.Canvas!.ScreenRect;
        float sx = vp.Width / (float)Math.Max(Screen.Width, 1);
        float sy = vp.Height / (float)Math.Max(Screen.Height, 1);
        _placeWorld = false;
        _scaleX = r.Width / size.X * sx;
        _scaleY = r.Height / size.Y * sy;
        _originX = vp.X + r.X * sx;
        _originY = vp.Y + (Screen.Height - r.Y) * sy;

        // The canvas's rectangle in window pixels (y down), inside the game image.
        float left = Math.Max(_originX, vp.X), right = Math.Min(_originX + size.X * _scaleX, vp.X + vp.Width);
        float top = Math.Max(_originY - size.Y * _scaleY, vp.Y), bottom = Math.Min(_originY, vp.Y + vp.Height);
        if (!Scissor(left, top, right, bottom, out _canvasClip)) return;
        Raylib.BeginScissorMode(_canvasClip.X, _canvasClip.Y, _canvasClip.Width, _canvasClip.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawBatches(list, clipScreen: true);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    /// <summary>Whole window pixels covered by a rectangle (y down); false when nothing is left of it.</summary>
    private static bool Scissor(float left, float top, float right, float bottom, out ScissorRect rect)
    {
        int x0 = (int)MathF.Floor(left + 0.5f), y0 = (int)MathF.Floor(top + 0.5f);
        int x1 = (int)MathF.Floor(right + 0.5f), y1 = (int)MathF.Floor(bottom + 0.5f);
        rect = new ScissorRect(x0, y0, x1 - x0, y1 - y0);
        return x1 > x0 && y1 > y0;
    }

    private readonly record struct ScissorRect(int X, int Y, int Width, int Height);

    /// <summary>A batch's clip (canvas units) within the canvas's own rectangle.</summary>
    private void BeginClip(Rect c)
    {
        var k = _canvasClip;
        float left = Math.Max(_originX + c.X * _scaleX, k.X), right = Math.Min(_originX + c.XMax * _scaleX, k.X + k.Width);
        float top = Math.Max(_originY - c.YMax * _scaleY, k.Y), bottom = Math.Min(_originY - c.Y * _scaleY, k.Y + k.Height);
        if (!Scissor(left, top, right, bottom, out var clip)) clip = new ScissorRect(k.X, k.Y, 0, 0);
        // Raylib turns the window rectangle into the framebuffer's rows, which run upwards.
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    // ---- world-space canvases ----

    private void DrawWorld(UiDrawList list)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var vp = _viewport;
        // Skip panels behind the camera.
        var centre = camera.WorldToScreenPoint(Vector3.Transform(Vector3.Zero, list.WorldMatrix));
        if (centre.Z <= camera.Near) return;
        _placeWorld = true;
        _camera = camera;
        _world = list.WorldMatrix;
        Raylib.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawBatches(list, clipScreen: false);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        _camera = null;
    }

    private Vector2 Place(Vector2 p)
    {
        if (!_placeWorld) return new Vector2(_originX + p.X * _scaleX, _originY - p.Y * _scaleY);
        var s = _camera!.WorldToScreenPoint(Vector3.Transform(new Vector3(p.X, p.Y, 0), _world));
        float sw = Math.Max(Screen.Width, 1), sh = Math.Max(Screen.Height, 1);
        var vp = _viewport;
        return new Vector2(vp.X + s.X / sw * vp.Width, vp.Y + (sh - s.Y) / sh * vp.Height);
    }

    // ---- batches ----

    private void DrawBatches(UiDrawList list, bool clipScreen)
    {
        var batches = list.Batches;
        var vertices = list.Vertices;
        var glyphs = list.Glyphs;
        bool clipping = false;
        for (int b = 0; b < batches.Length; b++)
        {
            ref readonly var batch = ref batches[b];
            if (clipScreen)
            {
                if (batch.Clipped)
                {
                    BeginClip(batch.Clip);
                    clipping = true;
                }
                else if (clipping)
                {
                    Raylib.BeginScissorMode(_canvasClip.X, _canvasClip.Y, _canvasClip.Width, _canvasClip.Height);
                    clipping = false;
                }
            }
            if (batch.Kind == UiBatchKind.Triangles) DrawTriangles(batch, vertices);
            else DrawGlyphs(batch, glyphs);
        }
    }

    // rlgl keeps a batch's texture only for quads (its default mode), so triangles go out as quads whose
    // last corner repeats.
    private void DrawTriangles(in UiBatch batch, ReadOnlySpan<UiVertex> vertices)
    {
        uint texture = batch.Sprite != null ? SpriteTexture(batch.Sprite).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = batch.Start; i + 2 < batch.Start + batch.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            ref readonly var a = ref vertices[i];
            ref readonly var b = ref vertices[i + 1];
            ref readonly var c = ref vertices[i + 2];
            Corner(a);
            Corner(b);
            Corner(c);
            Corner(c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        LastTriangles += batch.Count / 3;
    }

    private void Corner(in UiVertex v)
    {
        Color4(v.Color);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        var p = Place(v.Position);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawGlyphs(in UiBatch batch, ReadOnlySpan<UiGlyph> glyphs)
    {
        var atlas = Atlas(batch.Font!);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        int passes = batch.FauxBold ? 2 : 1;
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!atlas.Quad(g.Codepoint, out var min, out var max, out var uvMin, out var uvMax)) continue;
            for (int pass = 0; pass < passes; pass++)
            {
                var origin = g.Origin + g.AxisX * (pass * g.Size * 0.035f);
                var ax = g.AxisX * g.Size;
                var ay = g.AxisY * g.Size;
                Rlgl.CheckRenderBatchLimit(4);
                Color4(g.Color);
                Vertex(Place(origin + ax * min.X + ay * max.Y), uvMin.X, uvMax.Y);
                Vertex(Place(origin + ax * min.X + ay * min.Y), uvMin.X, uvMin.Y);
                Vertex(Place(origin + ax * max.X + ay * min.Y), uvMax.X, uvMin.Y);
                Vertex(Place(origin + ax * max.X + ay * max.Y), uvMax.X, uvMax.Y);
            }
            LastGlyphs++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Vertex colours are premultiplied like the textures.</summary>
    private static void Color4(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- resources ----

    private UiFontAtlas Atlas(UiFont font)
    {
        if (_fonts.TryGetValue(font, out var atlas)) return atlas;
        atlas = UiFontAtlas.Load(font, _log);
        _fonts[font] = atlas;
        return atlas;
    }

    private Texture2D SpriteTexture(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version) return entry.Texture;
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        var texture = Upload(sprite);
        _sprites[sprite] = (texture, sprite.Version);
        return texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        var src = sprite.Pixels;
        var premultiplied = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            premultiplied[i] = (byte)((src[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = (byte)a;
        }
        Texture2D texture;
        fixed (byte* data = premultiplied)
        {
            var image = new Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        bool pow2 = (sprite.Width & (sprite.Width - 1)) == 0 && (sprite.Height & (sprite.Height - 1)) == 0;
        if (pow2 && sprite.Border.IsNone)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Shutdown()
    {
        foreach (var (texture, _) in _sprites.Values) Raylib.UnloadTexture(texture);
        _sprites.Clear();
        foreach (var atlas in _fonts.Values) atlas.Dispose();
        _fonts.Clear();
    }
}
