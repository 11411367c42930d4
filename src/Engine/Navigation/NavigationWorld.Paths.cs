/*
 * Answers path and floor queries on the current grid. Public queries call Refresh first, so
 * pending floor and obstacle changes are in the grid before it is read. CalculatePath snaps the
 * start to a cell, lets Resolve choose the end cell and its distance field, and has BuildCorners
 * turn the field's descent into a few straight legs. Fields, component labels and nearest-cell
 * answers are cached and checked against _version, so they are renewed on use after the walkable
 * floor changes. The scratch arrays and lists are shared by all calls, so queries must not
 * overlap.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

// Path queries: distance fields per goal, where a walk ends, and the corners of a path.
public sealed partial class NavigationWorld
{
    /// <summary>
    /// Limits how many goals keep a field at once; GetField empties the whole cache when it is
    /// reached.
    /// </summary>
    private const int MaxFields = 32;

    private readonly Dictionary<int, FlowField> _fields = new();
    private readonly Stack<FlowField> _fieldPool = new();
    private int[] _comp = Array.Empty<int>();
    private int _compVersion = -1;
    private int[] _queue = Array.Empty<int>();
    private readonly Dictionary<long, int> _bestCells = new();
    private int _bestVersion = -1;

    /// <summary>
    /// Labels each walkable cell with the number of its connected area, by flood fill over the four
    /// side neighbours; other cells keep -1. Labels are renumbered for each version, so none may be
    /// kept across a change.
    /// </summary>
    private void EnsureComponents(NavGrid grid)
    {
        if (_compVersion == _version && _comp.Length == grid.Count) return;
        _compVersion = _version;
        int n = grid.Count;
        // The queue needs no more than one slot per cell, because a cell is labelled as it is
        // queued and Visit skips labelled cells.
        if (_comp.Length != n) { _comp = new int[n]; _queue = new int[n]; }
        Array.Fill(_comp, -1);
        int label = 0;
        for (int start = 0; start < n; start++)
        {
            if (_comp[start] >= 0 || !grid.Walkable(start)) continue;
            int head = 0, tail = 0;
            _queue[tail++] = start;
            _comp[start] = label;
            while (head < tail)
            {
                int c = _queue[head++];
                int x = c % grid.Nx, z = c / grid.Nx;
                // The column and row checks stop the fill from wrapping: in a grid 10 wide, cell 9
                // ends a row and cell 10 starts the next.
                if (x > 0) Visit(grid, c - 1, label, ref tail);
                if (x < grid.Nx - 1) Visit(grid, c + 1, label, ref tail);
                if (z > 0) Visit(grid, c - grid.Nx, label, ref tail);
                if (z < grid.Nz - 1) Visit(grid, c + grid.Nx, label, ref tail);
            }
            label++;
        }
    }

    private void Visit(NavGrid grid, int c, int label, ref int tail)
    {
        if (_comp[c] >= 0 || !grid.Walkable(c)) return;
        _comp[c] = label;
        _queue[tail++] = c;
    }

    /// <summary>
    /// Returns the field for a goal cell at the current version, updating a stale one in place. The
    /// object stays valid for its goal only until the cache overflows, so a holder must check its
    /// Goal and Version before using it later, as StepAgent does.
    /// </summary>
    private FlowField GetField(NavGrid grid, int goal)
    {
        if (_fields.TryGetValue(goal, out var f))
        {
            if (f.Version != _version) f.Update(grid, goal, _version);
            return f;
        }
        if (_fields.Count >= MaxFields)
        {
            // Recycled fields may still be referenced by agents, and Build then gives them another
            // goal.
            foreach (var old in _fields.Values) _fieldPool.Push(old);
            _fields.Clear();
        }
        f = _fieldPool.Count > 0 ? _fieldPool.Pop() : new FlowField();
        f.Build(grid, goal, _version);
        _fields[goal] = f;
        return f;
    }

    /// <summary>The cell of component <paramref name="comp"/> nearest to the centre of <paramref name="goalCell"/>.</summary>
    private int BestCell(NavGrid grid, int goalCell, int comp)
    {
        // Component labels are part of the key and change meaning with the version, so old answers
        // must go. Resolve runs EnsureComponents before calling here.
        if (_bestVersion != _version) { _bestCells.Clear(); _bestVersion = _version; }
        // The goal cell fills the upper 32 bits and the component the lower 32, so two different
        // pairs cannot share a key.
        long key = ((long)goalCell << 32) | (uint)comp;
        if (_bestCells.TryGetValue(key, out int best)) return best;
        int gx = goalCell % grid.Nx, gz = goalCell / grid.Nx;
        long bestD = long.MaxValue;
        best = -1;
        for (int i = 0; i < grid.Count; i++)
        {
            if (_comp[i] != comp) continue;
            long dx = i % grid.Nx - gx, dz = i / grid.Nx - gz;
            long d = dx * dx + dz * dz;
            // Distances are squared and counted in cells, so 3 across and 4 along give 25. The
            // strict comparison lets the lowest index win a tie.
            if (d < bestD) { bestD = d; best = i; }
        }
        _bestCells[key] = best;
        return best;
    }

    private struct Goal
    {
        /// <summary>
        /// The cell the walk really ends in; it differs from the requested one when Complete is
        /// false.
        /// </summary>
        public int Effective;
        public bool Complete;
        public bool OnFloor;
        public Vector3 Final;
        /// <summary>
        /// Null when no end cell was found, which callers must test before reading distances.
        /// </summary>
        public FlowField? Field;
    }

    /// <summary>
    /// Where a walk from <paramref name="fromCell"/> towards <paramref name="to"/> ends: the goal itself when it
    /// can be reached, else the reachable cell closest to it.
    /// </summary>
    private Goal Resolve(NavGrid grid, Vector3 to, int fromCell)
    {
        var g = new Goal();
        int goalCell = grid.Nearest(to.X, to.Z, SampleDistance, floorOnly: false);
        // The second lookup, with floorOnly set, lets a target count as on the floor even when the
        // first finds no cell for it.
        g.OnFloor = goalCell >= 0 || grid.Nearest(to.X, to.Z, SampleDistance, floorOnly: true) >= 0;
        if (goalCell >= 0)
        {
            var field = GetField(grid, goalCell);
            // An infinite distance means the field does not connect fromCell to the goal, so the
            // fallback below takes over.
            if (!float.IsPositiveInfinity(field.Dist[fromCell]))
            {
                g.Complete = true;
                g.Effective = goalCell;
                g.Field = field;
                // The exact target is kept when it lies in the goal cell; otherwise it is pulled
                // to a point inside that cell.
                g.Final = grid.CellAt(to.X, to.Z) == goalCell ? new Vector3(to.X, grid.Height[goalCell], to.Z) : grid.ClampIntoCell(goalCell, to.X, to.Z);
                return g;
            }
        }
        EnsureComponents(grid);
        // A target without a usable cell still needs one to measure from, so its position is
        // clamped onto the grid.
        int keyCell = goalCell >= 0 ? goalCell : grid.ClampedCellAt(to.X, to.Z);
        g.Effective = BestCell(grid, keyCell, _comp[fromCell]);
        if (g.Effective < 0) return g;
        g.Field = GetField(grid, g.Effective);
        g.Final = grid.Centre(g.Effective);
        return g;
    }

    public bool SamplePosition(Vector3 point, out Vector3 onFloor, float maxDistance)
    {
        Refresh();
        // On failure the caller gets its own point back, together with false.
        onFloor = point;
        var grid = _grid;
        if (grid == null) return false;
        int c = grid.Nearest(point.X, point.Z, maxDistance, floorOnly: false);
        if (c < 0) return false;
        onFloor = grid.CellAt(point.X, point.Z) == c ? new Vector3(point.X, grid.Height[c], point.Z) : grid.ClampIntoCell(c, point.X, point.Z);
        return true;
    }

    public bool IsWalkable(Vector3 point)
    {
        Refresh();
        return _grid != null && _grid.WalkableAt(point.X, point.Z);
    }

    /// <summary>Whether the straight line over the floor from a to b stays on walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        Refresh();
        return _grid != null && _grid.LineOfSight(a.X, a.Z, b.X, b.Z);
    }

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        Refresh();
        // Clearing the path first means that each early return below leaves it empty and invalid.
        path.CornerList.Clear();
        path.Status = NavMeshPathStatus.PathInvalid;
        var grid = _grid;
        if (grid == null) return false;
        int start = grid.Nearest(from.X, from.Z, SampleDistance, floorOnly: false);
        if (start < 0) return false;
        var goal = Resolve(grid, to, start);
        if (!goal.OnFloor || goal.Field == null) return false;
        var field = goal.Field;
        if (float.IsPositiveInfinity(field.Dist[start])) return false;
        Vector3 startPoint = grid.CellAt(from.X, from.Z) == start ? new Vector3(from.X, grid.Height[start], from.Z) : grid.ClampIntoCell(start, from.X, from.Z);
        BuildCorners(grid, field, start, startPoint, goal.Effective, goal.Final, path.CornerList);
        // A partial path also returns true, so callers who need the real goal must check the
        // status.
        path.Status = goal.Complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    private readonly List<int> _chain = new();

    /// <summary>
    /// Corners along the field's descent from start to goal: from each corner, the farthest cell of the descent
    /// still in straight view (found by doubling steps, then halving) becomes the next corner.
    /// </summary>
    private void BuildCorners(NavGrid grid, FlowField field, int start, Vector3 startPoint, int goal, Vector3 final, List<Vector3> corners)
    {
        var chain = _chain;
        chain.Clear();
        // The guard ends the walk after as many steps as the grid has cells, so a loop in Next
        // could not hang it.
        int cell = start, guard = grid.Count;
        chain.Add(cell);
        while (cell != goal && guard-- > 0)
        {
            cell = field.Next[cell];
            if (cell < 0) break;
            chain.Add(cell);
        }
        int last = chain.Count - 1;
        corners.Add(startPoint);
        Vector3 anchor = startPoint;
        int at = 0;
        while (at < last)
        {
            if (Visible(grid, anchor, PointOf(grid, chain, last, final, last))) break;
            // The next cell is accepted without a sight test, so each round advances by at least
            // one cell and the loop ends.
            int good = at + 1, stride = 1, probe = good + 1;
            while (probe < last && Visible(grid, anchor, PointOf(grid, chain, probe, final, last)))
            {
                good = probe;
                stride *= 2;
                probe = good + stride;
            }
            // If cell 9 of 20 is the farthest in view from cell 0, probes 2, 4 and 8 succeed and
            // 16 fails; halving tries 12, 10 and 9 and settles on 9. When probing runs past the
            // end, last is the upper bound, already known to be out of view.
            int lo = good, hi = Math.Min(probe, last);
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (Visible(grid, anchor, PointOf(grid, chain, mid, final, last))) lo = mid; else hi = mid;
            }
            anchor = grid.Centre(chain[lo]);
            corners.Add(anchor);
            at = lo;
        }
        // Skips an end point that coincides with the last corner, so a path to the spot one stands
        // on has a single corner.
        if (Vector3.DistanceSquared(corners[^1], final) > 1e-10f) corners.Add(final);
    }

    private static Vector3 PointOf(NavGrid grid, List<int> chain, int k, Vector3 final, int last) => k == last ? final : grid.Centre(chain[k]);

    private static bool Visible(NavGrid grid, Vector3 a, Vector3 b) => grid.LineOfSight(a.X, a.Z, b.X, b.Z);
}
