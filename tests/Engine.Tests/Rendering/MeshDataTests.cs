/*
 * Checks the built-in primitive meshes from MeshData.Get as raw data: their bounds, triangle
 * winding, normals and vertex counts. Each test fetches a mesh by kind and needs no host or
 * renderer.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Rendering;

public class MeshDataTests
{
    /// <summary>
    /// Cylinder and capsule are 2 units high, the others at most 1, and the plane is 10 by 10.
    /// Plane and quad are flat, so their bounds have no thickness on one axis.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, Vector3> Sizes => new()
    {
        { PrimitiveMesh.Cube, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Cylinder, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Cone, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Capsule, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Plane, new(-5f, 0f, -5f), new(5f, 0f, 5f) },
        { PrimitiveMesh.Quad, new(-0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_primitive_has_its_documented_size(PrimitiveMesh kind, Vector3 min, Vector3 max)
    {
        var m = MeshData.Get(kind);
        Assert.True(Vector3.Distance(min, m.BoundsMin) < 1e-4f, $"{kind} min {m.BoundsMin}");
        Assert.True(Vector3.Distance(max, m.BoundsMax) < 1e-4f, $"{kind} max {m.BoundsMax}");
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    public void Every_triangle_winds_as_a_front_face_seen_from_outside(PrimitiveMesh kind)
    {
        var m = MeshData.Get(kind);
        var p = m.Positions;
        var n = m.Normals;
        var idx = m.Indices;
        Assert.True(idx.Length > 0 && idx.Length % 3 == 0);
        // Each vertex needs its own texture coordinate, since one index addresses positions,
        // normals and coordinates alike.
        Assert.Equal(m.VertexCount, m.TexCoords.Length);
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            Assert.True(a < m.VertexCount && b < m.VertexCount && c < m.VertexCount);
            // For a face with its normal up, corners (0,0,0), (1,0,0), (0,0,1) give the cross
            // product (0,-1,0). Its dot product with the three summed normals is -3, so the
            // triangle passes; swapping two corners would flip the sign. A zero cross product has
            // no direction, so it is rejected first.
            var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(cross.LengthSquared() > 0f, $"{kind}: degenerate triangle {i / 3}");
            // Counter-clockwise on screen from outside means the cross product points into the surface.
            Assert.True(Vector3.Dot(cross, n[a] + n[b] + n[c]) < 0f, $"{kind}: triangle {i / 3} is wound inside out");
        }
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.999f, 1.001f);
    }

    /// <summary>
    /// A cube needs exactly 24 vertices when each of its 6 faces has 4 of its own, which lets the
    /// normals stay flat at the edges.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 81)]
    [InlineData(PrimitiveMesh.Capsule, 120)]
    [InlineData(PrimitiveMesh.Cylinder, 60)]
    [InlineData(PrimitiveMesh.Cone, 50)]
    [InlineData(PrimitiveMesh.Cube, 24)]
    public void Round_meshes_stay_low_poly_for_the_software_renderer(PrimitiveMesh kind, int maxVertices)
        => Assert.InRange(MeshData.Get(kind).VertexCount, 4, maxVertices);

    /// <summary>
    /// These shapes are centred on the origin, so a vertex position is also its direction outwards.
    /// Plane and quad are left out because they pass through the origin, which makes the dot
    /// product zero.
    /// </summary>
    [Fact]
    public void Outward_normals_point_away_from_the_centre_of_closed_shapes()
    {
        foreach (var kind in new[] { PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
        {
            var m = MeshData.Get(kind);
            for (int i = 0; i < m.VertexCount; i++)
                Assert.True(Vector3.Dot(m.Positions[i], m.Normals[i]) > 0f, $"{kind} vertex {i} normal points inwards");
        }
    }
}
