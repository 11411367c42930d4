using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw; a template combines them into models.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 x 1 x 1, centred.</summary>
    Cube,
    /// <summary>Diameter 1, centred; 8 x 8 segments.</summary>
    Sphere,
    /// <summary>Diameter 1, height 2 (y from -1 to 1).</summary>
    Cylinder,
    /// <summary>Base diameter 1 at y = -0.5, tip at y = 0.5.</summary>
    Cone,
    /// <summary>Diameter 1, height 2 including the round ends.</summary>
    Capsule,
    /// <summary>10 x 10 on the XZ plane, facing up.</summary>
    Plane,
    /// <summary>1 x 1 on the XY plane, facing -Z (towards a camera that looks along +Z).</summary>
    Quad,
}

/// <summary>
/// Triangle mesh of a primitive in the engine's left-handed space. Triangles wind counter-clockwise on screen
/// when seen from outside, which is the front face of the GPU's default culling.
/// </summary>
public sealed class MeshData
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly ushort[] _indices;

    internal MeshData(PrimitiveMesh kind, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Kind = kind;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float r2 = 0f;
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            r2 = MathF.Max(r2, p.LengthSquared());
        }
        BoundsMin = min;
        BoundsMax = max;
        BoundingRadius = MathF.Sqrt(r2);
    }

    public PrimitiveMesh Kind { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> TexCoords => _uvs;
    public ReadOnlySpan<ushort> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    /// <summary>Radius of the sphere around the local origin that holds every vertex.</summary>
    public float BoundingRadius { get; }

    private static readonly MeshData?[] Cache = new MeshData?[Enum.GetValues<PrimitiveMesh>().Length];

    /// <summary>The shared mesh of a primitive (built once; the data never changes).</summary>
    public static MeshData Get(PrimitiveMesh kind)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)Cache.Length) throw new ArgumentOutOfRangeException(nameof(kind));
        var m = Cache[i];
        if (m != null) return m;
        lock (Cache) return Cache[i] ??= MeshBuilder.Build(kind);
    }
}

/// <summary>Generates the primitive meshes. Every triangle is oriented from its vertex normals, so winding cannot drift.</summary>
internal sealed class MeshBuilder
{
    private const int RoundSegments = 12;
    private const int SphereSegments = 8;
    private const int SphereRings = 8;

    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<ushort> _i = new();

    public static MeshData Build(PrimitiveMesh kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case PrimitiveMesh.Cube: b.Cube(); break;
            case PrimitiveMesh.Sphere: b.Sphere(); break;
            case PrimitiveMesh.Cylinder: b.Cylinder(); break;
            case PrimitiveMesh.Cone: b.Cone(); break;
            case PrimitiveMesh.Capsule: b.Capsule(); break;
            case PrimitiveMesh.Plane: b.Flat(new Vector3(-5, 0, -5), new Vector3(10, 0, 0), new Vector3(0, 0, 10), VectorMath.Up); break;
            case PrimitiveMesh.Quad: b.Flat(new Vector3(-0.5f, -0.5f, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), -VectorMath.Forward); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        return new MeshData(kind, b._p.ToArray(), b._n.ToArray(), b._uv.ToArray(), b._i.ToArray());
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _p.Add(p);
        _n.Add(Vector3.Normalize(n));
        _uv.Add(uv);
        return _p.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        if (cross.LengthSquared() < 1e-14f) return; // degenerate (a pole): nothing to draw
        Vector3 outward = _n[a] + _n[b] + _n[c];
        // Front faces: the cross product points into the surface (see MeshData).
        if (Vector3.Dot(cross, outward) > 0f) (b, c) = (c, b);
        _i.Add((ushort)a); _i.Add((ushort)b); _i.Add((ushort)c);
    }

