namespace KitchenSiege.Engine;

/// <summary>
/// Walking distances from every walkable cell to one goal cell over eight neighbours (a diagonal step only
/// when both side cells are open), and for each cell the next cell towards the goal. One field serves every
/// agent and path query heading for that cell until the obstacles change; then it is repaired around the
/// cells that opened or closed instead of flooded again, since a dragged ghost changes a few cells a frame.
/// </summary>
internal sealed class FlowField
{
    // Step costs in whole units, 17/12 standing for the square root of two, so a ring of buckets can stand
    // in for a heap: every cell is handled once, in order of distance.
    private const int Straight = 12, Diagonal = 17, Ring = Diagonal + 1;
    private const int Unreached = int.MaxValue;

    public int Goal = -1;
    public int Version = -1;
    /// <summary>Distance to the goal in world units; infinite where the goal cannot be reached.</summary>
    public float[] Dist = Array.Empty<float>();
    public int[] Next = Array.Empty<int>();

    private int[] _cost = Array.Empty<int>();
    // The open cells this field was worked out for: comparing with the grid's tells what changed.
    private bool[] _open = Array.Empty<bool>();
    private readonly int[][] _bucket = new int[Ring][];
    private readonly int[] _bucketCount = new int[Ring];
    private float _unit;

    // Repair scratch: changed cells, cells cut off from the goal, cells to flood from (sorted by distance).
    private readonly List<int> _changed = new();
    private int[] _lost = new int[64];
    private long[] _seeds = new long[64];
    private int[] _seedStamp = Array.Empty<int>();
    private int _stamp;

    public FlowField()
    {
        for (int i = 0; i < Ring; i++) _bucket[i] = new int[64];
    }

    /// <summary>Bring the field up to the grid's cut: repaired when only a few cells changed, else built again.</summary>
    public void Update(NavGrid grid, int goal, int version)
    {
        if (goal != Goal || _open.Length != grid.Count || !Repair(grid)) Build(grid, goal, version);
        Version = version;
    }

    /// <summary>Flood the whole floor from the goal.</summary>
    public void Build(NavGrid grid, int goal, int version)
    {
        int n = grid.Count;
        if (Dist.Length != n)
        {
            Dist = new float[n];
            Next = new int[n];
            _cost = new int[n];
            _open = new bool[n];
            _seedStamp = new int[n];
        }
        Array.Fill(_cost, Unreached);
        Array.Fill(Next, -1);
        Array.Fill(Dist, float.PositiveInfinity);
        Array.Copy(grid.Open, _open, n);
        _unit = grid.Cell / Straight;
        Goal = goal;
        Version = version;
        if (goal < 0 || !grid.Walkable(goal)) return;
        _cost[goal] = 0;
        Dist[goal] = 0f;
        _seeds[0] = goal;
        Flood(grid, 1);
    }

    /// <summary>
    /// Mend the field after cells opened or closed. A closed cell takes with it every cell whose way to the goal
    /// ran through it (or squeezed past it diagonally); those are flooded again from their neighbours that kept
    /// their way, together with the neighbours of opened cells. False when a full build is the better deal.
    /// </summary>
    private bool Repair(NavGrid grid)
    {
        var open = grid.Open;
        int n = grid.Count;
        _changed.Clear();
        var was = _open.AsSpan();
        var now = open.AsSpan();
        for (int at = 0; ;)
        {
            at += was[at..].CommonPrefixLength(now[at..]);
            if (at >= n) break;
            _changed.Add(at++);
            if (_changed.Count > n / 8) return false;
        }
        if (_changed.Count == 0) return true;
        if (_open[Goal] != open[Goal] || _cost[Goal] != 0) return false;

        int nx = grid.Nx;
        var column = grid.Column;
        int lost = 0;
        // Cells whose way to the goal is broken: closed cells, cells stepping onto one, cells stepping
        // diagonally past one, and everything downstream of those.
        for (int k = 0; k < _changed.Count; k++)
        {
            int c = _changed[k];
            _open[c] = open[c];
            if (open[c]) continue;
            if (_cost[c] != Unreached) lost = Lose(c, lost);
            int x = column[c];
            bool w = x > 0, e = x < nx - 1, s = c >= nx, nn = c + nx < n;
            if (w && s) lost = LoseDiagonal(c - 1, c - nx, lost);
            if (w && nn) lost = LoseDiagonal(c - 1, c + nx, lost);
            if (e && s) lost = LoseDiagonal(c + 1, c - nx, lost);
            if (e && nn) lost = LoseDiagonal(c + 1, c + nx, lost);
        }
        for (int k = 0; k < lost; k++)
        {
            int c = _lost[k];
            int x = column[c];
            bool w = x > 0, e = x < nx - 1, s = c >= nx, nn = c + nx < n;
            if (w) lost = LoseChild(c - 1, c, lost);
            if (e) lost = LoseChild(c + 1, c, lost);
            if (s) lost = LoseChild(c - nx, c, lost);
            if (nn) lost = LoseChild(c + nx, c, lost);
            if (w && s) lost = LoseChild(c - nx - 1, c, lost);
            if (e && s) lost = LoseChild(c - nx + 1, c, lost);
            if (w && nn) lost = LoseChild(c + nx - 1, c, lost);
            if (e && nn) lost = LoseChild(c + nx + 1, c, lost);
        }
        if (lost > n / 2) return false;

        // Flood again from every reached cell next to a lost or opened cell.
        if (++_stamp == int.MaxValue) { Array.Clear(_seedStamp); _stamp = 1; }
        int seeds = 0;
        for (int k = 0; k < lost; k++) seeds = SeedAround(grid, _lost[k], seeds);
        for (int k = 0; k < _changed.Count; k++)
            if (open[_changed[k]]) seeds = SeedAround(grid, _changed[k], seeds);
        Array.Sort(_seeds, 0, seeds);
        Flood(grid, seeds);
        return true;
    }

