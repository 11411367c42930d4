using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Looks along its transform's +Z with +Y up. Perspective (vertical field of view in degrees) or orthographic
/// (half the view height in world units). Screen points are pixels of the game image, x to the right and y up
/// from the bottom, over <see cref="Screen.Width"/> x <see cref="Screen.Height"/>; depth is the distance along
/// the view direction.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    internal RenderWorld? World { get; private set; }

    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first active and enabled camera tagged "MainCamera", in creation order; none when there is none.</summary>
    public static Camera? Main => EngineRuntime.CurrentOrNull?.GetModule<RenderWorld>().MainCamera;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>World to view space (row vectors, as System.Numerics): view space has the camera at the origin looking along +Z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// View to clip space for the GPU (depth from -1 at the near plane to 1 at the far plane). Left-handed: this
    /// is the one place where the engine's handedness meets the GPU's, so no other conversion is needed.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float n = MathF.Max(Near, 1e-4f), f = MathF.Max(Far, n + 1e-3f);
        if (Orthographic)
        {
            float h = MathF.Max(OrthographicSize, 1e-5f), w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float fov = Mathf.Clamp(FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad;
        float k = 1f / MathF.Tan(fov / 2f);
        return new Matrix4x4(
            k / aspect, 0, 0, 0,
            0, k, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Screen pixels (x, y) and the depth in front of the camera; a point behind the camera has a negative depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = Orthographic ? 1f : (MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W);
        float x = (clip.X / w + 1f) * 0.5f * Screen.Width;
        float y = (clip.Y / w + 1f) * 0.5f * Screen.Height;
        return new Vector3(x, y, view.Z);
    }

    /// <summary>Viewport coordinates: (0, 0) bottom-left, (1, 1) top-right, z the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(Screen.Width, 1), s.Y / Math.Max(Screen.Height, 1), s.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray starts on the near plane; walk along it until the view depth reaches z.
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        if (along < 1e-6f) return ray.Origin;
        float startDepth = Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward);
        return ray.GetPoint((screen.Z - startDepth) / along);
    }

    /// <summary>The ray from the near plane through screen pixel <paramref name="screen"/>, with a unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = Screen.Width > 0 ? screen.X / Screen.Width * 2f - 1f : 0f;
        float ny = Screen.Height > 0 ? screen.Y / Screen.Height * 2f - 1f : 0f;
        var t = Transform;
        Vector3 pos = t.Position, right = t.Right, up = t.Up, fwd = t.Forward;
        float n = MathF.Max(Near, 1e-4f);
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Ray(pos + right * (nx * w) + up * (ny * h) + fwd * n, fwd);
        }
        float tan = MathF.Tan(Mathf.Clamp(FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad / 2f);
        Vector3 dir = Vector3.Normalize(fwd + right * (nx * tan * Aspect) + up * (ny * tan));
        // Start on the near plane, as the picture does.
        return new Ray(pos + dir * (n / Vector3.Dot(dir, fwd)), dir);
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            World ??= EngineRuntime.Current.GetModule<RenderWorld>();
            World.AddCamera(this);
        }
        else World?.RemoveCamera(this);
    }
}