    private void QuadIndices(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Flat(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
    {
        int a = Vertex(origin, normal, new Vector2(0, 0));
        int b = Vertex(origin + u, normal, new Vector2(1, 0));
        int c = Vertex(origin + u + v, normal, new Vector2(1, 1));
        int d = Vertex(origin + v, normal, new Vector2(0, 1));
        QuadIndices(a, b, c, d);
    }

    private void Cube()
    {
        Span<Vector3> axes = [VectorMath.Right, VectorMath.Up, VectorMath.Forward];
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 n = axes[axis], u = axes[(axis + 1) % 3], v = axes[(axis + 2) % 3];
            for (int sign = -1; sign <= 1; sign += 2)
                Flat(n * (0.5f * sign) - (u + v) * 0.5f, u, v, n * sign);
        }
    }

    /// <summary>A ring band of a surface of revolution: profile points (radius, y) with their normals (radial, y).</summary>
    private void Revolve(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> profileNormals, int segments, float vStart, float vEnd)
    {
        int first = _p.Count;
        for (int r = 0; r < profile.Length; r++)
        {
            float v = profile.Length == 1 ? vStart : vStart + (vEnd - vStart) * r / (profile.Length - 1);
            for (int s = 0; s <= segments; s++)
            {
                float angle = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var p = new Vector3(profile[r].X * cos, profile[r].Y, profile[r].X * sin);
                var n = new Vector3(profileNormals[r].X * cos, profileNormals[r].Y, profileNormals[r].X * sin);
                Vertex(p, n, new Vector2((float)s / segments, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r + 1 < profile.Length; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                QuadIndices(a, b, c, d);
            }
    }

    private void Disc(float y, float radius, Vector3 normal, int segments)
    {
        int centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = _p.Count;
        for (int s = 0; s <= segments; s++)
        {
            float angle = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            Vertex(new Vector3(radius * cos, y, radius * sin), normal, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < segments; s++) Triangle(centre, first + s, first + s + 1);
    }

    private void Sphere()
    {
        Span<Vector2> profile = stackalloc Vector2[SphereRings + 1];
        for (int r = 0; r <= SphereRings; r++)
        {
            float phi = MathF.PI * r / SphereRings; // 0 at the bottom pole
            profile[r] = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
        }
        Span<Vector2> scaled = stackalloc Vector2[profile.Length];
        for (int r = 0; r < profile.Length; r++) scaled[r] = profile[r] * 0.5f;
        Revolve(scaled, profile, SphereSegments, 0f, 1f);
    }

    private void Cylinder()
    {
        Span<Vector2> profile = [new(0.5f, -1f), new(0.5f, 1f)];
        Span<Vector2> normals = [new(1, 0), new(1, 0)];
        Revolve(profile, normals, RoundSegments, 0f, 1f);
        Disc(1f, 0.5f, VectorMath.Up, RoundSegments);
        Disc(-1f, 0.5f, -VectorMath.Up, RoundSegments);
    }

    private void Cone()
    {
        // Slanted side normal: perpendicular to the side line from (0.5, -0.5) to (0, 0.5).
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        Span<Vector2> profile = [new(0.5f, -0.5f), new(0f, 0.5f)];
        Span<Vector2> normals = [n, n];
        Revolve(profile, normals, RoundSegments, 0f, 1f);
        Disc(-0.5f, 0.5f, -VectorMath.Up, RoundSegments);
    }

    private void Capsule()
    {
        const int capRings = 4;
        Span<Vector2> profile = stackalloc Vector2[2 * (capRings + 1)];
        Span<Vector2> normals = stackalloc Vector2[profile.Length];
        int k = 0;
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI * 0.5f * r / capRings;
            var nrm = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            normals[k] = nrm;
            profile[k++] = new Vector2(nrm.X * 0.5f, -0.5f + nrm.Y * 0.5f);
        }
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * r / capRings;
            var nrm = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            normals[k] = nrm;
            profile[k++] = new Vector2(nrm.X * 0.5f, 0.5f + nrm.Y * 0.5f);
        }
        Revolve(profile, normals, SphereSegments, 0f, 1f);
    }
}
