/*
 * Draws the 3-D world over one reused DrawList: Draw clears the viewport, has RenderWorld.Collect
 * fill the list for the main camera, then runs Draw3D for meshes and particles and DrawLabels for
 * text. Draw3D takes over rlgl's matrices, viewport and depth state and puts them back, because
 * the labels that follow are plain 2-D raylib drawing. GpuResources owns the meshes, shader and
 * textures; it is loaded in Init and freed in Shutdown. The list holds for one frame and the text
 * buffer for one label, so nothing may keep a reference to either.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend.World;

// Inside the namespace so raylib's types win over same-named engine types.
using Raylib_cs;
using EColor = KitchenSiege.Engine.Color;

/// <summary>
/// Draws the engine's world into the game image with the main camera, after each step: opaque meshes front to
/// back, blended meshes back to front without writing depth, particles, then world labels on top.
/// The camera's own view and projection matrices go to the GPU unchanged (see <see cref="Camera.ProjectionMatrix"/>),
/// so the engine's left-handed space needs no conversion here; the layer only turns the viewport's y-down
/// window rectangle into GL's y-up one.
/// </summary>
public sealed unsafe class WorldLayer : IBackendLayer
{
    private readonly GpuResources _gpu = new();
    /// <summary>
    /// Draw3D, DrawParticles and DrawLabels read this without checking it, so Collect has to run
    /// before them in the same frame.
    /// </summary>
    private readonly DrawList _list = new();
    /// <summary>
    /// Supplies only the texture settings for cube particles: GpuResources.Draw colours by the tint
    /// it is given, so the white here is not what shows.
    /// </summary>
    private readonly KitchenSiege.Engine.Material _debrisLook = new("Debris", EColor.White);
    private byte[] _utf8 = new byte[256];

    /// <summary>World drawing comes after input and before the user interface.</summary>
    public int Order => 100;

    /// <summary>Draw calls of the last frame (meshes plus one per particle batch and label).</summary>
    public int LastDrawCalls { get; private set; }
    public int LastVertices { get; private set; }

    public void Init(EngineRuntime runtime) => _gpu.Load();

    public void BeforeStep(EngineRuntime runtime, Viewport viewport) { }

    /// <summary>
    /// Loads again if Shutdown has released the GPU objects, since Dispose sets Loaded back to
    /// false.
    /// </summary>
    public void Draw(EngineRuntime runtime, Viewport viewport)
    {
        if (!_gpu.Loaded) _gpu.Load();
        runtime.MakeCurrent();
        var world = runtime.GetModule<RenderWorld>();
        var camera = world.MainCamera;

        // The scissor keeps ClearBackground inside the viewport, so whatever lies around it is
        // untouched. Both ways out of the method must end it.
        Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.EndScissorMode();
            LastDrawCalls = 0;
            return;
        }
        // ClearBackground also clears depth, so Draw3D starts with no old depths in the viewport.
        // Alpha is forced to 1 to keep the background opaque.
        Raylib.ClearBackground(GpuResources.ToRaylib(camera.ClearColor.WithAlpha(1f)));
        // The aspect ratio is a float division, and the floor of 1 on the height avoids dividing
        // by zero for an empty viewport.
        world.Collect(camera, viewport.Width / (float)Math.Max(viewport.Height, 1), _list);

        Draw3D(viewport);
        DrawLabels(camera, viewport);
        Raylib.EndScissorMode();
    }

    private void Draw3D(Viewport viewport)
    {
        // rlgl applies its matrices when a batch is flushed, not when vertices are added, so 2-D
        // work still waiting must go out before they change.
        Rlgl.DrawRenderBatchActive();
        var oldProjection = Rlgl.GetMatrixProjection();
        var oldModelview = Rlgl.GetMatrixModelview();
        // rlgl keeps raylib's column-vector layout: the transpose of a System.Numerics matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_list.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_list.View));
        // Render size over screen size is the pixel scale of a high-density display; it is 1 when
        // the two are equal.
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(Raylib.GetScreenWidth(), 1);
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(Raylib.GetScreenHeight(), 1);
        // GL counts the viewport's bottom edge up from the bottom of the image. With a render
        // height of 1920, a scale of 1, Y = 0 and a height of 1800, the result is 1920 - 1800 =
        // 120.
        int glY = Raylib.GetRenderHeight() - (int)MathF.Round((viewport.Y + viewport.Height) * sy);
        Rlgl.Viewport((int)MathF.Round(viewport.X * sx), glY, (int)MathF.Round(viewport.Width * sx), (int)MathF.Round(viewport.Height * sy));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        int calls = 0;
        var opaque = _list.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            _gpu.Draw(item.Mesh, item.World, item.Material, item.Material.Color.WithAlpha(1f));
        }
        calls += opaque.Count;

        // Blended meshes and particles are still tested against the opaque depths, but they write
        // none, so they cannot hide one another. The mask must be back on before the next clear,
        // or depth would not be cleared.
        Rlgl.DisableDepthMask();
        var blended = _list.Blended;
        for (int i = 0; i < blended.Count; i++)
        {
            var item = blended[i];
            _gpu.Draw(item.Mesh, item.World, item.Material, item.Material.Color);
        }
        calls += blended.Count;
        calls += DrawParticles();
        Rlgl.EnableDepthMask();

        // Flushes under the world's matrices; anything flushed after the restore below would be
        // placed by the 2-D ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(oldProjection);
        Rlgl.SetMatrixModelView(oldModelview);
        LastDrawCalls = calls;
        LastVertices = _list.VertexCount;
    }

    private int DrawParticles()
    {
        var systems = _list.Particles;
        if (systems.Count == 0) return 0;
        // Camera axes in world space, from the view matrix's columns.
        var v = _list.View;
        // With row vectors, view x is the dot product of a point with the first column, so that
        // column is the world direction pointing right on screen; the second column points up in
        // the same way.
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);
        int calls = 0;
        // Quads then show whichever way their corners wind. The batch is flushed before culling is
        // switched back on, because the state at the flush is what counts.
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            if (ps.RenderMode == ParticleRenderMode.Cube)
            {
                // Cubes go through the lit mesh path, one draw call for each particle, while the
                // quads of a whole system count as one.
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    float size = ps.SizeOf(p);
                    var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(ps.WorldPosition(p));
                    _gpu.Draw(PrimitiveMesh.Cube, world, _debrisLook, ps.ColorOf(p));
                    calls++;
                }
                continue;
            }
            bool flat = ps.RenderMode == ParticleRenderMode.Horizontal;
            // Horizontal particles span the world's X and Z axes and lie flat; the others span the
            // camera's axes and so face the viewer.
            Vector3 a = flat ? VectorMath.Right : right, b = flat ? VectorMath.Forward : up;
            // A missing name or unknown texture falls back to raylib's white default texture,
            // which leaves the particle's plain colour.
            Rlgl.SetTexture(_gpu.Texture(ps.Texture)?.Id ?? Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = GpuResources.ToRaylib(ps.ColorOf(p));
                float h = ps.SizeOf(p) * 0.5f;
                var centre = ps.WorldPosition(p);
                if (flat) centre.Y += 0.002f; // above the floor it lies on
                Vector3 ra = a * h, rb = b * h;
                // Makes room for a whole quad first, so a full batch is flushed between quads and
                // not in the middle of one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners run lower left, lower right, upper right, upper left. V is 1 at the
                // bottom because the first row of the image is its top.
                Vertex(centre - ra - rb, 0, 1);
                Vertex(centre + ra - rb, 1, 1);
                Vertex(centre + ra + rb, 1, 0);
                Vertex(centre - ra + rb, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            calls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>
    /// rlgl stores the current texture coordinate with the vertex, so TexCoord2f has to come before
    /// Vertex3f.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawLabels(Camera camera, Viewport viewport)
    {
        var texts = _list.Texts;
        if (texts.Count == 0) return;
        var font = Raylib.GetFontDefault();
        float screenW = Math.Max(Screen.Width, 1), screenH = Math.Max(Screen.Height, 1);
        // Half the vertical view angle; the clamp keeps the tangent above zero and finite.
        float tan = MathF.Tan(Mathf.Clamp(camera.FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad / 2f);
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var s = camera.WorldToScreenPoint(t.Transform.Position);
            // World units to pixels at the label's depth.
            float pixelsPerUnit = camera.Orthographic
                ? viewport.Height / (2f * MathF.Max(camera.OrthographicSize, 1e-4f))
                : viewport.Height / (2f * MathF.Max(s.Z, 1e-3f) * tan);
            // For a perspective camera with a 60 degree view, a depth of 10 and a height of 1920,
            // one unit is 1920 / (2 * 10 * 0.577) = 166 pixels, so a WorldSize of 0.6 gives about
            // 100. Below 4 pixels the label is skipped.
            float fontSize = t.WorldSize * pixelsPerUnit;
            if (fontSize < 4f) continue;
            // Pins the shared buffer while native code reads it; the next label overwrites it.
            fixed (byte* text = Utf8(t.Text)) DrawLabel(font, (sbyte*)text, t, s, fontSize, viewport, screenW, screenH);
        }
    }

    private static void DrawLabel(Font font, sbyte* text, TextMesh3D t, Vector3 s, float fontSize, Viewport viewport, float screenW, float screenH)
    {
        float spacing = fontSize / 10f;
        var size = Raylib.MeasureTextEx(font, text, fontSize, spacing);
        // Scales the screen point into the viewport and turns y over, as 2-D drawing counts down
        // from the top: s.Y = 1440 of 1920 lands 480 below the top of a viewport 1920 high.
        float x = viewport.X + s.X / screenW * viewport.Width;
        float y = viewport.Y + viewport.Height - s.Y / screenH * viewport.Height;
        // The anchor names the end of the text that sits on the point; anything but Left and Right
        // is centred.
        x -= t.Anchor switch { TextAnchor.Left => 0f, TextAnchor.Right => size.X, _ => size.X / 2f };
        y -= size.Y / 2f;
        var colour = GpuResources.ToRaylib(t.Color);
        if (t.Outline)
        {
            // Four dark copies, shifted by a sixteenth of the font size but at least one pixel, go
            // down before the text. They take its alpha, so the outline fades with it.
            float o = MathF.Max(1f, fontSize / 16f);
            var shadow = new Raylib_cs.Color((byte)20, (byte)16, (byte)14, colour.A);
            Raylib.DrawTextEx(font, text, new Vector2(x - o, y), fontSize, spacing, shadow);
            Raylib.DrawTextEx(font, text, new Vector2(x + o, y), fontSize, spacing, shadow);
            Raylib.DrawTextEx(font, text, new Vector2(x, y - o), fontSize, spacing, shadow);
            Raylib.DrawTextEx(font, text, new Vector2(x, y + o), fontSize, spacing, shadow);
        }
        Raylib.DrawTextEx(font, text, new Vector2(x, y), fontSize, spacing, colour);
    }

    /// <summary>The text as a NUL-terminated UTF-8 string in a buffer reused every frame.</summary>
    private Span<byte> Utf8(string text)
    {
        // Uses the worst case, so the text need not be measured first: 85 characters give 3 * 86 +
        // 1 = 259, which is over 256 and grows the buffer to 512. It never shrinks.
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        // The buffer may still hold a longer earlier text, so the end has to be marked each time.
        _utf8[n] = 0;
        return _utf8.AsSpan(0, n + 1);
    }

    public void Shutdown() => _gpu.Dispose();
}
