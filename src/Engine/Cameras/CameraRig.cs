using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Lens of a rig, handed to its camera every frame the rig drives it. A value the game never set is taken from
/// the camera the first time the rig drives it.
/// </summary>
public sealed class LensSettings
{
    private float _fieldOfView = 60f, _orthographicSize = 5f, _near = 0.3f, _far = 1000f;
    private int _set;
    private bool _adopted;

    public float FieldOfView { get => _fieldOfView; set { _fieldOfView = value; _set |= 1; } }
    public float OrthographicSize { get => _orthographicSize; set { _orthographicSize = value; _set |= 2; } }
    public float Near { get => _near; set { _near = value; _set |= 4; } }
    public float Far { get => _far; set { _far = value; _set |= 8; } }

    internal void ApplyTo(Camera c)
    {
        if (!_adopted)
        {
            _adopted = true;
            if ((_set & 1) == 0) _fieldOfView = c.FieldOfView;
            if ((_set & 2) == 0) _orthographicSize = c.OrthographicSize;
            if ((_set & 4) == 0) _near = c.Near;
            if ((_set & 8) == 0) _far = c.Far;
        }
        c.FieldOfView = _fieldOfView;
        c.OrthographicSize = _orthographicSize;
        c.Near = _near;
        c.Far = _far;
    }
}

/// <summary>
/// A follow camera. Each frame after every LateUpdate (and after tweens) the live rig with the highest
/// <see cref="Priority"/> moves towards <see cref="Follow"/>'s position plus <see cref="FollowOffset"/> (each axis
/// with its own damping), stays inside its <see cref="Confiner"/>, turns towards <see cref="LookAt"/>, and hands
/// its pose and <see cref="Lens"/> to its camera: the <see cref="Engine.Camera"/> on the same object, or else the main camera.
/// Without targets the rig keeps the pose the scene gave it.
/// </summary>
public sealed class CameraRig : Behaviour
{
    internal CameraRigSystem? HostSystem { get; private set; }
    internal long LiveStamp { get; set; }
    private bool _snap = true;
    private Camera? _camera;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    /// <summary>Where the camera sits from the followed target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -10f);
    /// <summary>Seconds to close 99% of the gap to the follow position, per axis; 0 is rigid.</summary>
    public Vector3 Damping { get; set; } = new(1f, 1f, 1f);
    /// <summary>Seconds to close 99% of the turn towards the look-at target; 0 is rigid.</summary>
    public float LookAtDamping { get; set; } = 0.5f;
    /// <summary>
    /// Share of the view's half width and half height (0 to 1) inside which the look-at target may wander
    /// without turning the camera; 0 keeps it centred. A wide zone lets a confined camera hold the room in view.
    /// </summary>
    public Vector2 LookAtDeadZone { get; set; }
    public LensSettings Lens { get; } = new();
    public int Priority { get; set; } = 10;
    /// <summary>Move on real time, so the camera keeps up while the game is slowed or stopped.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The camera this rig drives; by default the one on the same object, else the main camera.</summary>
    public Camera? Camera
    {
        get
        {
            if (_camera.Exists()) return _camera;
            return GetComponent<Camera>() ?? Camera.Main;
        }
        set => _camera = value;
    }

    public Confiner? Confiner => GetComponent<Confiner>();

    /// <summary>The rig's confiner, added to the rig's object when it has none.</summary>
    public Confiner GetOrAddConfiner() => GetComponent<Confiner>() ?? AddComponent<Confiner>();

    /// <summary>Jump to the target pose on the next update, without damping (after a teleport or a scene start).</summary>
    public void Snap() => _snap = true;

