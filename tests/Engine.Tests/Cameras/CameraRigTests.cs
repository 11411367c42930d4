/*
 * Checks how a CameraRig places and aims the main camera, by stepping a headless host and reading
 * transforms or screen positions. MakeRig sets up a target, a camera and a rig whose follow point
 * is the target plus a fixed offset; tests then move the target, change damping, add a confiner or
 * add a second rig. The first update jumps to the follow point and only later ones are damped, so
 * many tests spend one step on it before the change they measure. The second test class keeps the
 * camera in place and checks only how it turns to a target.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Cameras;

/// <summary>Moves its object by a fixed step in LateUpdate, as a follow point does.</summary>
public sealed class LateMover : Behaviour
{
    /// <summary>
    /// Added once per frame without regard to frame time, so after three frames the object has
    /// moved exactly three steps.
    /// </summary>
    public Vector3 Step;
    protected override void LateUpdate() => Transform.Position += Step;
}

public class CameraRigTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The rig sits either on an object of its own or on the camera's, and both must work. It isn't
    /// given the camera: it has to find it, here tagged as the main one. Nothing is placed until
    /// the first step.
    /// </summary>
    private static (CameraRig rig, Camera cam, Transform target) MakeRig(Vector3 targetAt, bool cameraOnRig = false)
    {
        var target = new GameObject("Player").Transform;
        target.Position = targetAt;
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        var rigGo = cameraOnRig ? camGo : new GameObject("Rig");
        var rig = rigGo.AddComponent<CameraRig>();
        rig.Follow = target;
        rig.FollowOffset = new Vector3(0, 10, -8);
        return (rig, cam, target);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_update_puts_the_camera_on_the_follow_point_without_damping(bool cameraOnRig)
    {
        // The follow point is (3, 0, 4) + (0, 10, -8) = (3, 10, -4). One step must reach it with
        // the damping left as it is; otherwise the camera would glide in from the origin at the
        // start.
        var (rig, cam, _) = MakeRig(new Vector3(3, 0, 4), cameraOnRig);
        _host.Step();
        AssertNear(new Vector3(3, 10, -4), rig.Transform.Position);
        AssertNear(new Vector3(3, 10, -4), cam.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.25f, 2f, 0f)]
    public void Each_axis_closes_99_percent_of_its_gap_in_its_damping_time(float dx, float dy, float dz)
    {
        var (rig, _, target) = MakeRig(Vector3.Zero);
        rig.Damping = new Vector3(dx, dy, dz);
        _host.FrameTime = 0.01f;
        // This step uses up the undamped first update, so that moving the target opens a gap of
        // exactly 10 on each axis.
        _host.Step();
        target.Position = new Vector3(10, 10, 10);

        // 25 frames of 0.01 s: the x axis with 0.25 s damping has closed 99% by then.
        _host.Step(25);
        var gap = new Vector3(10, 20, 2) - rig.Transform.Position; // the target plus the offset (0, 10, -8)
        // The factor is the natural logarithm of 100, so the gap falls to 1% in one damping time.
        // After 0.25 s, a damping of 1 s leaves 10 * 0.316 = 3.16, 0.5 s leaves 1, and 0.25 s
        // leaves 0.1. Zero damping leaves no gap, and handling it apart avoids dividing by zero.
        float Expected(float damping) => damping <= 0f ? 0f : 10f * MathF.Exp(-4.6051702f * 0.25f / damping);
        Assert.Equal(Expected(dx), gap.X, 2);
        Assert.Equal(Expected(dy), gap.Y, 2);
        Assert.Equal(Expected(dz), gap.Z, 2);
    }

    /// <summary>
    /// The target moves in LateUpdate, so a rig that ran before it would lag one step behind and
    /// show 2 where 3 is expected. Damping is off so that no other delay can hide this.
    /// </summary>
    [Fact]
    public void The_rig_uses_where_the_target_is_after_every_LateUpdate()
    {
        var (rig, _, target) = MakeRig(Vector3.Zero);
        rig.Damping = Vector3.Zero;
        target.GameObject.AddComponent<LateMover>().Step = new Vector3(1, 0, 0);
        _host.Step(3);
        Assert.Equal(3f, target.Position.X, 4);
        Assert.Equal(3f, rig.Transform.Position.X, 4);
    }

    /// <summary>
    /// Compared in each frame and not just at the end, because a rig that read the target before
    /// the tween moved it would lag only while the tween runs and still end at 6.
    /// </summary>
    [Fact]
    public void The_rig_uses_where_a_tween_put_the_target_in_the_same_frame()
    {
        var (rig, _, target) = MakeRig(Vector3.Zero);
        rig.Damping = Vector3.Zero;
        target.DoMoveX(6f, 0.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 40; i++) // past the tween's end
        {
            _host.Step();
            Assert.Equal(target.Position.X, rig.Transform.Position.X, 5);
        }
        Assert.Equal(6f, rig.Transform.Position.X, 4);
    }

    /// <summary>
    /// The rig follows the target and looks at it, so the target must appear at half the screen's
    /// width and height, within a fraction of a pixel.
    /// </summary>
    [Fact]
    public void The_look_at_target_is_centred_on_screen()
    {
        var (rig, cam, target) = MakeRig(new Vector3(2, 0, 5));
        rig.LookAt = target;
        _host.Step();
        var screen = cam.WorldToScreenPoint(target.Position);
        Assert.Equal(Screen.Width / 2f, screen.X, 1);
        Assert.Equal(Screen.Height / 2f, screen.Y, 1);
    }

    /// <summary>
    /// In 3D the height is limited to the box's top of 6 as well; otherwise only x is limited here
    /// and y stays at 10. The depth of -8 lies inside the box in both cases.
    /// </summary>
    public static TheoryData<bool, Vector3> Confinements => new()
    {
        // The follow point (20, 10, -8) lies outside the box in x and y.
        { true, new(5, 6, -8) },
        { false, new(5, 10, -8) },
    };

    [Theory]
    [MemberData(nameof(Confinements))]
    public void The_confiner_keeps_the_camera_inside_its_box(bool confine3D, Vector3 expected)
    {
        var (rig, cam, _) = MakeRig(new Vector3(20, 0, 0));
        var confiner = rig.GetOrAddConfiner();
        confiner.Confine3D = confine3D;
        confiner.SetBounds(new Vector3(-5, 0, -10), new Vector3(5, 6, 10));
        _host.Step();
        AssertNear(expected, cam.Transform.Position);
    }

    /// <summary>
    /// A second call must return the same component and not stack another. Until bounds are set,
    /// the confiner lets the follow point (20, 10, -8) through unchanged.
    /// </summary>
    [Fact]
    public void The_confiner_is_added_once_and_does_nothing_without_bounds()
    {
        var (rig, cam, _) = MakeRig(new Vector3(20, 0, 0));
        var c = rig.GetOrAddConfiner();
        Assert.Same(c, rig.GetOrAddConfiner());
        Assert.Single(rig.GameObject.GetComponents<Confiner>());
        Assert.False(c.HasBounds);
        _host.Step();
        AssertNear(new Vector3(20, 10, -8), cam.Transform.Position);
    }

    [Fact]
    public void A_bounding_volume_that_was_destroyed_no_longer_confines()
    {
        var (rig, cam, _) = MakeRig(new Vector3(20, 0, 0));
        var box = new GameObject("Confiner").AddComponent<BoxVolume>();
        box.Min = new Vector3(-5, -50, -50);
        box.Max = new Vector3(5, 50, 50);
        var confiner = rig.GetOrAddConfiner();
        confiner.BoundingVolume = box;
        confiner.Confine3D = true;
        _host.Step();
        Assert.Equal(5f, cam.Transform.Position.X, 3);

        // The frames after this let the destruction take effect. Damping is switched off only
        // then, so that whatever is left of the way from 5 to 20 is covered in the single step
        // before the check.
        EngineObject.Destroy(box.GameObject);
        _host.Step(2);
        rig.Damping = Vector3.Zero;
        _host.Step();
        Assert.Equal(20f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void A_box_collision_shape_bounds_the_camera_with_its_world_box()
    {
        var (rig, cam, target) = MakeRig(new Vector3(20, 0, 0));
        var bounds = new GameObject("Bounds") { Tag = "Confiner" };
        bounds.Transform.Position = new Vector3(1, 5, 0);
        bounds.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = bounds.AddComponent<BoxCollider>();
        // The width is 4 * 2 = 8 around x = 1, so both the scale and the position have to be
        // counted. In y and z the box is large enough to hold the follow point, so only x is
        // limited. The target then goes to the other side to test the second face.
        box.Size = new Vector3(4, 20, 30); // world box: x from -3 to 5
        var confiner = rig.GetOrAddConfiner();
        confiner.BoundingVolume = box;
        confiner.Confine3D = true;
        rig.Damping = Vector3.Zero;
        _host.Step();
        Assert.Equal(5f, cam.Transform.Position.X, 3);
        target.Position = new Vector3(-20, 0, 0);
        _host.Step();
        Assert.Equal(-3f, cam.Transform.Position.X, 3);
    }

    /// <summary>
    /// Near is never set on the lens, so the camera's 2 has to survive the update and also appear
    /// in the lens. The two values that were set go the other way, from lens to camera.
    /// </summary>
    [Fact]
    public void Lens_values_reach_the_camera_and_unset_ones_come_from_it()
    {
        var (rig, cam, _) = MakeRig(Vector3.Zero);
        cam.Near = 2f;
        rig.Lens.FieldOfView = 11.04f;
        rig.Lens.OrthographicSize = 5.03f;
        _host.Step();
        Assert.Equal(11.04f, cam.FieldOfView);
        Assert.Equal(5.03f, cam.OrthographicSize);
        Assert.Equal(2f, cam.Near);
        Assert.Equal(2f, rig.Lens.Near);
    }

    /// <summary>
    /// Both rigs are enabled, and only the higher priority decides: its point is -7 with no offset.
    /// Once it is disabled, the other rig takes over in the next frame, with the camera at its
    /// point of 1 straight away.
    /// </summary>
    [Fact]
    public void The_live_rig_with_the_highest_priority_drives_the_camera()
    {
        var (low, cam, _) = MakeRig(new Vector3(1, 0, 0));
        var high = new GameObject("Rig 2").AddComponent<CameraRig>();
        high.Follow = new GameObject("Other").Transform;
        high.Follow.Position = new Vector3(-7, 0, 0);
        high.FollowOffset = Vector3.Zero;
        high.Priority = low.Priority + 1;
        _host.Step();
        Assert.Equal(-7f, cam.Transform.Position.X, 3);
        Assert.True(high.IsLive);

        high.Enabled = false;
        _host.Step();
        Assert.True(low.IsLive);
        Assert.Equal(1f, cam.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void At_time_scale_zero_only_a_rig_on_real_time_moves(bool ignoreTimeScale, float expectedX)
    {
        var (rig, cam, target) = MakeRig(Vector3.Zero);
        rig.IgnoreTimeScale = ignoreTimeScale;
        rig.Damping = new Vector3(0.1f, 0.1f, 0.1f);
        // The first update isn't damped, so it has to happen before the target moves; otherwise it
        // would account for the jump to 10 by itself. The 2 s that follow are twenty damping
        // times, enough for the rig on real time to arrive.
        _host.Step();
        _host.Runtime.Time.TimeScale = 0f;
        target.Position = new Vector3(10, 0, 0);
        _host.StepSeconds(2f);
        Assert.Equal(expectedX, cam.Transform.Position.X, 2);
    }
}

/// <summary>A plain box in world space, standing in for a level's bounds.</summary>
public sealed class BoxVolume : Behaviour, IBoundingVolume
{
    /// <summary>
    /// Set both corners before the volume is used. It reports bounds in any case, so unset corners
    /// would mean a box of no size at the origin.
    /// </summary>
    public Vector3 Min, Max;

    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = Min;
        max = Max;
        return true;
    }
}

public class CameraRigDeadZoneTests
{
    private readonly HeadlessHost _host = new();

    // A camera fixed in place (no follow target), looking at a target that walks sideways.
    private (CameraRig rig, Camera cam, Transform target) MakeRig(Vector2 zone)
    {
        var target = new GameObject("Player").Transform;
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 10, -10);
        var rig = camGo.AddComponent<CameraRig>();
        // With no follow target the rig leaves the position alone, so whatever changes on screen
        // comes from the target's walk or from the camera turning.
        rig.LookAt = target;
        rig.LookAtDamping = 0f;
        rig.LookAtDeadZone = zone;
        // Aims the camera at the target before the test begins, so each test starts with the
        // target in the middle of the screen.
        _host.Step();
        return (rig, cam, target);
    }

    /// <summary>
    /// A share of the screen's width, 0 at the left edge and 1 at the right, so the results can be
    /// compared with the zone, which is given in the same unit.
    /// </summary>
    private static float ScreenX(Camera cam, Transform t) => cam.WorldToScreenPoint(t.Position).X / Screen.Width;

    [Fact]
    public void Inside_the_dead_zone_the_camera_does_not_turn()
    {
        // A width of 0.6 around the middle reaches from 0.2 to 0.8 of the screen.
        var (rig, cam, target) = MakeRig(new Vector2(0.6f, 0.5f));
        var before = rig.Transform.Rotation;
        target.Position = new Vector3(1.5f, 0, 0);
        _host.Step(3);
        Assert.True(VectorMath.Angle(before, rig.Transform.Rotation) < 1e-3f);
        // The target may drift to the right of the middle but must not leave the zone; a camera
        // that turned with it would have failed the check before.
        Assert.InRange(ScreenX(cam, target), 0.5f, 0.8f);
    }

    /// <summary>
    /// The target goes far past the zone, so it must end exactly on the edge of 0.8 or 0.2. Turning
    /// too far would bring it back towards 0.5, and turning too little would leave it outside.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.8f)]
    [InlineData(-8f, 0.2f)]
    public void Past_the_dead_zone_the_camera_turns_just_enough_to_hold_the_target_on_its_edge(float x, float edge)
    {
        var (rig, cam, target) = MakeRig(new Vector2(0.6f, 0.5f));
        target.Position = new Vector3(x, 0, 0);
        _host.Step(3);
        Assert.Equal(edge, ScreenX(cam, target), 2);
        Assert.Equal(0f, rig.Transform.Right.Y, 3); // kept level: no roll
    }

    [Fact]
    public void Without_a_dead_zone_the_target_stays_centred()
    {
        // A zone of zero size has its edges in the middle, so the smallest movement already turns
        // the camera and the target stays at 0.5.
        var (_, cam, target) = MakeRig(Vector2.Zero);
        target.Position = new Vector3(3f, 0, 2f);
        _host.Step(3);
        Assert.Equal(0.5f, ScreenX(cam, target), 3);
    }
}
