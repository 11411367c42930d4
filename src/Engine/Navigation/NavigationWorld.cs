using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// The navigation of one runtime: the floor grid of the level, the obstacles cut into it, path queries and
/// the agents, stepped after Update (before animators read the agents' velocities). Reached through
/// <see cref="Navigation"/>.
///
/// Every change of the cut (an obstacle enabled, moved onto other cells, resized or switched off, a floor
/// rebuilt) makes a new version; distance fields, one per goal cell and shared by every agent and query heading
/// there, are brought up to date on first use after a change (repaired around the changed cells).
/// </summary>
public sealed class NavigationWorld : EngineModule
{
    private const int LookAhead = 12;
    private const int MaxFields = 32;

    public override int Order => -50;

    /// <summary>How far a point may lie from walkable floor and still be taken onto it.</summary>
    public float SampleDistance { get; set; } = 1f;
    /// <summary>Extra width cut around every obstacle's footprint.</summary>
    public float CarveMargin { get; set; }
    /// <summary>Share of the overlap between two agents undone per second.</summary>
    public float SeparationRate { get; set; } = 8f;

    private NavGrid? _grid;
    private readonly List<(Rect rect, float height)> _explicitRects = new();
    private float _explicitCell;
    private readonly List<NavFloorSource> _sources = new();
    private bool _floorDirty;
    private readonly List<NavMeshObstacle> _obstacles = new();
    private bool _obstaclesTouched;
    private readonly List<NavMeshAgent> _agents = new();
    private int _removedAgents;
    private int _version;

    private readonly Dictionary<int, FlowField> _fields = new();
    private readonly Stack<FlowField> _fieldPool = new();
    private int[] _comp = Array.Empty<int>();
    private int _compVersion = -1;
    private int[] _queue = Array.Empty<int>();
    private readonly Dictionary<long, int> _bestCells = new();
    private int _bestVersion = -1;

    // Separation: agents bucketed by position, rebuilt each frame.
    private int[] _bucketHead = Array.Empty<int>();
    private int[] _bucketNext = new int[64];
    private Vector3[] _agentPos = new Vector3[64];
    private bool[] _agentMoving = new bool[64];
    private float _bucketSize = 1f;
    private int _bx, _bz;

    public bool HasFloor => FloorGrid != null;
    /// <summary>Changes whenever the walkable floor changes.</summary>
    public int Version { get { Refresh(); return _version; } }
    public float CellSize => FloorGrid?.Cell ?? 0f;

    private NavGrid? FloorGrid
    {
        get
        {
            if (_floorDirty) RebuildFloor();
            return _grid;
        }
    }

    // ---- floor ----