    /// <summary>True when this rig is the one that moves its camera.</summary>
    public bool IsLive => HostSystem != null && HostSystem.ActiveRig == this;

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            _snap = true;
            HostSystem ??= EngineRuntime.Current.GetModule<CameraRigSystem>();
            HostSystem.Add(this);
        }
        else HostSystem?.Remove(this);
    }

    /// <summary>One update of the rig by <paramref name="dt"/> seconds.</summary>
    internal void Drive(float dt)
    {
        var t = Transform;
        var cam = Camera;

        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        bool snap = _snap;
        _snap = false;

        var follow = Follow.Exists() ? Follow : null;
        if (follow != null)
        {
            Vector3 desired = follow!.Position + FollowOffset;
            if (snap) pos = desired;
            else
            {
                var d = Damping;
                pos = new Vector3(
                    pos.X + (desired.X - pos.X) * Approach(d.X, dt),
                    pos.Y + (desired.Y - pos.Y) * Approach(d.Y, dt),
                    pos.Z + (desired.Z - pos.Z) * Approach(d.Z, dt));
            }
        }

        var confiner = GetComponent<Confiner>();
        if (confiner != null && confiner.IsActiveAndEnabled) pos = confiner.Confine(pos);

        var lookAt = LookAt.Exists() ? LookAt : null;
        if (lookAt != null)
        {
            Vector3 dir = lookAt!.Position - pos;
            if (dir.LengthSquared() > 1e-10f)
            {
                var desired = snap ? VectorMath.LookRotation(dir, VectorMath.Up) : TurnIntoDeadZone(rot, dir, cam);
                rot = snap ? desired : Quaternion.Slerp(rot, desired, Approach(LookAtDamping, dt));
            }
        }

        t.Position = pos;
        t.Rotation = rot;
        if (cam != null)
        {
            if (cam.Transform != t)
            {
                cam.Transform.Position = pos;
                cam.Transform.Rotation = rot;
            }
            Lens.ApplyTo(cam);
        }
    }

    /// <summary>
    /// The least turn from <paramref name="rot"/> that brings the direction back to the dead zone's edge: a yaw about
    /// world up, then a pitch about the camera's own right axis, so the camera stays level.
    /// </summary>
    private Quaternion TurnIntoDeadZone(Quaternion rot, Vector3 dir, Camera? cam)
    {
        var zone = LookAtDeadZone;
        if (zone.X <= 0f && zone.Y <= 0f) return VectorMath.LookRotation(dir, VectorMath.Up);
        if (Vector3.Transform(dir, Quaternion.Inverse(rot)).Z <= 1e-4f) return VectorMath.LookRotation(dir, VectorMath.Up);

        float tanV = MathF.Tan(0.5f * (cam?.FieldOfView ?? Lens.FieldOfView) * Mathf.Deg2Rad);
        float limitX = tanV * (cam?.Aspect ?? 9f / 16f) * Mathf.Clamp01(zone.X);
        float limitY = tanV * Mathf.Clamp01(zone.Y);

        rot = Solve(rot, dir, limitX, horizontal: true);
        return Solve(rot, dir, limitY, horizontal: false);
    }

    // Screen position along one axis as the tangent ratio local.X / local.Z (or Y / Z); turning towards the
    // target lowers it monotonically, so a short bisection finds the turn that puts it on the limit.
    private static Quaternion Solve(Quaternion rot, Vector3 dir, float limit, bool horizontal)
    {
        float ratio = Ratio(rot, dir, horizontal);
        if (MathF.Abs(ratio) <= limit) return rot;
        float sign = MathF.Sign(ratio);
        float target = sign * limit;
        float hi = MathF.Abs(MathF.Atan(ratio) - MathF.Atan(target)) * 2f + 0.01f, lo = 0f;
        for (int i = 0; i < 20; i++)
        {
            float mid = 0.5f * (lo + hi);
            float r = Ratio(Turn(rot, sign * mid, horizontal), dir, horizontal);
            if (sign * r > limit) lo = mid; else hi = mid;
        }
        return Turn(rot, sign * hi, horizontal);
    }

    private static Quaternion Turn(Quaternion rot, float radians, bool horizontal)
        => horizontal
            ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(VectorMath.Up, radians) * rot)
            : Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(VectorMath.Right, -radians)); // up on screen is a negative X turn

    private static float Ratio(Quaternion rot, Vector3 dir, bool horizontal)
    {
        Vector3 l = Vector3.Transform(dir, Quaternion.Inverse(rot));
        if (l.Z <= 1e-5f) return horizontal ? (l.X >= 0 ? 1e6f : -1e6f) : (l.Y >= 0 ? 1e6f : -1e6f);
        return (horizontal ? l.X : l.Y) / l.Z;
    }

    /// <summary>Share of the remaining gap closed in <paramref name="dt"/>: 99% after <paramref name="damping"/> seconds.</summary>
    public static float Approach(float damping, float dt)
    {
        if (damping <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        const float ln001 = -4.6051702f;
        return 1f - MathF.Exp(ln001 * dt / damping);
    }
}

/// <summary>Drives the camera rigs after every LateUpdate, and after the tweens (order 200).</summary>
public sealed class CameraRigSystem : EngineModule
{
    private readonly List<CameraRig> _rigs = new();
    private long _stamp;

    public override int Order => 200;

    /// <summary>The live rig with the highest priority; on a tie, the one that went live last.</summary>
    public CameraRig? ActiveRig
    {
        get
        {
            CameraRig? best = null;
            for (int i = 0; i < _rigs.Count; i++)
            {
                var r = _rigs[i];
                if (r.IsDoomed) continue;
                if (best == null || r.Priority > best.Priority || (r.Priority == best.Priority && r.LiveStamp > best.LiveStamp)) best = r;
            }
            return best;
        }
    }

    internal void Add(CameraRig rig)
    {
        rig.LiveStamp = ++_stamp;
        if (!_rigs.Contains(rig)) _rigs.Add(rig);
    }

    internal void Remove(CameraRig rig) => _rigs.Remove(rig);

    protected internal override void AfterLateUpdate()
    {
        var rig = ActiveRig;
        if (rig == null) return;
        var time = Runtime.Time;
        rig.Drive(rig.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTimeScaled);
    }

    protected internal override void SceneUnloaded() => _rigs.Clear();
}
