using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Blocks the floor under a box: every cell whose centre lies inside the box's footprint (centre and size
/// scaled and placed by the transform, turned by its rotation about y only) stops being walkable. The cut
/// follows the object when it is enabled, moved or switched off, and the next path query sees it.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carve = true;
    private NavigationWorld? _world;
    // The cells it cuts, written by the navigation world only.
    internal ObstacleCut Cut { get; } = new();

    public Vector3 Center { get => _center; set { _center = value; _world?.ObstacleChanged(); } }
    public Vector3 Size { get => _size; set { _size = Vector3.Abs(value); _world?.ObstacleChanged(); } }

    /// <summary>Whether it cuts the floor at all.</summary>
    public bool Carving { get => _carve; set { _carve = value; _world?.ObstacleChanged(); } }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            _world ??= EngineRuntime.Current.GetModule<NavigationWorld>();
            _world.AddObstacle(this);
        }
        else _world?.RemoveObstacle(this);
    }

    internal override void OnRemoved() => _world?.RemoveObstacle(this);

    /// <summary>Footprint now: centre, unit right axis over x and z, half sizes along right and forward.</summary>
    internal void Footprint(out float cx, out float cz, out float rx, out float rz, out float hx, out float hz)
    {
        var t = Transform;
        Vector3 c = t.TransformPoint(_center);
        Vector3 s = Vector3.Abs(t.LossyScale);
        Vector3 right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        float len = MathF.Sqrt(right.X * right.X + right.Z * right.Z);
        if (len < 1e-5f) { rx = 1f; rz = 0f; } else { rx = right.X / len; rz = right.Z / len; }
        cx = c.X;
        cz = c.Z;
        hx = _size.X * s.X * 0.5f;
        hz = _size.Z * s.Z * 0.5f;
        if (!_carve) hx = hz = -1f;
    }
}
