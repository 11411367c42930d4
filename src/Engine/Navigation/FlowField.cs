namespace KitchenSiege.Engine;

/// <summary>
/// Walking distances from every walkable cell to one goal cell over eight neighbours (a diagonal step only
/// when both side cells are open), and for each cell the next cell towards the goal. One field serves every
/// agent and path query heading for that cell until the obstacles change.
/// </summary>
internal sealed class FlowField
{
    // Step costs in whole units, 17/12 standing for the square root of two, so a ring of buckets can stand
    // in for a heap: every cell is handled once, in order of distance.
    private const int Straight = 12, Diagonal = 17, Ring = Diagonal + 1;

    public int Goal = -1;
    public int Version = -1;
    /// <summary>Distance to the goal in world units; infinite where the goal cannot be reached.</summary>
    public float[] Dist = Array.Empty<float>();
    public int[] Next = Array.Empty<int>();

    private int[] _cost = Array.Empty<int>();
    private readonly int[][] _bucket = new int[Ring][];
    private readonly int[] _bucketCount = new int[Ring];

    public FlowField()
    {
        for (int i = 0; i < Ring; i++) _bucket[i] = new int[64];
    }

    public void Build(NavGrid grid, int goal, int version)
    {
        int n = grid.Count;
        if (Dist.Length != n)
        {
            Dist = new float[n];
            Next = new int[n];
            _cost = new int[n];
        }
        Array.Fill(_cost, int.MaxValue);
        Array.Fill(Next, -1);
        Goal = goal;
        Version = version;
        if (goal >= 0 && grid.Walkable(goal)) Flood(grid, goal);

        float unit = grid.Cell / Straight;
        var cost = _cost;
        for (int i = 0; i < n; i++) Dist[i] = cost[i] == int.MaxValue ? float.PositiveInfinity : cost[i] * unit;
    }

    private void Flood(NavGrid grid, int goal)
    {
        var open = grid.Open;
        var column = grid.Column;
        var cost = _cost;
        int nx = grid.Nx, n = grid.Count;
        Array.Clear(_bucketCount);
        cost[goal] = 0;
        Add(0, goal);
        int pending = 1;
        for (int d = 0; pending > 0; d++)
        {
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
        }
    }

    private int Relax(int cell, int from, int d, int bucket)
    {
        if (d >= _cost[cell]) return 0;
        _cost[cell] = d;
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
