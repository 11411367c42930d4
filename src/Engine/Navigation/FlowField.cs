namespace KitchenSiege.Engine;

/// <summary>
/// Walking distances from every walkable cell to one goal cell over eight neighbours (a diagonal step only
/// when both side cells are open), and for each cell the next cell towards the goal. One field serves every
/// agent and path query heading for that cell until the obstacles change.
/// </summary>
internal sealed class FlowField
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    public int Goal = -1;
    public int Version = -1;
    public float[] Dist = Array.Empty<float>();
    public int[] Next = Array.Empty<int>();

    private int[] _heapCell = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;

    public void Build(NavGrid grid, int goal, int version)
    {
        int n = grid.Count;
        if (Dist.Length != n)
        {
            Dist = new float[n];
            Next = new int[n];
        }
        Array.Fill(Dist, float.PositiveInfinity);
        Array.Fill(Next, -1);
        Goal = goal;
        Version = version;
        if (goal < 0 || !grid.Walkable(goal)) return;

        float cell = grid.Cell, diag = cell * Sqrt2;
        int nx = grid.Nx, nz = grid.Nz;
        Dist[goal] = 0f;
        _heapCount = 0;
        Push(goal, 0f);
        while (_heapCount > 0)
        {
            Pop(out int cur, out float d);
            if (d > Dist[cur]) continue;
            int x = cur % nx, z = cur / nx;
            bool w = x > 0 && grid.Walkable(cur - 1);
            bool e = x < nx - 1 && grid.Walkable(cur + 1);
            bool s = z > 0 && grid.Walkable(cur - nx);
            bool nn = z < nz - 1 && grid.Walkable(cur + nx);
            if (w) Relax(cur - 1, cur, d + cell);
            if (e) Relax(cur + 1, cur, d + cell);
            if (s) Relax(cur - nx, cur, d + cell);
            if (nn) Relax(cur + nx, cur, d + cell);
            if (w && s && grid.Walkable(cur - nx - 1)) Relax(cur - nx - 1, cur, d + diag);
            if (e && s && grid.Walkable(cur - nx + 1)) Relax(cur - nx + 1, cur, d + diag);
            if (w && nn && grid.Walkable(cur + nx - 1)) Relax(cur + nx - 1, cur, d + diag);
            if (e && nn && grid.Walkable(cur + nx + 1)) Relax(cur + nx + 1, cur, d + diag);
        }
    }

    private void Relax(int cell, int from, float d)
    {
        if (d >= Dist[cell]) return;
        Dist[cell] = d;
        Next[cell] = from;
        Push(cell, d);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(key, cell, _heapKey[parent], _heapCell[parent])) break;
            _heapKey[i] = _heapKey[parent];
            _heapCell[i] = _heapCell[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapCell[i] = cell;
    }

    private void Pop(out int cell, out float key)
    {
        cell = _heapCell[0];
        key = _heapKey[0];
        int last = --_heapCount;
        if (last == 0) return;
        float k = _heapKey[last];
        int c = _heapCell[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int m = r < last && Before(_heapKey[r], _heapCell[r], _heapKey[l], _heapCell[l]) ? r : l;
            if (!Before(_heapKey[m], _heapCell[m], k, c)) break;
            _heapKey[i] = _heapKey[m];
            _heapCell[i] = _heapCell[m];
            i = m;
        }
        _heapKey[i] = k;
        _heapCell[i] = c;
    }

    // Ties by cell index keep the field the same run after run.
    private static bool Before(float ka, int ca, float kb, int cb) => ka < kb || (ka == kb && ca < cb);
}
