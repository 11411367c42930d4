/*
 * Narrows down which shapes need a closer test, for contacts between shapes and for box and ray
 * queries. Build must come first: it packs the shape indices of all cells into one array, and the
 * other methods read that layout. FindPairs then fills the pair list, and SortPairs may put it in
 * order before Pairs and PairCount are read. Indices refer to the shape array given to Build, so
 * later calls need the same shapes in the same order. Buffers are kept between steps and only
 * grow.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Uniform grid over x and z for the broad phase. Each shape is listed in every cell its bounds cover; shapes
/// spanning many cells (floors, walls) go to a separate list that meets everything. A pair is reported once,
/// from the first cell the two share.
/// </summary>
internal sealed class BroadphaseGrid
{
    /// <summary>
    /// Limits the cell count by widening the cells; the spare cell added in Build can bring an axis
    /// to 257.
    /// </summary>
    private const int MaxCellsPerAxis = 256;
    /// <summary>
    /// A shape wider than this many requested cells in x or z goes to the large list, which bounds
    /// how many cells one shape can fill.
    /// </summary>
    private const int LargeSpan = 4;

    private float _x0, _z0, _cell = 1f;
    private int _nx, _nz;
    /// <summary>
    /// Cell c owns _entries from _cellStart[c] up to, not including, _cellStart[c + 1], hence one
    /// element more than there are cells.
    /// </summary>
    private int[] _cellStart = new int[2];
    private int[] _cellFill = new int[1];
    private int[] _entries = new int[64];
    private int[] _large = new int[8];
    private int _largeCount;
    /// <summary>
    /// Inclusive cell ranges per shape, written only for shapes in the grid; for a large shape they
    /// hold leftovers and must not be read.
    /// </summary>
    private int[] _rx0 = new int[64], _rz0 = new int[64], _rx1 = new int[64], _rz1 = new int[64];
    private bool[] _isLarge = new bool[64];
    /// <summary>
    /// The lower index sits in the upper 32 bits and the higher index in the lower 32, so comparing
    /// keys as numbers orders by first index, then second.
    /// </summary>
    private long[] _pairs = new long[256];
    private int _pairCount;
    private int _count;

    /// <summary>
    /// Only the first PairCount elements count. FindPairs may replace the array and SortPairs swaps
    /// it, so fetch it again after either.
    /// </summary>
    public long[] Pairs => _pairs;
    public int PairCount => _pairCount;

    public void Build(WorldShape[] shapes, int count, float cellSize, float margin)
    {
        _count = count;
        if (_rx0.Length < count)
        {
            int size = Math.Max(count, _rx0.Length * 2);
            Array.Resize(ref _rx0, size); Array.Resize(ref _rz0, size);
            Array.Resize(ref _rx1, size); Array.Resize(ref _rz1, size);
            Array.Resize(ref _isLarge, size);
        }
        // Written so that a NaN size also falls back to 0.01.
        float cell = cellSize > 0.01f ? cellSize : 0.01f;

        // Bounds of the shapes small enough for the grid.
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        _largeCount = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref shapes[i];
            // The finite checks are needed because comparisons with NaN are false; they keep such
            // values out of the grid's extent and the casts to int.
            bool large = s.Max.X - s.Min.X > cell * LargeSpan || s.Max.Z - s.Min.Z > cell * LargeSpan
                || !float.IsFinite(s.Min.X) || !float.IsFinite(s.Max.X) || !float.IsFinite(s.Min.Z) || !float.IsFinite(s.Max.Z);
            _isLarge[i] = large;
            if (large)
            {
                if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
                _large[_largeCount++] = i;
                continue;
            }
            minX = MathF.Min(minX, s.Min.X - margin); minZ = MathF.Min(minZ, s.Min.Z - margin);
            maxX = MathF.Max(maxX, s.Max.X + margin); maxZ = MathF.Max(maxZ, s.Max.Z + margin);
        }
        // With no small shapes the limits are still infinite, so fall back to a single cell at the
        // origin.
        if (minX > maxX) { minX = maxX = minZ = maxZ = 0f; }
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        // Example: a span of 1000 with cells of 1 widens them to 1000 / 256, about 3.9.
        cell = MathF.Max(cell, MathF.Max(spanX, spanZ) / MaxCellsPerAxis);
        _cell = cell;
        _x0 = minX;
        _z0 = minZ;
        // The extra cell holds positions exactly on the far edge: a span of 10 with cells of 2
        // puts that edge at index 5, which needs 6 cells.
        _nx = Math.Max(1, (int)MathF.Ceiling(spanX / cell) + 1);
        _nz = Math.Max(1, (int)MathF.Ceiling(spanZ / cell) + 1);
        int cells = _nx * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        if (_cellFill.Length < cells) _cellFill = new int[Math.Max(cells, _cellFill.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);

        int total = 0;
        for (int i = 0; i < count; i++)
        {
            if (_isLarge[i]) continue;
            ref readonly var s = ref shapes[i];
            int x0 = CellX(s.Min.X - margin), x1 = CellX(s.Max.X + margin), z0 = CellZ(s.Min.Z - margin), z1 = CellZ(s.Max.Z + margin);
            _rx0[i] = x0; _rx1[i] = x1; _rz0[i] = z0; _rz1[i] = z1;
            // Counting one place to the right lets the running sum below turn counts into starts:
            // counts 2, 0, 3 are stored as 0, 2, 0, 3 and become 0, 2, 2, 5.
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellStart[z * _nx + x + 1]++;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        // The fill moves these copies forward, leaving _cellStart intact for the readers.
        Array.Copy(_cellStart, _cellFill, cells);
        // Going through shapes in index order leaves each cell's entries ascending.
        for (int i = 0; i < count; i++)
        {
            if (_isLarge[i]) continue;
            for (int z = _rz0[i]; z <= _rz1[i]; z++)
                for (int x = _rx0[i]; x <= _rx1[i]; x++) _entries[_cellFill[z * _nx + x]++] = i;
        }
    }

    /// <summary>
    /// Positions outside the grid land in the nearest edge cell, so the result is a valid index
    /// once Build has run.
    /// </summary>
    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _x0) / _cell), 0, _nx - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _z0) / _cell), 0, _nz - 1);

    /// <summary>
    /// Every pair of shapes whose bounds, grown by the margin, overlap, whose layers meet in
    /// <paramref name="layerMatrix"/> and of which at least one has a flag set (triggers and shapes on bodies;
    /// two plain solids never meet); each key is (lower index, higher index). The layer test comes first: in a
    /// crowd most neighbours are on layers that ignore each other, and sorting them only to drop them was most
    /// of a busy step.
    /// </summary>
    public void FindPairs(WorldShape[] shapes, byte[] flags, int[] layers, int[] layerMatrix, int count, float margin)
    {
        _pairCount = 0;
        int cells = _nx * _nz;
        for (int c = 0; c < cells; c++)
        {
            int start = _cellStart[c], end = _cellStart[c + 1];
            if (end - start < 2) continue;
            int cx = c % _nx, cz = c / _nx;
            for (int a = start; a < end; a++)
            {
                int i = _entries[a];
                int fi = flags[i];
                int meets = layerMatrix[layers[i]];
                for (int b = a + 1; b < end; b++)
                {
                    int j = _entries[b];
                    // Layers are bit positions in an int, so they must lie in 0 to 31. Only the
                    // row of i's layer is read, so the matrix has to be symmetric.
                    if ((fi | flags[j]) == 0 || (meets & (1 << layers[j])) == 0) continue;
                    // Report from the first cell both cover only.
                    if (Math.Max(_rx0[i], _rx0[j]) != cx || Math.Max(_rz0[i], _rz0[j]) != cz) continue;
                    // Sharing a cell says nothing about height and only roughly places shapes in x
                    // and z, so the bounds still need comparing.
                    if (!ShapeMath.AabbOverlap(shapes[i], shapes[j], margin)) continue;
                    AddPair(i, j);
                }
            }
        }
        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            int fi = flags[i];
            int meets = layerMatrix[layers[i]];
            for (int j = 0; j < count; j++)
            {
                // Two large shapes would meet twice, so only the lower one reports. With 2 and 5
                // large and 3 small, shape 2 reports (2,3) and (2,5), and shape 5 only (3,5).
                if (j == i || (_isLarge[j] && j < i) || (fi | flags[j]) == 0 || (meets & (1 << layers[j])) == 0) continue;
                if (!ShapeMath.AabbOverlap(shapes[i], shapes[j], margin)) continue;
                AddPair(i, j);
            }
        }
    }

    private int[] _bucketStart = new int[65];
    private long[] _sorted = new long[256];

    /// <summary>Order the pairs by first index, then second: a counting pass over the first index, then short insertion sorts.</summary>
    public void SortPairs(int count)
    {
        // Count must exceed every first index in the pairs, as it sets the number of buckets.
        int n = _pairCount;
        if (n < 2) return;
        if (_bucketStart.Length < count + 1) _bucketStart = new int[Math.Max(count + 1, _bucketStart.Length * 2)];
        if (_sorted.Length < n) _sorted = new long[Math.Max(n, _sorted.Length * 2)];
        Array.Clear(_bucketStart, 0, count + 1);
        for (int p = 0; p < n; p++) _bucketStart[(int)(_pairs[p] >> 32) + 1]++;
        for (int i = 0; i < count; i++) _bucketStart[i + 1] += _bucketStart[i];
        for (int p = 0; p < n; p++)
        {
            long key = _pairs[p];
            _sorted[_bucketStart[(int)(key >> 32)]++] = key;
        }
        // The fill moved every start to the next bucket's start; walk the buckets by their ends.
        int begin = 0;
        // Example: two pairs starting with 0 and one with 1 give starts 0, 2, 3, which the fill
        // turns into 2, 3, 3; bucket 0 now ends at 2 and bucket 1 at 3.
        for (int i = 0; i < count; i++)
        {
            int end = _bucketStart[i];
            for (int a = begin + 1; a < end; a++)
            {
                long key = _sorted[a];
                int b = a - 1;
                while (b >= begin && _sorted[b] > key) { _sorted[b + 1] = _sorted[b]; b--; }
                _sorted[b + 1] = key;
            }
            begin = end;
        }
        (_pairs, _sorted) = (_sorted, _pairs);
    }

    private void AddPair(int i, int j)
    {
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairCount * 2);
        // Shapes 5 and 3 give the key with 3 above and 5 below, whichever order they come in.
        _pairs[_pairCount++] = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
    }

    /// <summary>Shapes whose bounds may overlap the box, each once; large shapes always.</summary>
    public void CollectAabb(Vector3 min, Vector3 max, WorldShape[] shapes, List<int> into, int[] stamp, int stampValue)
    {
        // The stamp array needs a slot per shape, and stampValue must differ from values left by
        // earlier queries, or shapes are skipped as already seen. This saves clearing the array
        // each time.
        into.Clear();
        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            stamp[i] = stampValue;
            into.Add(i);
        }
        // The empty check also covers a grid not built yet, where clamping to zero cells would
        // throw. Large shapes are already in the list by now.
        if (_count == 0 || max.X < _x0 || max.Z < _z0 || min.X > _x0 + _nx * _cell || min.Z > _z0 + _nz * _cell) return;
        int x0 = CellX(min.X), x1 = CellX(max.X), z0 = CellZ(min.Z), z1 = CellZ(max.Z);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * _nx + x;
                for (int e = _cellStart[c]; e < _cellStart[c + 1]; e++)
                {
                    int i = _entries[e];
                    if (stamp[i] == stampValue) continue;
                    // Stamped before the box test, so a shape that fails it is not tested again in
                    // its other cells.
                    stamp[i] = stampValue;
                    ref readonly var s = ref shapes[i];
                    if (s.Max.X < min.X || s.Min.X > max.X || s.Max.Y < min.Y || s.Min.Y > max.Y || s.Max.Z < min.Z || s.Min.Z > max.Z) continue;
                    into.Add(i);
                }
            }
    }

    /// <summary>Shapes listed in the cells the ray crosses over x and z (direction of unit length), each once; large shapes always.</summary>
    public void CollectRay(Vector3 o, Vector3 d, float maxT, List<int> into, int[] stamp, int stampValue)
    {
        // Shapes are gathered by cell alone, without a bounds test, so the caller still has to
        // test each against the ray.
        into.Clear();
        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            stamp[i] = stampValue;
            into.Add(i);
        }
        if (_count == 0) return;
        float gx1 = _x0 + _nx * _cell, gz1 = _z0 + _nz * _cell;
        float t0 = 0f, t1 = maxT;
        // Cuts the ray to the stretch over the grid; a miss leaves just the large shapes.
        if (!ClipSlab(o.X, d.X, _x0, gx1, ref t0, ref t1) || !ClipSlab(o.Z, d.Z, _z0, gz1, ref t0, ref t1)) return;

        float px = o.X + d.X * t0, pz = o.Z + d.Z * t0;
        int cx = CellX(px), cz = CellZ(pz);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        // Distance along the ray to the next cell border in x. With _x0 = 0, cells of 2, o.X = 1
        // and d.X = 0.5 it is (2 - 1) / 0.5 = 2, and tDeltaX is 4, so borders come at 2, 6, 10.
        float tMaxX = stepX > 0 ? (_x0 + (cx + 1) * _cell - o.X) / d.X : stepX < 0 ? (_x0 + cx * _cell - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (_z0 + (cz + 1) * _cell - o.Z) / d.Z : stepZ < 0 ? (_z0 + cz * _cell - o.Z) / d.Z : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? _cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? _cell / MathF.Abs(d.Z) : float.PositiveInfinity;

        // The walk never turns back on an axis, so it crosses fewer than _nx + _nz cells. The
        // limit also ends a vertical ray of infinite length, which never leaves its cell.
        int guard = _nx + _nz + 4;
        while (guard-- > 0)
        {
            int c = cz * _nx + cx;
            for (int e = _cellStart[c]; e < _cellStart[c + 1]; e++)
            {
                int i = _entries[e];
                if (stamp[i] == stampValue) continue;
                stamp[i] = stampValue;
                into.Add(i);
            }
            float next = MathF.Min(tMaxX, tMaxZ);
            if (!(next <= t1)) break;
            // Step over whichever border comes first; a tie steps in z.
            if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            if (cx < 0 || cx >= _nx || cz < 0 || cz >= _nz) break;
        }
    }

    private static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray nearly parallel to the slab never crosses its sides, so only its origin decides
        // and the division is avoided.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        // Only ever narrows the range passed in, so calling it for x and then z leaves the stretch
        // inside both.
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
