using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// The walkable floor as square cells over x and z. A cell is floor when its centre lies in one of the floor
/// rectangles, and walkable while no obstacle covers its centre. Heights come from the rectangles (one storey:
/// a point's own height is never compared).
/// </summary>
internal sealed class NavGrid
{
    public readonly float Cell;
    public readonly float X0, Z0;
    public readonly int Nx, Nz;
    public readonly bool[] Floor;
    public readonly int[] Blocks;
    /// <summary>Floor and not blocked, kept with every cut.</summary>
    public readonly bool[] Open;
    /// <summary>Column (x index) of every cell.</summary>
    public readonly int[] Column;
    public readonly float[] Height;

    public int Count => Nx * Nz;

    public NavGrid(IReadOnlyList<(Rect rect, float height)> rects, float cellSize)
    {
        Cell = cellSize;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var (r, _) in rects)
        {
            minX = MathF.Min(minX, MathF.Min(r.X, r.XMax)); maxX = MathF.Max(maxX, MathF.Max(r.X, r.XMax));
            minZ = MathF.Min(minZ, MathF.Min(r.Y, r.YMax)); maxZ = MathF.Max(maxZ, MathF.Max(r.Y, r.YMax));
        }
        if (rects.Count == 0) { minX = minZ = 0f; maxX = maxZ = cellSize; }
        X0 = minX;
        Z0 = minZ;
        Nx = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize - 1e-4f));
        Nz = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize - 1e-4f));
        Floor = new bool[Nx * Nz];
        Blocks = new int[Nx * Nz];
        Open = new bool[Nx * Nz];
        Column = new int[Nx * Nz];
        for (int i = 0; i < Column.Length; i++) Column[i] = i % Nx;
        Height = new float[Nx * Nz];
        foreach (var (r, h) in rects)
        {
            float rx0 = MathF.Min(r.X, r.XMax), rx1 = MathF.Max(r.X, r.XMax), rz0 = MathF.Min(r.Y, r.YMax), rz1 = MathF.Max(r.Y, r.YMax);
            int x0 = Math.Max(0, (int)MathF.Floor((rx0 - X0) / Cell - 0.5f)), x1 = Math.Min(Nx - 1, (int)MathF.Ceiling((rx1 - X0) / Cell));
            int z0 = Math.Max(0, (int)MathF.Floor((rz0 - Z0) / Cell - 0.5f)), z1 = Math.Min(Nz - 1, (int)MathF.Ceiling((rz1 - Z0) / Cell));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    float cx = X0 + (x + 0.5f) * Cell, cz = Z0 + (z + 0.5f) * Cell;
                    if (cx < rx0 || cx > rx1 || cz < rz0 || cz > rz1) continue;
                    int i = z * Nx + x;
                    Floor[i] = true;
                    Open[i] = true;
                    Height[i] = h;
                }
        }
    }

    public bool Walkable(int i) => Open[i];

    public void Block(int i)
    {
        Blocks[i]++;
        Open[i] = false;
    }

    public void Unblock(int i)
    {
        if (--Blocks[i] <= 0) { Blocks[i] = 0; Open[i] = Floor[i]; }
    }

    public int XOf(int i) => i % Nx;
    public int ZOf(int i) => i / Nx;

    public Vector3 Centre(int i) => new(X0 + (i % Nx + 0.5f) * Cell, Height[i], Z0 + (i / Nx + 0.5f) * Cell);

    /// <summary>The cell under a point, or -1 off the grid.</summary>
    public int CellAt(float x, float z)
    {
        float fx = (x - X0) / Cell, fz = (z - Z0) / Cell;
        if (!(fx >= 0f) || !(fz >= 0f)) return -1;
        int cx = (int)fx, cz = (int)fz;
        if (cx >= Nx || cz >= Nz) return -1;
        return cz * Nx + cx;
    }

    public int ClampedCellAt(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - X0) / Cell), 0, Nx - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - Z0) / Cell), 0, Nz - 1);
        return cz * Nx + cx;
    }

    public bool WalkableAt(float x, float z)
    {
        int i = CellAt(x, z);
        return i >= 0 && Walkable(i);
    }

    /// <summary>
    /// The cell nearest to (x, z) within <paramref name="maxDistance"/> (measured to the cell, not its centre)
    /// that is walkable, or only floor when <paramref name="floorOnly"/>; -1 when there is none.
    /// </summary>
    public int Nearest(float x, float z, float maxDistance, bool floorOnly)
    {
        int own = CellAt(x, z);
        if (own >= 0 && (floorOnly ? Floor[own] : Walkable(own))) return own;
        int cx = (int)MathF.Floor((x - X0) / Cell), cz = (int)MathF.Floor((z - Z0) / Cell);
        int reach = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        int x0 = Math.Max(0, cx - reach), x1 = Math.Min(Nx - 1, cx + reach);
        int z0 = Math.Max(0, cz - reach), z1 = Math.Min(Nz - 1, cz + reach);
        int best = -1;
        float bestD = maxDistance * maxDistance;
        for (int gz = z0; gz <= z1; gz++)
            for (int gx = x0; gx <= x1; gx++)
            {
                int i = gz * Nx + gx;
                if (floorOnly ? !Floor[i] : !Walkable(i)) continue;
                float d = DistanceSquaredToCell(x, z, gx, gz);
                if (d <= bestD && (best < 0 || d < bestD)) { bestD = d; best = i; }
            }
        return best;
    }

    public float DistanceSquaredToCell(float x, float z, int gx, int gz)
    {
        float lx = X0 + gx * Cell, lz = Z0 + gz * Cell;
        float dx = x < lx ? lx - x : x > lx + Cell ? x - lx - Cell : 0f;
        float dz = z < lz ? lz - z : z > lz + Cell ? z - lz - Cell : 0f;
        return dx * dx + dz * dz;
    }

    /// <summary>The point of cell i nearest to (x, z), at the cell's height.</summary>
    public Vector3 ClampIntoCell(int i, float x, float z)
    {
        float lx = X0 + (i % Nx) * Cell, lz = Z0 + (i / Nx) * Cell;
        float inset = Cell * 0.01f;
        return new Vector3(Math.Clamp(x, lx + inset, lx + Cell - inset), Height[i], Math.Clamp(z, lz + inset, lz + Cell - inset));
    }

    /// <summary>
    /// Whether the straight line from a to b (over x and z) crosses walkable cells only. Passing exactly
    /// through a corner needs both cells beside it walkable.
    /// </summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        int a = CellAt(ax, az), b = CellAt(bx, bz);
        if (a < 0 || b < 0 || !Walkable(a) || !Walkable(b)) return false;
        if (a == b) return true;
        int cx = a % Nx, cz = a / Nx, ex = b % Nx, ez = b / Nx;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tMaxX = stepX > 0 ? (X0 + (cx + 1) * Cell - ax) / dx : stepX < 0 ? (X0 + cx * Cell - ax) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (Z0 + (cz + 1) * Cell - az) / dz : stepZ < 0 ? (Z0 + cz * Cell - az) / dz : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? Cell / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? Cell / MathF.Abs(dz) : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while (guard-- > 0 && (cx != ex || cz != ez))
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // Through a corner: both side cells must be open.
                if (!OpenAt(cx + stepX, cz) || !OpenAt(cx, cz + stepZ)) return false;
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (diff < 0f) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            if (!OpenAt(cx, cz)) return false;
        }
        return true;
    }

    private bool OpenAt(int x, int z) => x >= 0 && z >= 0 && x < Nx && z < Nz && Open[z * Nx + x];
}
