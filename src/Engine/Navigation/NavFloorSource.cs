using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// A floor rectangle on a level object: Size over local x and z around Center, placed and scaled by the
/// transform (a turned object gives the bounding rectangle of its turned footprint); the floor's height is
/// the object's. Every live source joins the walkable floor.
/// </summary>
public sealed class NavFloorSource : Behaviour
{
    private Vector2 _size = new(10f, 10f);
    private Vector3 _center;
    private float _cellSize = Navigation.DefaultCellSize;
    private NavigationWorld? _world;

    public Vector2 Size { get => _size; set { _size = Vector2.Abs(value); _world?.SourcesChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; _world?.SourcesChanged(); } }

    /// <summary>Cell edge of the floor; with several sources the finest wins.</summary>
    public float CellSize { get => _cellSize; set { _cellSize = value > 0.01f ? value : 0.01f; _world?.SourcesChanged(); } }

    internal override void OnLiveChanged(bool live)
    {
        _world ??= EngineRuntime.Current.GetModule<NavigationWorld>();
        if (live) _world.AddSource(this);
        else _world.RemoveSource(this);
    }

    internal override void OnRemoved() => _world?.RemoveSource(this);

    internal (Rect rect, float height) WorldRect()
    {
        var t = Transform;
        float hx = _size.X * 0.5f, hz = _size.Y * 0.5f;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        float y = 0f;
        for (int i = 0; i < 4; i++)
        {
            var local = _center + new Vector3((i & 1) == 0 ? -hx : hx, 0f, (i & 2) == 0 ? -hz : hz);
            var p = t.TransformPoint(local);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            y += p.Y * 0.25f;
        }
        return (new Rect(minX, minZ, maxX - minX, maxZ - minZ), y);
    }
}
