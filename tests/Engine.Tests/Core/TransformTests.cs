/*
 * Pins down the transform maths: a left-handed world with +Z forward and +X right, angles in
 * degrees, and children composed as scale, then rotation, then position. Expected values are
 * worked out by hand and compared through Near or as the angle between two rotations, because
 * float results seldom match exactly. The later tests apply the same rules to reparenting and to
 * templates instantiated under a holder.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host,
    /// built before the test creates any GameObject.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// A NaN in the result fails too, because NaN &lt; tol is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +X (clockwise seen from above)
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotations_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(80, 200, 170)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Assert.InRange(back.X, 0f, 360f);
        // Compares as rotations first, then angle by angle below, so the same rotation written
        // with other angles would still fail. The rows keep X off 90, where yaw and roll turn
        // about one axis and can't be told apart.
        Assert.True(VectorMath.Angle(VectorMath.Euler(back), VectorMath.Euler(x, y, z)) < 0.05f, $"{back}");
        Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Parenting_composes_scale_rotation_and_position()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0), then
        // moved by the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Detaching with the world pose kept must move the parent's share into the child's local
        // values, so its scale goes from 1 to 2.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void LookRotation_of_a_zero_direction_is_identity()
        => Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(Vector3.Zero, Vector3.UnitY));

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Going through with it would close a loop, a under b under a, and leave neither with a
        // root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(Space.Self, 1, 0, 0)]   // about its own up, which points along world +Z once pitched down
    [InlineData(Space.World, 0, -1, 0)] // about world up, the axis it already looks along
    public void Rotate_turns_about_own_or_world_axes(Space space, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(90, 0, 0);
        // After the pitch, forward is -Y and own up is +Z. A yaw about own up swings forward onto
        // own right, still +X; a yaw about world up leaves it alone, since it lies on that axis.
        t.Rotate(new Vector3(0, 90, 0), space);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(3, 0, -4), Vector3.UnitY },
        { new Vector3(1, 2, 3), Vector3.UnitY },
        { new Vector3(0, 5, 0), Vector3.UnitY }, // along up: some right is picked
        { new Vector3(0, -1, 0), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_points_forward_along_the_direction_with_up_on_the_up_side(Vector3 direction, Vector3 up)
    {
        var q = VectorMath.LookRotation(direction, up);
        Near(Vector3.Normalize(direction), Vector3.Transform(VectorMath.Forward, q));
        var newUp = Vector3.Transform(VectorMath.Up, q);
        Assert.True(MathF.Abs(Vector3.Dot(newUp, Vector3.Normalize(direction))) < 1e-4f);
        // When the direction runs along up, the cross product is zero and any new up is at right
        // angles to it, so there is no up side to check.
        if (Vector3.Cross(direction, up).LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(newUp, up) > 0f);
        // Left-handed: right is up x forward.
        Near(Vector3.Cross(newUp, Vector3.Transform(VectorMath.Forward, q)), Vector3.Transform(VectorMath.Right, q));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_appends_and_keeps_the_world_or_the_local_pose(bool worldPositionStays)
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 1, 1);
        var first = new GameObject("first").Transform;
        first.SetParent(parent, false);
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(0, 0, 4);
        t.LocalRotation = VectorMath.Euler(0, 30, 0);

        t.SetParent(parent, worldPositionStays);

        Assert.Equal(new[] { first, t }, parent.Children);
        if (worldPositionStays)
        {
            // To stay here the local position becomes (-0.5, -2, -1): the offset (-1, -2, 1) is
            // turned back by 90 degrees to (-1, -2, -1), then X is divided by the parent's scale
            // of 2.
            Near(new Vector3(0, 0, 4), t.Position);
            Assert.True(VectorMath.Angle(VectorMath.Euler(0, 30, 0), t.Rotation) < 0.01f);
        }
        else
        {
            Near(new Vector3(0, 0, 4), t.LocalPosition);
            // With the local pose kept, the point lands at (5, 2, 3), as the parent's yaw turns
            // local Z into world X, and the yaws add up: 90 + 30 = 120.
            Near(parent.TransformPoint(new Vector3(0, 0, 4)), t.Position);
            Assert.True(VectorMath.Angle(VectorMath.Euler(0, 120, 0), t.Rotation) < 0.01f);
        }
        Near(t.LocalPosition, parent.InverseTransformPoint(t.Position));
    }

    private static Template Crate() => new("Crate", () =>
    {
        var root = new GameObject("Crate");
        root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(root.Transform, false);
        // Set after parenting, so it counts in the root's space: at the root's scale of 0.5 the
        // lid sits half a unit above it.
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        return root;
    });

    [Fact]
    public void Instantiate_places_at_a_world_pose_or_keeps_the_recipe_layout_under_a_parent()
    {
        var crate = Crate();
        var holder = new GameObject("holder").Transform;
        holder.Position = new Vector3(10, 0, 0);
        holder.EulerAngles = new Vector3(0, 90, 0);
        // With a child already there, the last-child check below shows that the new object is
        // appended, not put first.
        new GameObject("earlier").Transform.SetParent(holder, false);

        // The pose is in world space, so the holder's own position and yaw must not shift it.
        var placed = EngineObject.Instantiate(crate, new Vector3(1, 0, 2), VectorMath.Euler(0, 45, 0), holder);
        Assert.Same(placed.Transform, holder.GetChild(holder.ChildCount - 1));
        Near(new Vector3(1, 0, 2), placed.Transform.Position);
        Assert.True(VectorMath.Angle(VectorMath.Euler(0, 45, 0), placed.Transform.Rotation) < 0.01f);
        Near(new Vector3(0, 1, 0), placed.Transform.Find("Lid")!.LocalPosition);

        // Without a pose the recipe's local values stand, so a root left at local zero ends up
        // exactly where the holder is.
        var laidOut = EngineObject.Instantiate(crate, holder);
        Near(Vector3.Zero, laidOut.Transform.LocalPosition);
        Near(new Vector3(10, 0, 0), laidOut.Transform.Position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), laidOut.Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), crate.Scale);
    }
}
