/*
 * Builds the navigation grid from stored rectangles and registered floor sources, then blocks the
 * cells that obstacles cover. Changes to sources only set a dirty flag; the next floor read or
 * Refresh runs RebuildFloor, which makes a new grid and has PollObstacles carve the obstacles into
 * it. Between rebuilds, PollObstacles compares footprints and carves again those that moved. Each
 * obstacle records in Cut.Cells the indices it blocked, which hold only for the current grid. A
 * changed cut raises _version, which marks cached fields, component labels and agent bindings as
 * stale.
 */
namespace KitchenSiege.Engine;

// The floor grid from explicit rectangles and floor sources, and the cells obstacles cut out of it.
public sealed partial class NavigationWorld
{
    private NavGrid? _grid;
    private readonly List<(Rect rect, float height)> _explicitRects = new();
    private float _explicitCell;
    private readonly List<NavFloorSource> _sources = new();
    private bool _floorDirty;
    private readonly List<NavMeshObstacle> _obstacles = new();
    private bool _obstaclesTouched;

    /// <summary>The level's floor from rectangles over x (Rect.X, Width) and z (Rect.Y, Height), replacing any floor built before.</summary>
    public void BuildFloor(IEnumerable<Rect> rectsXZ, float cellSize, float height = 0f)
    {
        _explicitRects.Clear();
        foreach (var r in rectsXZ) _explicitRects.Add((r, height));
        // Keeps the cell size positive, because CellsUnder divides by it: 0 or a negative size
        // becomes 0.01.
        _explicitCell = cellSize > 0.01f ? cellSize : 0.01f;
        RebuildFloor();
    }

    /// <summary>
    /// Drops the explicit rectangles only. Registered sources stay, so a floor can still exist
    /// afterwards.
    /// </summary>
    public void ClearFloor()
    {
        _explicitRects.Clear();
        RebuildFloor();
    }

    internal void AddSource(NavFloorSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
        _floorDirty = true;
    }

    internal void RemoveSource(NavFloorSource s)
    {
        if (_sources.Remove(s)) _floorDirty = true;
    }

    internal void SourcesChanged() => _floorDirty = true;