    /// <summary>The level's floor from rectangles over x (Rect.X, Width) and z (Rect.Y, Height), replacing any floor built before.</summary>
    public void BuildFloor(IEnumerable<Rect> rectsXZ, float cellSize, float height = 0f)
    {
        _explicitRects.Clear();
        foreach (var r in rectsXZ) _explicitRects.Add((r, height));
        _explicitCell = cellSize > 0.01f ? cellSize : 0.01f;
        RebuildFloor();
    }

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
        float cell = _explicitRects.Count > 0 ? _explicitCell : float.PositiveInfinity;
        _sources.Sort(static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
        foreach (var s in _sources)
        {
            rects.Add(s.WorldRect());
            cell = MathF.Min(cell, s.CellSize);
        }
        _grid = rects.Count == 0 ? null : new NavGrid(rects, cell);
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

    /// <summary>Take floor and obstacle changes into account now.</summary>
    internal void Refresh()
    {
        if (_floorDirty) RebuildFloor();
        else PollObstacles();
    }

    // ---- obstacles ----

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.Cut.Registered) return;
        o.Cut.Registered = true;
        o.Cut.HasFootprint = false;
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
        if (grid != null && o.Cut.Hx >= 0f) CellsUnder(grid, o, cells);
        if (SameCells(o.Cut.Cells, cells)) return;
        Uncarve(o);
        for (int k = 0; k < cells.Count; k++)
        {
            grid!.Block(cells[k]);
            o.Cut.Cells.Add(cells[k]);
        }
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
        int x0 = Math.Max(0, (int)MathF.Floor((o.Cut.Cx - ex - grid.X0) / grid.Cell));
        int x1 = Math.Min(grid.Nx - 1, (int)MathF.Floor((o.Cut.Cx + ex - grid.X0) / grid.Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((o.Cut.Cz - ez - grid.Z0) / grid.Cell));
        int z1 = Math.Min(grid.Nz - 1, (int)MathF.Floor((o.Cut.Cz + ez - grid.Z0) / grid.Cell));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = grid.X0 + (x + 0.5f) * grid.Cell - o.Cut.Cx, dz = grid.Z0 + (z + 0.5f) * grid.Cell - o.Cut.Cz;
                float u = dx * rx + dz * rz, v = -dx * rz + dz * rx;
                if (MathF.Abs(u) > hx || MathF.Abs(v) > hz) continue;
                cells.Add(z * grid.Nx + x);
            }
    }

    // ---- shared data per version ----

    private void EnsureComponents(NavGrid grid)
    {
        if (_compVersion == _version && _comp.Length == grid.Count) return;
        _compVersion = _version;
        int n = grid.Count;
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

    private FlowField GetField(NavGrid grid, int goal)
    {
        if (_fields.TryGetValue(goal, out var f))
        {
            if (f.Version != _version) f.Update(grid, goal, _version);
            return f;
        }
        if (_fields.Count >= MaxFields)
        {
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
        if (_bestVersion != _version) { _bestCells.Clear(); _bestVersion = _version; }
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
            if (d < bestD) { bestD = d; best = i; }
        }
        _bestCells[key] = best;
        return best;
    }

    private struct Goal
    {
        public int Effective;
        public bool Complete;
        public bool OnFloor;
        public Vector3 Final;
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
        g.OnFloor = goalCell >= 0 || grid.Nearest(to.X, to.Z, SampleDistance, floorOnly: true) >= 0;
        if (goalCell >= 0)
        {
            var field = GetField(grid, goalCell);
            if (!float.IsPositiveInfinity(field.Dist[fromCell]))
            {
                g.Complete = true;
                g.Effective = goalCell;
                g.Field = field;
                g.Final = grid.CellAt(to.X, to.Z) == goalCell ? new Vector3(to.X, grid.Height[goalCell], to.Z) : grid.ClampIntoCell(goalCell, to.X, to.Z);
                return g;
            }
        }
        EnsureComponents(grid);
        int keyCell = goalCell >= 0 ? goalCell : grid.ClampedCellAt(to.X, to.Z);
        g.Effective = BestCell(grid, keyCell, _comp[fromCell]);
        if (g.Effective < 0) return g;
        g.Field = GetField(grid, g.Effective);
        g.Final = grid.Centre(g.Effective);
        return g;
    }

    // ---- queries ----

    public bool SamplePosition(Vector3 point, out Vector3 onFloor, float maxDistance)
    {
        Refresh();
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
            int good = at + 1, stride = 1, probe = good + 1;
            while (probe < last && Visible(grid, anchor, PointOf(grid, chain, probe, final, last)))
            {
                good = probe;
                stride *= 2;
                probe = good + stride;
            }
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
        if (Vector3.DistanceSquared(corners[^1], final) > 1e-10f) corners.Add(final);
    }

    private static Vector3 PointOf(NavGrid grid, List<int> chain, int k, Vector3 final, int last) => k == last ? final : grid.Centre(chain[k]);

    private static bool Visible(NavGrid grid, Vector3 a, Vector3 b) => grid.LineOfSight(a.X, a.Z, b.X, b.Z);

    // ---- agents ----

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.State.Registered) return;
        a.State.Registered = true;
        a.State.Placed = false;
        a.State.HasDestination = false;
        a.State.PathValid = false;
        a.State.Velocity = Vector3.Zero;
        a.State.DesiredVelocity = Vector3.Zero;
        a.State.BoundVersion = -1;
        if (a.State.Listed) _removedAgents--;
        else
        {
            a.State.Listed = true;
            int i = _agents.Count;
            while (i > 0 && _agents[i - 1].CreationOrder > a.CreationOrder) i--;
            _agents.Insert(i, a);
        }
        Refresh();
        TryPlace(a, a.Transform.Position);
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        if (!a.State.Registered) return;
        a.State.Registered = false;
        a.State.Placed = false;
        a.State.HasDestination = false;
        a.State.PathValid = false;
        a.State.Field = null;
        a.State.Velocity = Vector3.Zero;
        a.State.DesiredVelocity = Vector3.Zero;
        _removedAgents++;
    }

    private bool TryPlace(NavMeshAgent a, Vector3 at)
    {
        var grid = _grid;
        if (grid == null) return false;
        int c = grid.Nearest(at.X, at.Z, SampleDistance, floorOnly: false);
        if (c < 0) return false;
        Vector3 p = grid.CellAt(at.X, at.Z) == c ? new Vector3(at.X, grid.Height[c], at.Z) : grid.ClampIntoCell(c, at.X, at.Z);
        p.Y += a.BaseOffset;
        a.State.Position = p;
        a.State.Placed = true;
        a.State.BoundVersion = -1;
        a.State.Waypoint = -1;
        a.State.LastCell = -1;
        if (a.UpdatePosition) a.Transform.Position = p;
        return true;
    }

    internal bool OnDestinationSet(NavMeshAgent a)
    {
        Refresh();
        if (!a.State.Placed && !TryPlace(a, a.Transform.Position)) { a.State.PathValid = false; return false; }
        if (!a.UpdatePosition) a.State.Position = a.Transform.Position;
        Bind(a);
        return a.State.PathValid;
    }

    internal bool Warp(NavMeshAgent a, Vector3 position)
    {
        Refresh();
        if (!TryPlace(a, position)) return false;
        a.State.Velocity = Vector3.Zero;
        if (a.State.HasDestination) Bind(a);
        return true;
    }

    /// <summary>Tie the agent to the field of its goal for the current version.</summary>
    private void Bind(NavMeshAgent a)
    {
        var oldField = a.State.Field;
        int oldEffective = a.State.Effective, oldWp = a.State.Waypoint, oldLastCell = a.State.LastCell;
        a.State.BoundVersion = _version;
        a.State.Waypoint = -1;
        a.State.LastCell = -1;
        a.State.PathValid = false;
        var grid = _grid;
        if (grid == null || !a.State.HasDestination) return;
        Vector3 p = a.State.Position;
        int c = grid.Nearest(p.X, p.Z, SampleDistance + grid.Cell * 2f, floorOnly: false);
        if (c < 0) return;
        var goal = Resolve(grid, a.State.Destination, c);
        if (goal.Field == null) return;
        a.State.Field = goal.Field;
        a.State.Effective = goal.Effective;
        a.State.Complete = goal.Complete;
        a.State.Final = goal.Final;
        a.State.Final.Y += a.BaseOffset;
        a.State.PathValid = !float.IsPositiveInfinity(a.State.Field.Dist[c]);
        a.State.Remaining = EstimateRemaining(grid, a, p, c);
        a.State.SteeringTarget = a.State.Final;
        // Same goal as before (the cut changed a little, or the destination was set again): the waypoint
        // ahead still serves while it is open, nearer the goal and in view, so a crowd does not look ahead
        // all at once whenever a ghost moves.
        if (a.State.PathValid && oldField == a.State.Field && oldEffective == a.State.Effective && oldWp >= 0 && grid.Walkable(oldWp)
            && a.State.Field.Dist[oldWp] < a.State.Field.Dist[c])
        {
            Vector3 w = oldWp == a.State.Effective ? a.State.Final : grid.Centre(oldWp);
            if (grid.LineOfSight(p.X, p.Z, w.X, w.Z))
            {
                a.State.Waypoint = oldWp;
                a.State.LastCell = oldLastCell;
            }
        }
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float EstimateRemaining(NavGrid grid, NavMeshAgent a, Vector3 p, int cell)
    {
        if (cell == a.State.Effective) return Flat(p, a.State.Final);
        return Flat(p, grid.Centre(cell)) + a.State.Field!.Dist[cell] + Flat(grid.Centre(a.State.Effective), a.State.Final);
    }

    protected internal override void AfterUpdate()
    {
        if (_removedAgents > 0)
        {
            int w = 0;
            for (int r = 0; r < _agents.Count; r++)
            {
                var a = _agents[r];
                if (a.State.Registered) _agents[w++] = a;
                else a.State.Listed = false;
            }
            _agents.RemoveRange(w, _agents.Count - w);
            _removedAgents = 0;
        }
        if (_agents.Count == 0) return;
        Refresh();
        var grid = _grid;
        if (grid == null) return;
        float dt = Runtime.Time.DeltaTimeScaled;
        PrepareSeparation(grid);
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.State.Registered || a.IsDoomed || a.IsDestroyed) continue;
            if (!a.State.Placed && !TryPlace(a, a.Transform.Position)) continue;
            StepAgent(grid, a, i, dt);
        }
    }

    private void PrepareSeparation(NavGrid grid)
    {
        int n = _agents.Count;
        if (_agentPos.Length < n)
        {
            int size = Math.Max(n, _agentPos.Length * 2);
            _agentPos = new Vector3[size];
            _agentMoving = new bool[size];
            _bucketNext = new int[size];
        }
        float maxR = 0.1f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            // Only walking agents keep apart; one standing idle (a route probe) neither pushes nor is pushed.
            bool moving = a.State.Registered && a.State.Placed && a.UpdatePosition && a.State.HasDestination && !a.IsStopped && !a.IsDoomed && !a.IsDestroyed;
            _agentMoving[i] = moving;
            if (!moving) continue;
            _agentPos[i] = a.Transform.Position;
            maxR = MathF.Max(maxR, a.Radius);
        }
        _bucketSize = maxR * 2f;
        _bx = Math.Clamp((int)MathF.Ceiling(grid.Nx * grid.Cell / _bucketSize) + 1, 1, 512);
        _bz = Math.Clamp((int)MathF.Ceiling(grid.Nz * grid.Cell / _bucketSize) + 1, 1, 512);
        int buckets = _bx * _bz;
        if (_bucketHead.Length < buckets) _bucketHead = new int[buckets];
        Array.Fill(_bucketHead, -1, 0, buckets);
        for (int i = 0; i < n; i++)
        {
            if (!_agentMoving[i]) continue;
            int b = Bucket(grid, _agentPos[i]);
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    private int Bucket(NavGrid grid, Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - grid.X0) / _bucketSize), 0, _bx - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - grid.Z0) / _bucketSize), 0, _bz - 1);
        return z * _bx + x;
    }

    private Vector3 Separation(NavGrid grid, NavMeshAgent a, int index)
    {
        Vector3 p = _agentPos[index];
        int bxc = Math.Clamp((int)MathF.Floor((p.X - grid.X0) / _bucketSize), 0, _bx - 1);
        int bzc = Math.Clamp((int)MathF.Floor((p.Z - grid.Z0) / _bucketSize), 0, _bz - 1);
        float px = 0f, pz = 0f;
        for (int z = Math.Max(0, bzc - 1); z <= Math.Min(_bz - 1, bzc + 1); z++)
            for (int x = Math.Max(0, bxc - 1); x <= Math.Min(_bx - 1, bxc + 1); x++)
                for (int j = _bucketHead[z * _bx + x]; j >= 0; j = _bucketNext[j])
                {
                    if (j == index) continue;
                    var other = _agents[j];
                    float reach = a.Radius + other.Radius;
                    float dx = p.X - _agentPos[j].X, dz = p.Z - _agentPos[j].Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f)
                    {
                        // Agents on one spot part in opposite directions fixed by their order.
                        float angle = Math.Min(index, j) * 2.399963f;
                        float sign = index < j ? 1f : -1f;
                        px += MathF.Cos(angle) * sign * reach * 0.5f;
                        pz += MathF.Sin(angle) * sign * reach * 0.5f;
                        continue;
                    }
                    float push = (reach - d) * 0.5f / d;
                    px += dx * push;
                    pz += dz * push;
                }
        return new Vector3(px, 0f, pz);
    }

    private void StepAgent(NavGrid grid, NavMeshAgent a, int index, float dt)
    {
        var t = a.Transform;
        if (!a.UpdatePosition)
        {
            a.State.Position = t.Position;
            a.State.Velocity = Vector3.Zero;
            a.State.DesiredVelocity = Vector3.Zero;
            return;
        }
        Vector3 p = t.Position;
        a.State.Position = p;
        bool walking = a.State.HasDestination && !a.IsStopped;
        if (dt <= 0f || (!walking && a.State.Velocity == Vector3.Zero && !_agentMoving[index])) return;

        Vector3 desired = Vector3.Zero;
        Vector3 target = p;
        bool final = false;
        // A field may have been handed to another goal when the cache was full.
        if (walking && (a.State.BoundVersion != _version || (a.State.Field != null && (a.State.Field.Goal != a.State.Effective || a.State.Field.Version != _version)))) Bind(a);
        int cell = grid.CellAt(p.X, p.Z);
        bool escaping = false;
        if (walking && a.State.PathValid)
        {
            if (cell < 0 || !grid.Walkable(cell) || float.IsPositiveInfinity(a.State.Field!.Dist[cell]))
            {
                // Standing where the floor was cut away: step to the nearest open cell first.
                int open = grid.Nearest(p.X, p.Z, SampleDistance + grid.Cell * 4f, floorOnly: false);
                if (open >= 0)
                {
                    target = grid.Centre(open);
                    escaping = true;
                    a.State.LastCell = -1;
                }
            }
            else
            {
                UpdateWaypoint(grid, a, p, cell);
                final = a.State.Waypoint == a.State.Effective;
                target = final ? a.State.Final : grid.Centre(a.State.Waypoint);
                a.State.Remaining = final ? Flat(p, a.State.Final) : Flat(p, target) + a.State.Field.Dist[a.State.Waypoint] + Flat(grid.Centre(a.State.Effective), a.State.Final);
            }
            a.State.SteeringTarget = target;
            float toTarget = Flat(p, target);
            bool arrived = !escaping && a.State.Remaining <= a.StoppingDistance + 1e-4f;
            if (!arrived && toTarget > 1e-5f)
            {
                float speed = a.Speed;
                if (final && a.AutoBraking && a.Acceleration > 0f)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, a.State.Remaining - a.StoppingDistance)));
                desired = new Vector3((target.X - p.X) / toTarget * speed, 0f, (target.Z - p.Z) / toTarget * speed);
            }
        }
        a.State.DesiredVelocity = desired;
        Vector3 v = VectorMath.MoveTowards(a.State.Velocity, desired, MathF.Max(0f, a.Acceleration) * dt);
        Vector3 step = v * dt;
        if (final && desired != Vector3.Zero)
        {
            // Never run past the end of the path.
            float len = MathF.Sqrt(step.X * step.X + step.Z * step.Z), left = Flat(p, target);
            if (len > left) step *= left / len;
        }
        Vector3 sep = _agentMoving[index] ? Separation(grid, a, index) : Vector3.Zero;
        if (sep != Vector3.Zero)
        {
            float k = Mathf.Clamp01(SeparationRate * dt);
            sep *= k;
            float limit = MathF.Max(a.Speed, 0.5f) * dt;
            float sl = sep.Length();
            if (sl > limit) sep *= limit / sl;
            step += sep;
        }

        float nx = p.X + step.X, nz = p.Z + step.Z;
        if (!escaping && !grid.WalkableAt(nx, nz))
        {
            // Slide along blocked cells instead of entering them.
            if (grid.WalkableAt(nx, p.Z)) { nz = p.Z; v.Z = 0f; }
            else if (grid.WalkableAt(p.X, nz)) { nx = p.X; v.X = 0f; }
            else { nx = p.X; nz = p.Z; v = Vector3.Zero; }
        }
        a.State.Velocity = v;
        int newCell = grid.CellAt(nx, nz);
        float y = newCell >= 0 ? grid.Height[newCell] + a.BaseOffset : p.Y;
        var np = new Vector3(nx, y, nz);
        a.State.Position = np;
        t.Position = np;

        if (a.UpdateRotation && (v.X * v.X + v.Z * v.Z) > 1e-4f)
        {
            var look = VectorMath.LookRotation(new Vector3(v.X, 0f, v.Z));
            t.Rotation = VectorMath.RotateTowards(t.Rotation, look, a.AngularSpeed * dt);
        }
    }

    private static void UpdateWaypoint(NavGrid grid, NavMeshAgent a, Vector3 p, int cell)
    {
        var field = a.State.Field!;
        bool reached = a.State.Waypoint >= 0 && a.State.Waypoint != a.State.Effective && Flat(p, grid.Centre(a.State.Waypoint)) < grid.Cell * 0.5f;
        if (cell == a.State.LastCell && a.State.Waypoint >= 0 && !reached) return;
        int w = cell;
        if (a.State.Waypoint >= 0 && a.State.Waypoint != cell && field.Dist[a.State.Waypoint] < field.Dist[cell])
        {
            Vector3 c = a.State.Waypoint == a.State.Effective ? a.State.Final : grid.Centre(a.State.Waypoint);
            if (grid.LineOfSight(p.X, p.Z, c.X, c.Z)) w = a.State.Waypoint;
        }
        for (int k = 0; k < LookAhead; k++)
        {
            int n = field.Next[w];
            if (n < 0) break;
            Vector3 q = n == a.State.Effective ? a.State.Final : grid.Centre(n);
            if (!grid.LineOfSight(p.X, p.Z, q.X, q.Z)) break;
            w = n;
        }
        a.State.Waypoint = w;
        a.State.LastCell = cell;
    }

    protected internal override void SceneUnloaded()
    {
        _explicitRects.Clear();
        _fields.Clear();
        _bestCells.Clear();
        _floorDirty = true;
    }
}
