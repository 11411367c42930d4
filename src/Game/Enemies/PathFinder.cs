namespace KitchenSiege.Game.Enemies;

/// <summary>
/// Whether one cell of a rectangular grid reaches another by side steps around blocked cells (1 = blocked).
/// The depth-first search keeps its own stack: a call per cell would overflow the thread's stack on a large open
/// grid. Neighbours are tried in the fixed order x+1, x-1, y+1, y-1.
/// </summary>
public sealed class PathFinder
{
    public const int Blocked = 1;

    /// <summary>Cells indexed [column, row]; 1 is blocked, anything else open.</summary>
    public int[,] grid;

    private static readonly (int X, int Y)[] Neighbours = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    // One search step as the recursion would hold it: the cell and the next neighbour to try.
    private struct Frame
    {
        public int X;
        public int Y;
        public int Next;
    }

    private readonly Stack<Frame> _frames = new();

    /// <summary>An open grid; a negative size counts as none.</summary>
    public PathFinder(int maxColumn, int maxRow) => grid = new int[Math.Max(0, maxColumn), Math.Max(0, maxRow)];

    private int Columns => grid.GetLength(0);
    private int Rows => grid.GetLength(1);

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows;

    /// <summary>Whether the end is reachable from the start; a cell outside the grid reaches nothing.</summary>
    public bool CanReach(int startX, int startY, int endX, int endY)
    {
        if (!Inside(startX, startY) || !Inside(endX, endY)) return false;
        if (grid[startX, startY] == Blocked || grid[endX, endY] == Blocked) return false;
        var visited = new bool[Columns, Rows];
        return DFS(startX, startY, endX, endY, visited);
    }

    /// <summary>Search from (x, y), marking the cells it enters in <paramref name="visited"/> (the grid's size).</summary>
    public bool DFS(int x, int y, int endX, int endY, bool[,] visited)
    {
        _frames.Clear();
        if (!Enter(x, y, endX, endY, visited, out bool found)) return found;

        while (_frames.Count > 0)
        {
            var top = _frames.Pop();
            if (top.Next == Neighbours.Length) continue;
            var (dx, dy) = Neighbours[top.Next];
            top.Next++;
            _frames.Push(top);
            if (!Enter(top.X + dx, top.Y + dy, endX, endY, visited, out found) && found)
            {
                _frames.Clear();
                return true;
            }
        }
        return false;
    }

    // True when the cell was entered and pushed; found tells whether it is the end.
    private bool Enter(int x, int y, int endX, int endY, bool[,] visited, out bool found)
    {
        found = false;
        if (!Inside(x, y) || visited[x, y] || grid[x, y] == Blocked) return false;
        if (x == endX && y == endY)
        {
            found = true;
            return false;
        }
        visited[x, y] = true;
        _frames.Push(new Frame { X = x, Y = y });
        return true;
    }
}
