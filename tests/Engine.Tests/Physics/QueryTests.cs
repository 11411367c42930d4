/*
 * Runs the static Physics queries (rays, spheres and boxes) against small scenes built through
 * Shapes and compares the colliders, distances, points and normals they return with values worked
 * out by hand. A typical test creates shapes, queries, and reduces the result to names through
 * Names, so both the set found and its order are checked. The later tests change transforms or
 * sizes between queries, and the last one compares the queries with a shape-by-shape search over
 * random scenes. The Physics alias is needed because this namespace also ends in Physics, and the
 * plain name would otherwise mean the namespace.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Physics;

using Physics = KitchenSiege.Engine.Physics;

public class QueryTests
{
    private readonly HeadlessHost _host = Shapes.Host();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own host and a reset layer table. Layers is static: without the reset, names defined by one
    /// test could still be there in the next.
    /// </summary>
    public QueryTests() => Layers.ResetToDefaults();

    private static string[] Names(IEnumerable<Collider> cs) => cs.Select(c => c.Name).ToArray();
    private static string[] Names(IEnumerable<RaycastHit> hs) => hs.Select(h => h.Collider.Name).ToArray();

    /// <summary>
    /// The spheres and the box are created out of order on purpose, so creation order cannot pass
    /// for distance order. The direction has length 2 but the distances are expected in world
    /// units: the near sphere's surface is at 3 - 0.5 = 2.5, where an unscaled ray parameter would
    /// give 1.25.
    /// </summary>
    [Fact]
    public void Ray_cast_all_is_sorted_nearest_first_whatever_the_creation_order()
    {
        Shapes.Sphere("far", new Vector3(0, 0, 9), 0.5f);
        Shapes.Sphere("near", new Vector3(0, 0, 3), 0.5f);
        Shapes.Box("middle", new Vector3(0, 0, 6), Vector3.One);
        var hits = Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 2));
        Assert.Equal(new[] { "near", "middle", "far" }, Names(hits));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 4)).ToArray());
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first));
        Assert.Equal("near", first.Collider.Name);
    }

    /// <summary>
    /// UseGlobal defers to Physics.QueriesHitTriggers, while Ignore and Collide win over it; the
    /// last two rows set the global to the opposite to show that.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, new[] { "solid", "zone", "back" })]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, new[] { "solid", "back" })]
    [InlineData(QueryTriggerInteraction.Ignore, true, new[] { "solid", "back" })]
    [InlineData(QueryTriggerInteraction.Collide, false, new[] { "solid", "zone", "back" })]
    public void Queries_see_triggers_unless_told_not_to(QueryTriggerInteraction triggers, bool global, string[] expected)
    {
        Physics.QueriesHitTriggers = global;
        Shapes.Sphere("solid", new Vector3(0, 0, 2), 0.5f);
        Shapes.Sphere("zone", new Vector3(0, 0, 4), 0.5f, trigger: true);
        Shapes.Sphere("back", new Vector3(0, 0, 6), 0.5f);
        Assert.Equal(expected, Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, triggers)));
        // The sphere spans z 1 to 7 and so reaches all three shapes. One expected array serves
        // both queries because the shapes were created in order of distance.
        Assert.Equal(expected, Names(Physics.OverlapSphere(new Vector3(0, 0, 4), 3f, Physics.AllLayers, triggers)));
    }

    /// <summary>
    /// Ray queries without a mask leave out the Ignore Raycast layer, but overlap queries without a
    /// mask include it. The overlap box spans z 2 to 8 and covers all three boxes, so only the mask
    /// can remove one from the result.
    /// </summary>
    [Fact]
    public void Layer_masks_and_the_default_ray_layers_filter_hits()
    {
        Layers.Define(8, "Floor");
        Layers.Define(9, "Enemy");
        Shapes.Box("floor", new Vector3(0, 0, 3), Vector3.One, layer: 8);
        Shapes.Box("enemy", new Vector3(0, 0, 5), Vector3.One, layer: 9);
        Shapes.Box("ignored", new Vector3(0, 0, 7), Vector3.One, layer: Layers.IgnoreRaycast);

        Assert.Equal(new[] { "floor", "enemy" }, Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ)));
        Assert.Equal(new[] { "enemy" }, Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.GetMask("Enemy"))));
        Assert.Equal(new[] { "floor", "enemy", "ignored" }, Names(Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(1, 1, 3))));
        // An unknown layer name adds nothing to the mask and does not throw, so this asks for
        // Floor and Ignore Raycast alone.
        Assert.Equal(new[] { "floor", "ignored" }, Names(Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(1, 1, 3), Quaternion.Identity, LayerMask.GetMask("Floor", "Ignore Raycast", "NoSuchLayer"))));
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f, LayerMask.GetMask("Enemy")));
        Assert.Equal("enemy", hit.Collider.Name);
    }

    /// <summary>
    /// The ray starts at the centre of "around", which must not be reported. The wall's near face
    /// is at 5 - 0.5 = 4.5, so a limit of 10 reaches it but not "beyond" at 11.5, and a limit of
    /// 4.4 falls just short.
    /// </summary>
    [Fact]
    public void A_ray_stops_at_its_maximum_distance_and_ignores_the_shape_it_starts_in()
    {
        Shapes.Sphere("around", Vector3.Zero, 2f);
        Shapes.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        Shapes.Box("beyond", new Vector3(0, 0, 12), Vector3.One);
        Assert.Equal(new[] { "wall" }, Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f)));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 4.4f));
        // A direction of zero length gives no hit instead of an exception or a NaN distance.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    /// <summary>
    /// Results are per collider, not per object. The added box sits at local z 2, which is world z
    /// 6, behind the sphere at z 4; both report the name of the object they share.
    /// </summary>
    [Fact]
    public void An_object_with_two_shapes_appears_twice()
    {
        var enemy = Shapes.Sphere("enemy", new Vector3(0, 0, 4), 0.5f);
        var head = enemy.GameObject.AddComponent<BoxCollider>();
        head.Center = new Vector3(0, 0, 2);
        Assert.Equal(new[] { "enemy", "enemy" }, Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ)));
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0, 0, 5), 2f).Length);
    }

    /// <summary>
    /// Capsule height includes the round ends: with radius 0.5 and height 3 the top is at 1.5, so a
    /// ray from y 5 travels 3.5. The straight side runs to y 1, so a ray at y 0.9 still meets it
    /// with a level normal. The turned box is hit on its vertical edge, sqrt(0.5) = 0.707 from the
    /// centre, where two faces meet; the expected normal belongs to one of them, not to their
    /// average.
    /// </summary>
    public static IEnumerable<object[]> FaceHits => new[]
    {
        // shape, ray origin, ray direction, expected distance, expected normal
        new object[] { "box", new Vector3(-5, 0, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        new object[] { "box", new Vector3(0, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        new object[] { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        new object[] { "capsule", new Vector3(-5, 0.9f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        new object[] { "capsule", new Vector3(0, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        new object[] { "turned box", new Vector3(-5, 0, 0), Vector3.UnitX, 5f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
    };

    [Theory]
    [MemberData(nameof(FaceHits))]
    public void A_hit_reports_the_distance_point_and_surface_normal(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        switch (shape)
        {
            case "box": Shapes.Box("target", Vector3.Zero, Vector3.One); break;
            case "sphere": Shapes.Sphere("target", Vector3.Zero, 1f); break;
            case "capsule": Shapes.Capsule("target", Vector3.Zero, 0.5f, 3f); break;
            default: Shapes.Box("target", Vector3.Zero, Vector3.One).Transform.Rotation = VectorMath.Euler(0, 45, 0); break;
        }
        Assert.True(Physics.Raycast(origin, direction, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        // The expected point can be computed this way because each direction in FaceHits has
        // length 1.
        Assert.True(Vector3.Distance(origin + direction * distance, hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    /// <summary>
    /// Most pairs lie just inside and just outside the touching distance. Sphere on sphere touches
    /// at 1 + 0.5 = 1.5, and the turned unit box meets the query box at 0.707 + 0.5 = 1.207. The
    /// lying capsule's core ends at 1.75 from the centre, turned by 30 degrees to (1.5155, 0,
    /// -0.875); a gap of 0.7 - 0.5 = 0.2 is within its radius of 0.25, and 0.3 is not. The point
    /// (1.2, 0, 1.2) is inside the bounds of the turned box, which reach 1.414, but 0.697 away from
    /// its face.
    /// </summary>
    public static IEnumerable<object[]> OverlapCases => new[]
    {
        // target, query kind, query centre, expected overlap
        new object[] { "sphere r1", "sphere r0.5", new Vector3(1.4f, 0, 0), true },
        new object[] { "sphere r1", "sphere r0.5", new Vector3(1.6f, 0, 0), false },
        new object[] { "capsule r0.5 h3", "sphere r0.5", new Vector3(0.9f, 1.2f, 0), true },
        new object[] { "capsule r0.5 h3", "sphere r0.5", new Vector3(1.1f, 1.2f, 0), false },
        new object[] { "capsule r0.5 h3", "sphere r0.5", new Vector3(0, 1.9f, 0), true },
        new object[] { "capsule r0.5 h3", "sphere r0.5", new Vector3(0, 2.1f, 0), false },
        new object[] { "box 2 turned 45", "sphere r0.1", new Vector3(1.45f, 0, 0), true },
        new object[] { "box 2 turned 45", "sphere r0.1", new Vector3(1.2f, 0, 1.2f), false },
        new object[] { "box 1 turned 45", "box h0.5", new Vector3(1.157f, 0, 0), true },
        new object[] { "box 1 turned 45", "box h0.5", new Vector3(1.257f, 0, 0), false },
        new object[] { "lying capsule turned 30", "box h0.5", new Vector3(1.5155f + 0.7f, 0, -0.875f), true },
        new object[] { "lying capsule turned 30", "box h0.5", new Vector3(1.5155f + 0.8f, 0, -0.875f), false },
        new object[] { "capsule r0.5 h3", "box h0.5", new Vector3(0.95f, 0, 0), true },
        new object[] { "capsule r0.5 h3", "box h0.5", new Vector3(1.05f, 0, 0), false },
        new object[] { "box 2 turned 45", "box h0.5 turned 45", new Vector3(1.0f, 0, 1.0f), true },
        new object[] { "box 2 turned 45", "box h0.5 turned 45", new Vector3(1.1f, 0, 1.1f), false },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Overlap_queries_follow_the_exact_shape_not_its_bounds(string target, string query, Vector3 at, bool expected)
    {
        switch (target)
        {
            case "sphere r1": Shapes.Sphere("t", Vector3.Zero, 1f); break;
            case "capsule r0.5 h3": Shapes.Capsule("t", Vector3.Zero, 0.5f, 3f); break;
            case "box 2 turned 45": Shapes.Box("t", Vector3.Zero, new Vector3(2, 2, 2)).Transform.Rotation = VectorMath.Euler(0, 45, 0); break;
            case "box 1 turned 45": Shapes.Box("t", Vector3.Zero, Vector3.One).Transform.Rotation = VectorMath.Euler(0, 45, 0); break;
            default:
                var c = Shapes.Capsule("t", Vector3.Zero, 0.25f, 4f);
                c.Direction = CapsuleDirection.X;
                c.Transform.Rotation = VectorMath.Euler(0, 30, 0);
                break;
        }
        Collider[] found = query switch
        {
            "sphere r0.5" => Physics.OverlapSphere(at, 0.5f),
            "sphere r0.1" => Physics.OverlapSphere(at, 0.1f),
            "box h0.5" => Physics.OverlapBox(at, new Vector3(0.5f)),
            _ => Physics.OverlapBox(at, new Vector3(0.5f), VectorMath.Euler(0, 45, 0)),
        };
        Assert.Equal(expected, found.Length == 1);
        // CheckSphere must agree with OverlapSphere for the same centre and radius. Box queries
        // have no such counterpart here, so they reuse the array result.
        Assert.Equal(expected, query.StartsWith("sphere") ? Physics.CheckSphere(at, query == "sphere r0.5" ? 0.5f : 0.1f) : found.Length == 1);
    }

    /// <summary>
    /// The four shapes all reach the origin, so distance cannot explain the order. Switching off
    /// the collider and deactivating its object are separate ways to leave the results, and each is
    /// tried on a different shape.
    /// </summary>
    [Fact]
    public void Overlaps_come_in_creation_order_and_skip_switched_off_and_inactive_shapes()
    {
        var a = Shapes.Sphere("a", new Vector3(0, 0, 0.5f), 0.5f);
        var b = Shapes.Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        var c = Shapes.Sphere("c", new Vector3(-0.5f, 0, 0), 0.5f, trigger: true);
        var d = Shapes.Sphere("d", new Vector3(0, 0, -0.5f), 0.5f);
        Assert.Equal(new[] { "a", "b", "c", "d" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f)));
        b.Enabled = false;
        c.GameObject.SetActive(false);
        Assert.Equal(new[] { "a", "d" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f)));
        // The destroyed object must be gone from the very next query, with no host step in
        // between.
        EngineObject.Destroy(a.GameObject);
        Assert.Equal(new[] { "d" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f)));
        var buffer = new Collider[4];
        // The return value is the number of hits, written from index 0; the buffer may be longer
        // than that.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Same(d, buffer[0]);
    }

    /// <summary>
    /// A box takes the size of each scale axis, so -2 counts as 2. A sphere stays round and takes
    /// the largest axis: a diameter of 1 scaled by (1, 3, 1) becomes 3. An upright capsule scales
    /// its height by Y and its radius by the larger of X and Z; under (3, 1, 1) the diameter of 3
    /// exceeds the height of 2, so the height grows to 3.
    /// </summary>
    public static IEnumerable<object[]> ScaledShapes => new[]
    {
        // shape, scale of its object, expected bounds size
        new object[] { "box 1x1x1", new Vector3(2, 1, 3), new Vector3(2, 1, 3) },
        new object[] { "box 1x1x1", new Vector3(-2, 1, 1), new Vector3(2, 1, 1) },
        new object[] { "sphere r0.5", new Vector3(1, 3, 1), new Vector3(3, 3, 3) },
        new object[] { "capsule r0.5 h2", new Vector3(1, 2, 1), new Vector3(1, 4, 1) },
        new object[] { "capsule r0.5 h2", new Vector3(3, 1, 1), new Vector3(3, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(ScaledShapes))]
    public void The_transform_scale_sizes_the_shape(string shape, Vector3 scale, Vector3 size)
    {
        Collider c = shape switch
        {
            "box 1x1x1" => Shapes.Box("s", Vector3.Zero, Vector3.One),
            "sphere r0.5" => Shapes.Sphere("s", Vector3.Zero, 0.5f),
            _ => Shapes.Capsule("s", Vector3.Zero, 0.5f, 2f),
        };
        // The scale is put on a parent, so the shape has to use the scale of its whole hierarchy.
        // Passing false to SetParent lets the parent's scale apply.
        var parent = GameObject.Create("parent", Vector3.Zero);
        parent.Transform.LocalScale = scale;
        c.Transform.SetParent(parent.Transform, false);
        Assert.True(Vector3.Distance(size, c.Bounds.Size) < 1e-4f, $"bounds {c.Bounds.Size}");
        // The query agrees with the bounds: just inside the far x face overlaps, just outside does not.
        float edge = size.X / 2f;
        // This box starts 0.01 inside the face, at edge + 0.04 - 0.05; the next one starts 0.01
        // outside it, at edge + 0.06 - 0.05.
        Assert.Single(Physics.OverlapBox(new Vector3(edge - 0.01f + 0.05f, 0, 0), new Vector3(0.05f)));
        Assert.Empty(Physics.OverlapBox(new Vector3(edge + 0.06f, 0, 0), new Vector3(0.05f)));
    }

    /// <summary>
    /// Each move of 10 units is far larger than the radii of 0.5 and 0.1, so a query using the old
    /// position would find nothing. Automatic syncing is turned on last, because it would hide
    /// whether the explicit sync or the step had done the work.
    /// </summary>
    [Fact]
    public void Queries_see_moved_transforms_from_the_next_frame_or_after_a_sync()
    {
        var ball = Shapes.Sphere("ball", Vector3.Zero, 0.5f);
        _host.Step();
        ball.Transform.Position = new Vector3(10, 0, 0);
        Physics.SyncTransforms();
        Assert.Single(Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f));
        ball.Transform.Position = new Vector3(20, 0, 0);
        _host.Step();
        Assert.Single(Physics.OverlapSphere(new Vector3(20, 0, 0), 0.1f));
        Physics.AutoSyncTransforms = true;
        ball.Transform.Position = new Vector3(30, 0, 0);
        Assert.Single(Physics.OverlapSphere(new Vector3(30, 0, 0), 0.1f));
    }

    /// <summary>
    /// The first query runs before the change, so a size cached by it would make the second fail.
    /// The centres are 3 apart: 1 + 0.5 does not reach, 2.7 + 0.5 does.
    /// </summary>
    [Fact]
    public void A_radius_set_at_run_time_is_seen_by_the_next_query()
    {
        var zone = Shapes.Sphere("zone", Vector3.Zero, 1f);
        Assert.Empty(Physics.OverlapSphere(new Vector3(3, 0, 0), 0.5f));
        zone.Radius = 2.7f;
        Assert.Single(Physics.OverlapSphere(new Vector3(3, 0, 0), 0.5f));
    }

    /// <summary>
    /// The rows assume a screen of 1080 by 1920 with y 0 at the bottom. From height 10 with a 60
    /// degree vertical field of view, half the view on the floor is 10 * tan(30) = 5.77 high and
    /// 5.77 * 1080 / 1920 = 3.25 wide, which are the expected edges.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]
    [InlineData(1080f, 960f, 3.25f, 0f)]
    [InlineData(540f, 0f, 0f, -5.77f)]
    public void A_ray_from_the_main_camera_through_a_screen_point_finds_the_floor_headless(float px, float py, float x, float z)
    {
        Layers.Define(8, "Floor");
        Shapes.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), layer: 8);
        Shapes.Box("crate", new Vector3(30, 0.5f, 30), Vector3.One);
        var cam = GameObject.Create("camera", new Vector3(0, 10, 0));
        // Camera.Main finds the camera by this tag, so without it the ray below could not be made.
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Rotation = VectorMath.Euler(90, 0, 0);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var ray = Camera.Main!.ScreenPointToRay(new Vector2(px, py));
        Assert.True(Physics.Raycast(ray, out var hit, 1000f, LayerMask.GetMask("Floor")));
        Assert.Equal("floor", hit.Collider.Name);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(x, hit.Point.X, 1);
        Assert.Equal(z, hit.Point.Z, 1);
    }

    [Fact]
    public void Grid_answers_match_testing_every_shape()
    {
        // Spheres scattered over a wide area with a few long walls: every query must find exactly what a
        // shape-by-shape test finds.
        var rng = new Random(7);
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 300; i++)
            spheres.Add(Shapes.Sphere("s" + i, new Vector3(rng.NextSingle() * 120 - 60, rng.NextSingle() * 4, rng.NextSingle() * 120 - 60), 0.2f + rng.NextSingle()));
        var walls = new List<BoxCollider>();
        for (int i = 0; i < 4; i++)
            walls.Add(Shapes.Box("w" + i, new Vector3(i * 20 - 30, 1, 0), new Vector3(0.5f, 2, 100)));
        var all = spheres.Cast<Collider>().Concat(walls).ToList();
        _host.Step();

        for (int q = 0; q < 200; q++)
        {
            // Ray origins range to 80 on x and z while sphere centres stay within 60, so some rays
            // begin outside the occupied area and have to enter it.
            var o = new Vector3(rng.NextSingle() * 160 - 80, rng.NextSingle() * 6 - 1, rng.NextSingle() * 160 - 80);
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.1f, rng.NextSingle() - 0.5f));
            // A third of the rays are unlimited, so the search must also end when no maximum
            // distance bounds it.
            float max = q % 3 == 0 ? float.PositiveInfinity : rng.NextSingle() * 150f;
            var expected = all
                .Select(c => (c, ok: c.Raycast(new Ray(o, dir), out var h, max), h))
                .Where(x => x.ok).OrderBy(x => x.h.Distance).Select(x => x.c.Name).ToArray();
            Assert.Equal(expected, Names(Physics.RaycastAll(o, dir, max)));

            var centre = new Vector3(rng.NextSingle() * 140 - 70, rng.NextSingle() * 4, rng.NextSingle() * 140 - 70);
            float r = rng.NextSingle() * 8f;
            // The small margin keeps spheres that barely touch out of the expected set.
            var inSphere = spheres.Where(s => Vector3.Distance(s.Transform.Position, centre) < s.Radius + r - 1e-4f).Select(s => s.Name);
            var got = Names(Physics.OverlapSphere(centre, r)).Where(n => n.StartsWith('s'));
            // Overlaps come in creation order, which is the number after the "s". Sorting the
            // names as text would put s10 before s2.
            Assert.Equal(inSphere.OrderBy(n => int.Parse(n[1..])), got);
        }
    }
}
