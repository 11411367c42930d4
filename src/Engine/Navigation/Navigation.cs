using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Floor, path queries and settings of the current runtime's navigation. A floor built here belongs to the
/// loaded scene and goes with it; <see cref="NavFloorSource"/> components add their rectangles while live.
/// </summary>
public static class Navigation
{
    /// <summary>A quarter of a one-unit placement grid: fine enough for smooth walking.</summary>
    public const float DefaultCellSize = 0.25f;

    private static NavigationWorld World => EngineRuntime.Current.GetModule<NavigationWorld>();

    /// <summary>Floor from rectangles over x (Rect.X, Width) and z (Rect.Y, Height) at one height.</summary>
    public static void BuildFloor(IEnumerable<Rect> rectsXZ, float cellSize = DefaultCellSize, float height = 0f)
        => World.BuildFloor(rectsXZ, cellSize, height);

    public static void ClearFloor() => World.ClearFloor();
    public static bool HasFloor => World.HasFloor;
    public static float CellSize => World.CellSize;

    /// <summary>How far a point may lie from walkable floor and still be taken onto it (default 1).</summary>
    public static float SampleDistance { get => World.SampleDistance; set => World.SampleDistance = value; }
    /// <summary>Extra width cut around every obstacle (default 0).</summary>
    public static float CarveMargin { get => World.CarveMargin; set => World.CarveMargin = value; }

    /// <summary>
    /// A path over the floor into <paramref name="path"/>: complete, partial (ends at the reachable point
    /// closest to the goal) or invalid (start or goal off the floor; no corners). True unless invalid.
    /// Obstacle changes are seen at once.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => World.CalculatePath(from, to, path);

    /// <summary>The walkable floor point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, out Vector3 onFloor, float maxDistance) => World.SamplePosition(point, out onFloor, maxDistance);

    public static bool IsWalkable(Vector3 point) => World.IsWalkable(point);

    /// <summary>Whether the straight line between two points stays on walkable floor.</summary>
    public static bool LineOfSight(Vector3 from, Vector3 to) => World.LineOfSight(from, to);
}
