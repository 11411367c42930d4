/*
 * Checks how a camera maps points between world and screen, what its projection matrix does at the
 * near and far planes, and which camera Camera.Main returns. xUnit builds a new CameraTests for
 * each case, so each one gets its own HeadlessHost, and the constructor gives that host a 540 by
 * 960 screen. The expected pixel values follow from that size. Cases build their cameras through
 * MakeCamera; only the Camera.Main case also steps the host, because it destroys objects.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Cameras;

public class CameraTests
{
    private readonly HeadlessHost _host = new();

    public CameraTests()
    {
        _host.Runtime.ScreenInfo.Width = 540;
        _host.Runtime.ScreenInfo.Height = 960;
    }

    /// <summary>
    /// Both lens values are set whatever the mode, so a theory that runs in both modes changes
    /// nothing but the flag. The size of 6 is what the orthographic height test counts on.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = 50f;
        cam.OrthographicSize = 6f;
        return cam;
    }

    /// <summary>
    /// Each row holds the orthographic flag, the camera's position, its Euler angles in degrees and
    /// a world point, which must lie in front of that camera. The row with a pitch of 90 looks
    /// straight down: from y = 5, a point at y = 0 has a depth of 5.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { false, new(0, 0, 0), new(0, 0, 0), new(1.5f, -2f, 10f) },
        { false, new(0, 12, -9), new(55, 0, 0), new(3f, 0f, 2f) },
        { false, new(4, 8, 4), new(40, 215, 0), new(-1f, 0.5f, -3f) },
        { false, new(0, 5, 0), new(90, 0, 0), new(2f, 0f, 1f) },
        { true, new(0, 12, -9), new(55, 0, 0), new(3f, 0f, 2f) },
        { true, new(-2, 3, 1), new(10, 300, 5), new(-6f, 1f, 4f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_world_point_taken_to_the_screen_and_back_as_a_ray_lies_on_that_ray(bool ortho, Vector3 camPos, Vector3 camEuler, Vector3 point)
    {
        var cam = MakeCamera(camPos, camEuler, ortho);
        var screen = cam.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0f, "the point should be in front of the camera");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product is a distance along the ray only if the direction has unit length, which
        // the range check below confirms.
        float along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(along > 0f, "the point should lie ahead of the ray's origin");
        float miss = Vector3.Distance(ray.GetPoint(along), point);
        Assert.True(miss < 1e-3f, $"ray misses the point by {miss}");
        Assert.InRange(ray.Direction.Length(), 0.9999f, 1.0001f);

        // Z still carries the depth here, so the exact point can be recovered and not just a ray
        // through it.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, point) < 1e-3f, $"screen point with depth came back as {back}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Right_is_right_and_up_is_up_on_screen_for_a_camera_looking_along_plus_z(bool ortho)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, ortho);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));

        // Half of 540 is 270 and half of 960 is 480; Z is the distance ahead of the camera, here
        // 10.
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > centre.X + 1f, "+X must land right of the centre");
        Assert.True(up.Y > centre.Y + 1f, "+Y must land above the centre (screen y grows upwards)");
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_projection_maps_the_near_plane_to_minus_one_and_the_far_plane_to_one(bool ortho)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, ortho);
        cam.Near = 0.5f;
        cam.Far = 80f;
        // Dividing by W gives normalised depth in both modes, since W stays 1 for an orthographic
        // matrix. The camera is unrotated at the origin, so z can be passed in directly as the
        // distance ahead.
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), cam.ProjectionMatrix);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(80f), 4);
    }

    [Fact]
    public void Orthographic_size_is_half_the_height_the_camera_sees()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, ortho: true);
        // A height of 6 equals the orthographic size, so the point lands on the top edge: 480 + 6
        // / 6 * 480 = 960.
        var top = cam.WorldToScreenPoint(new Vector3(0, 6f, 3f));
        Assert.Equal(960f, top.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_first_live_camera_tagged_MainCamera()
    {
        // Created first of all, so it would be returned if the tag were not checked.
        MakeCamera(Vector3.Zero, Vector3.Zero, tag: GameObject.Untagged);
        var disabled = MakeCamera(Vector3.Zero, Vector3.Zero);
        disabled.Enabled = false;
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);

        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);

        // This camera is older than the other tagged ones, so it takes over once enabled: creation
        // order decides, not the order of enabling.
        disabled.Enabled = true;
        Assert.Same(disabled, Camera.Main);

        EngineObject.Destroy(disabled.GameObject);
        // Destruction takes effect at the end of a frame, so a step must pass before Camera.Main
        // is read again.
        _host.Step();
        Assert.Same(second, Camera.Main);

        EngineObject.Destroy(second.GameObject);
        _host.Step();
        // The camera in first still exists, but its object is inactive, so it does not count.
        Assert.Null(Camera.Main);
    }
}
