/*
 * Tracks the live renderers, cameras and labels, and turns them into a sorted DrawList for one
 * camera. Renderers and labels join and leave through their OnLiveChanged, and SceneUnloaded
 * empties the lists. Collect refills the list it is given: it culls meshes by bounding sphere,
 * splits them into opaque and blended, sorts both, then adds particle systems and labels, farthest
 * first. Both of those later sorts share one scratch buffer, so two Collect calls on the same
 * world must not overlap.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace KitchenSiege.Engine;

/// <summary>One mesh to draw: its world matrix (row vectors), mesh, material and view depth.</summary>
public struct DrawItem
{
    public Matrix4x4 World;
    public PrimitiveMesh Mesh;
    public Material Material;
    /// <summary>
    /// View-space z of the object's origin, not of its nearest point; larger is farther.
    /// </summary>
    public float Depth;
    /// <summary>
    /// Creation order of the renderer, which settles equal depths the same way each frame.
    /// </summary>
    public long Order;
}

/// <summary>What one camera sees this frame, ready for a backend: opaque meshes front to back, blended ones back to front.</summary>
public sealed class DrawList
{
    public Camera? Camera { get; internal set; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public List<DrawItem> Opaque { get; } = new();
    public List<DrawItem> Blended { get; } = new();
    /// <summary>Live particle systems with particles, farthest first.</summary>
    public List<ParticleSystem> Particles { get; } = new();
    /// <summary>Labels in front of the camera, farthest first.</summary>
    public List<TextMesh3D> Texts { get; } = new();
    /// <summary>
    /// Mesh renderers rejected by the frustum test; skipped labels are not counted.
    /// </summary>
    public int Culled { get; internal set; }
    /// <summary>
    /// Sum over the meshes that passed culling, without particles or labels.
    /// </summary>
    public int VertexCount { get; internal set; }

    /// <summary>
    /// Leaves View and Projection as they were, since Collect overwrites both right after.
    /// </summary>
    internal void Clear()
    {
        Camera = null;
        Opaque.Clear();
        Blended.Clear();
        Particles.Clear();
        Texts.Clear();
        Culled = 0;
        VertexCount = 0;
    }
}

/// <summary>
/// The drawable world: live cameras, renderers and labels, registered as they go live. A backend asks it for
/// the <see cref="DrawList"/> of the main camera after each step.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<TextMesh3D> _texts = new();
    private readonly List<float> _depthScratch = new();

    /// <summary>
    /// The tie-break is needed because the span sort is not stable and the renderer list has no
    /// fixed order; without it, meshes at equal depth could swap places between frames.
    /// </summary>
    private static readonly Comparison<DrawItem> FrontToBack = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    /// <summary>
    /// Only the depth comparison is reversed; ties still go by creation order.
    /// </summary>
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    /// <summary>Used by renderers without a material.</summary>
    public Material DefaultMaterial { get; } = new("Default", new Color(0.85f, 0.85f, 0.85f));

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<TextMesh3D> Texts => _texts;

    /// <summary>
    /// The oldest camera that qualifies wins, because the list is kept in creation order. Null when
    /// none does.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsActiveAndEnabled && !c.IsDoomed && c.GameObject.Tag == Camera.MainCameraTag) return c;
            }
            return null;
        }
    }

    internal void Add(Renderer r) => SlotList.Add(_renderers, r);

    // Order does not matter: the draw list sorts.
    internal void Remove(Renderer r) => SlotList.Remove(_renderers, r);

    /// <summary>
    /// Inserts by CreationOrder, so a camera switched off and on returns to its old place and the
    /// choice of MainCamera does not depend on enabling order. With orders 3 and 9 present, 5 goes
    /// in at index 1.
    /// </summary>
    internal void AddCamera(Camera c)
    {
        if (_cameras.Contains(c)) return;
        int i = 0;
        while (i < _cameras.Count && _cameras[i].CreationOrder < c.CreationOrder) i++;
        _cameras.Insert(i, c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddText(TextMesh3D t) => SlotList.Add(_texts, t);

    internal void RemoveText(TextMesh3D t) => SlotList.Remove(_texts, t);

    protected internal override void SceneUnloaded()
    {
        SlotList.Clear(_renderers);
        SlotList.Clear(_texts);
        _cameras.Clear();
    }

    /// <summary>Fill <paramref name="list"/> with what <paramref name="camera"/> sees; objects outside its view are left out.</summary>
    public void Collect(Camera camera, DrawList list) => Collect(camera, camera.Aspect, list);

    public void Collect(Camera camera, float aspect, DrawList list)
    {
        list.Clear();
        list.Camera = camera;
        var view = camera.ViewMatrix;
        var proj = camera.GetProjectionMatrix(aspect);
        list.View = view;
        list.Projection = proj;
        // With row vectors the view applies first, so it stands on the left of the product.
        var frustum = new Frustum(view * proj);
        int culled = 0, vertices = 0;

        for (int i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is not MeshRenderer r || r.IsDoomed) continue;
            var mesh = MeshData.Get(r.Mesh);
            var world = r.Transform.LocalToWorldMatrix;
            var centre = new Vector3(world.M41, world.M42, world.M43);
            // The longest of the three axis rows is the largest stretch, so the scaled sphere
            // still encloses an unevenly scaled mesh. A scale of (1, 2, 3) gives 3, and a radius
            // of 0.5 becomes 1.5.
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            if (!frustum.Intersects(centre, mesh.BoundingRadius * scale))
            {
                culled++;
                continue;
            }
            var material = r.SharedMaterial ?? DefaultMaterial;
            var item = new DrawItem
            {
                World = world,
                Mesh = r.Mesh,
                Material = material,
                Depth = view.M13 * centre.X + view.M23 * centre.Y + view.M33 * centre.Z + view.M43,
                Order = r.CreationOrder,
            };
            vertices += mesh.VertexCount;
            if (material.IsBlended) list.Blended.Add(item);
            else list.Opaque.Add(item);
        }
        CollectionsMarshal.AsSpan(list.Opaque).Sort(FrontToBack);
        CollectionsMarshal.AsSpan(list.Blended).Sort(BackToFront);

        // Without a particle module the list stays empty. Systems are not tested against the
        // frustum.
        if (Runtime.Modules.TryGet<ParticleSimulation>(out var particles))
        {
            var systems = particles.Systems;
            for (int i = 0; i < systems.Count; i++)
                if (systems[i].ParticleCount > 0 && systems[i].IsActiveAndEnabled) list.Particles.Add(systems[i]);
            SortFarthestFirst(list.Particles, view);
        }

        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            if (t.IsDoomed || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0f) continue;
            var p = t.Transform.Position;
            // Drops labels at or before the near plane. The side planes are not tested, so a label
            // off to the side stays in the list.
            if (view.M13 * p.X + view.M23 * p.Y + view.M33 * p.Z + view.M43 <= camera.Near) continue;
            list.Texts.Add(t);
        }
        SortFarthestFirst(list.Texts, view);

        list.Culled = culled;
        list.VertexCount = vertices;
    }

    /// <summary>
    /// Moves items and depths in step, so index i always means the same object in both lists. The
    /// strict comparison leaves ties in their incoming order. Depths 2, 5, 3 become 5, 2, 3 and
    /// then 5, 3, 2.
    /// </summary>
    private void SortFarthestFirst<T>(List<T> items, Matrix4x4 view) where T : Component
    {
        // Insertion sort on cached depths: these lists are short and often already in order.
        _depthScratch.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var p = items[i].Transform.Position;
            _depthScratch.Add(view.M13 * p.X + view.M23 * p.Y + view.M33 * p.Z + view.M43);
        }
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            float d = _depthScratch[i];
            int j = i - 1;
            while (j >= 0 && _depthScratch[j] < d)
            {
                items[j + 1] = items[j];
                _depthScratch[j + 1] = _depthScratch[j];
                j--;
            }
            items[j + 1] = item;
            _depthScratch[j + 1] = d;
        }
    }

    /// <summary>The six planes of a view-projection (row vectors), normals pointing inside.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        /// <summary>
        /// A point's clip coordinates are its dot products with the matrix columns. The condition x
        /// &gt;= -w thus becomes dot(p, c4 + c1) &gt;= 0, which is the left plane; the others
        /// follow in the same way.
        /// </summary>
        public Frustum(Matrix4x4 m)
        {
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _l = Norm(c4 + c1); _r = Norm(c4 - c1);
            _b = Norm(c4 + c2); _t = Norm(c4 - c2);
            _n = Norm(c4 + c3); _f = Norm(c4 - c3);
        }

        /// <summary>
        /// Unit normals make Dist a distance in world units, comparable with a radius. A near-zero
        /// normal is left undivided.
        /// </summary>
        private static Vector4 Norm(Vector4 p)
        {
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            return len > 1e-12f ? p / len : p;
        }

        private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

        /// <summary>
        /// Rejects a sphere only when it lies wholly behind one plane. One just outside a corner
        /// can still pass, which costs a draw but loses nothing visible.
        /// </summary>
        public bool Intersects(Vector3 c, float radius)
            => Dist(_l, c) >= -radius && Dist(_r, c) >= -radius && Dist(_b, c) >= -radius
               && Dist(_t, c) >= -radius && Dist(_n, c) >= -radius && Dist(_f, c) >= -radius;
    }
}