    /// <summary>Mark a cell as cut off from the goal and list it.</summary>
    private int Lose(int c, int lost)
    {
        _cost[c] = Unreached;
        Dist[c] = float.PositiveInfinity;
        Next[c] = -1;
        if (lost == _lost.Length) Array.Resize(ref _lost, lost * 2);
        _lost[lost] = c;
        return lost + 1;
    }

    /// <summary>A diagonal step between a and b lost one of its side cells.</summary>
    private int LoseDiagonal(int a, int b, int lost)
    {
        if (Next[a] == b) lost = Lose(a, lost);
        if (Next[b] == a) lost = Lose(b, lost);
        return lost;
    }

    private int LoseChild(int child, int parent, int lost) => Next[child] == parent ? Lose(child, lost) : lost;

    /// <summary>Add the reached open cells around c (and c itself) as starting points of the flood.</summary>
    private int SeedAround(NavGrid grid, int c, int seeds)
    {
        int nx = grid.Nx, n = grid.Count;
        int x = grid.Column[c];
        int z0 = c >= nx ? -1 : 0, z1 = c + nx < n ? 1 : 0;
        int x0 = x > 0 ? -1 : 0, x1 = x < nx - 1 ? 1 : 0;
        for (int dz = z0; dz <= z1; dz++)
            for (int dx = x0; dx <= x1; dx++)
            {
                int i = c + dz * nx + dx;
                if (_cost[i] == Unreached || !grid.Open[i] || _seedStamp[i] == _stamp) continue;
                _seedStamp[i] = _stamp;
                if (seeds == _seeds.Length) Array.Resize(ref _seeds, seeds * 2);
                // Sorted by distance, then by cell, so the repair is the same run after run.
                _seeds[seeds++] = ((long)_cost[i] << 32) | (uint)i;
            }
        return seeds;
    }

    /// <summary>
    /// Dijkstra over the ring of buckets from the first <paramref name="seedCount"/> seeds (distance, cell),
    /// sorted by distance; each seed joins when the walk reaches its distance.
    /// </summary>
    private void Flood(NavGrid grid, int seedCount)
    {
        var open = grid.Open;
        var column = grid.Column;
        var cost = _cost;
        int nx = grid.Nx, n = grid.Count;
        Array.Clear(_bucketCount);
        int pending = 0, next = 0;
        if (seedCount == 0) return;
        int d = (int)(_seeds[0] >> 32);
        while (true)
        {
            while (next < seedCount && (int)(_seeds[next] >> 32) == d)
            {
                Add(d % Ring, (int)_seeds[next++]);
                pending++;
            }
            if (pending == 0)
            {
                if (next == seedCount) break;
                d = (int)(_seeds[next] >> 32);
                continue;
            }
            int b = d % Ring;
            int bs = (b + Straight) % Ring, bd = (b + Diagonal) % Ring;
            // Cells added while this bucket is walked go to other buckets: their distance is larger.
            var list = _bucket[b];
            int count = _bucketCount[b];
            _bucketCount[b] = 0;
            pending -= count;
            for (int k = 0; k < count; k++)
            {
                int cur = list[k];
                if (cost[cur] != d) continue;
                int x = column[cur];
                bool w = x > 0 && open[cur - 1];
                bool e = x < nx - 1 && open[cur + 1];
                bool s = cur >= nx && open[cur - nx];
                bool nn = cur + nx < n && open[cur + nx];
                int ds = d + Straight, dd = d + Diagonal;
                if (w) pending += Relax(cur - 1, cur, ds, bs);
                if (e) pending += Relax(cur + 1, cur, ds, bs);
                if (s) pending += Relax(cur - nx, cur, ds, bs);
                if (nn) pending += Relax(cur + nx, cur, ds, bs);
                if (w && s && open[cur - nx - 1]) pending += Relax(cur - nx - 1, cur, dd, bd);
                if (e && s && open[cur - nx + 1]) pending += Relax(cur - nx + 1, cur, dd, bd);
                if (w && nn && open[cur + nx - 1]) pending += Relax(cur + nx - 1, cur, dd, bd);
                if (e && nn && open[cur + nx + 1]) pending += Relax(cur + nx + 1, cur, dd, bd);
            }
            d++;
        }
    }

    private int Relax(int cell, int from, int d, int bucket)
    {
        if (d >= _cost[cell]) return 0;
        _cost[cell] = d;
        Dist[cell] = d * _unit;
        Next[cell] = from;
        Add(bucket, cell);
        return 1;
    }

    private void Add(int bucket, int cell)
    {
        ref var list = ref _bucket[bucket];
        int count = _bucketCount[bucket];
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count] = cell;
        _bucketCount[bucket] = count + 1;
    }
}