    private void RebuildFloor()
    {
        _floorDirty = false;
        var rects = new List<(Rect, float)>(_explicitRects);
        // Infinity is the neutral start for the minimum below, so the finest size wins: explicit
        // 0.5 and a source at 0.25 give 0.25. Without any rectangle the grid is null and the
        // infinity goes unused.
        float cell = _explicitRects.Count > 0 ? _explicitCell : float.PositiveInfinity;
        _sources.Sort(static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
        foreach (var s in _sources)
        {
            rects.Add(s.WorldRect());
            cell = MathF.Min(cell, s.CellSize);
        }
        _grid = rects.Count == 0 ? null : new NavGrid(rects, cell);
        // The recorded cells index the replaced grid, so they are forgotten instead of unblocked.
        // Clearing HasFootprint makes PollObstacles carve each obstacle into the new grid.
        foreach (var o in _obstacles)
        {
            o.Cut.Cells.Clear();
            o.Cut.HasFootprint = false;
        }
        _fields.Clear();
        _bestCells.Clear();
        _version++;
        foreach (var a in _agents) { a.State.Placed = false; a.State.BoundVersion = -1; }
        PollObstacles();
    }

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.Cut.Registered) return;
        o.Cut.Registered = true;
        o.Cut.HasFootprint = false;
        // Walks back from the end to keep the list sorted by CreationOrder, whatever order
        // obstacles are enabled in.
        int i = _obstacles.Count;
        while (i > 0 && _obstacles[i - 1].CreationOrder > o.CreationOrder) i--;
        _obstacles.Insert(i, o);
        Carve(o);
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (!o.Cut.Registered) return;
        o.Cut.Registered = false;
        _obstacles.Remove(o);
        Uncarve(o);
        o.Cut.HasFootprint = false;
    }

    internal void ObstacleChanged() => _obstaclesTouched = true;

    private void PollObstacles()
    {
        bool force = _obstaclesTouched;
        _obstaclesTouched = false;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            o.Footprint(out float cx, out float cz, out float rx, out float rz, out float hx, out float hz);
            // An unchanged footprint costs only this comparison, unless ObstacleChanged has forced
            // every obstacle through Carve.
            if (!force && o.Cut.HasFootprint && cx == o.Cut.Cx && cz == o.Cut.Cz && rx == o.Cut.Rx && rz == o.Cut.Rz && hx == o.Cut.Hx && hz == o.Cut.Hz) continue;
            Carve(o);
        }
    }

    private void Uncarve(NavMeshObstacle o)
    {
        if (o.Cut.Cells.Count == 0) return;
        var grid = _grid;
        if (grid != null)
            for (int k = 0; k < o.Cut.Cells.Count; k++) grid.Unblock(o.Cut.Cells[k]);
        o.Cut.Cells.Clear();
        _version++;
    }

    private readonly List<int> _cutScratch = new();

    /// <summary>
    /// Cut the obstacle's footprint as it is now. A move that leaves it over the same cells (a ghost dragged
    /// within a cell) changes nothing, so paths and agents keep what they worked out.
    /// </summary>
    private void Carve(NavMeshObstacle o)
    {
        o.Footprint(out o.Cut.Cx, out o.Cut.Cz, out o.Cut.Rx, out o.Cut.Rz, out o.Cut.Hx, out o.Cut.Hz);
        o.Cut.HasFootprint = true;
        var cells = _cutScratch;
        cells.Clear();
        var grid = _grid;
        // A negative half width cuts nothing, and the empty list then frees whatever was cut
        // before.
        if (grid != null && o.Cut.Hx >= 0f) CellsUnder(grid, o, cells);
        // CellsUnder emits both lists in the same row order, so comparing them position by
        // position is enough.
        if (SameCells(o.Cut.Cells, cells)) return;
        Uncarve(o);
        for (int k = 0; k < cells.Count; k++)
        {
            grid!.Block(cells[k]);
            o.Cut.Cells.Add(cells[k]);
        }
        // Uncarve has already raised the version if it freed cells; this covers the newly blocked
        // ones.
        if (cells.Count > 0) _version++;
    }

    private static bool SameCells(List<int> a, List<int> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Cells whose centre lies inside the obstacle's footprint, grown by the carve margin.</summary>
    private void CellsUnder(NavGrid grid, NavMeshObstacle o, List<int> cells)
    {
        float hx = o.Cut.Hx + CarveMargin, hz = o.Cut.Hz + CarveMargin;
        float rx = o.Cut.Rx, rz = o.Cut.Rz;
        // Forward over x and z is the right axis turned a quarter: (-rz, rx).
        float ex = MathF.Abs(rx) * hx + MathF.Abs(rz) * hz;
        float ez = MathF.Abs(rz) * hx + MathF.Abs(rx) * hz;
        // ex and ez are half extents of the axis-aligned box around the turned footprint: half
        // sizes 1 and 0.5 with right axis (0, 1) give 0.5 and 1. A footprint off the grid leaves
        // an empty range.
        int x0 = Math.Max(0, (int)MathF.Floor((o.Cut.Cx - ex - grid.X0) / grid.Cell));
        int x1 = Math.Min(grid.Nx - 1, (int)MathF.Floor((o.Cut.Cx + ex - grid.X0) / grid.Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((o.Cut.Cz - ez - grid.Z0) / grid.Cell));
        int z1 = Math.Min(grid.Nz - 1, (int)MathF.Floor((o.Cut.Cz + ez - grid.Z0) / grid.Cell));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = grid.X0 + (x + 0.5f) * grid.Cell - o.Cut.Cx, dz = grid.Z0 + (z + 0.5f) * grid.Cell - o.Cut.Cz;
                float u = dx * rx + dz * rz, v = -dx * rz + dz * rx;
                // With cells of 0.5 from 0 and an obstacle centred at 1, the nearest centres are
                // 0.25 away, so a half width of 0.3 cuts two columns and 0.2 cuts none.
                if (MathF.Abs(u) > hx || MathF.Abs(v) > hz) continue;
                cells.Add(z * grid.Nx + x);
            }
    }
}
