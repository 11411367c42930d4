using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// A collision shape on its object. Live (enabled, on an active object) shapes take part in contacts and
/// queries; a trigger reports overlaps and never pushes. The object's transform places the shape: position,
/// rotation and scale, each kind saying how scale applies. The object carries the shape's tag and layer.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    internal PhysicsWorld? World { get; private set; }
    internal bool InWorld { get; set; }
    internal bool Listed { get; set; }
    internal long Incarnation { get; set; }
    internal int SnapIndex { get; set; } = -1;

    /// <summary>Reports overlaps (trigger callbacks) instead of solid contacts; never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre in the object's local space (scaled and turned with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The body this shape moves with: the first body on its own object or up its parents.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Looked up again only when a body came or went somewhere or this object's chain of parents changed:
            // the fixed step asks for every shape on every step.
            var transform = Transform;
            int presence = Rigidbody.PresenceStamp, hierarchy = transform.HierarchyStamp;
            if (_bodyKnown && presence == _bodyPresence && hierarchy == _bodyHierarchy) return _body;
            _body = FindBody(transform);
            _bodyPresence = presence;
            _bodyHierarchy = hierarchy;
            _bodyKnown = true;
            return _body;
        }
    }

    private Rigidbody? _body;
    private int _bodyPresence, _bodyHierarchy;
    private bool _bodyKnown;

    private static Rigidbody? FindBody(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>World bounding box at the transform's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of this shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ComputeShape(out var s);
        return ShapeMath.ClosestPoint(s, point);
    }

    /// <summary>This shape alone against a ray, at the transform's current pose (enabled or not).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f)) return false;
        ComputeShape(out var s);
        if (!ShapeMath.Ray(s, ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(this, ray.GetPoint(t), n, t);
        return true;
    }

    internal abstract void ComputeShape(out WorldShape shape);

    // Which contact callbacks the behaviours on this object and its body's object take, kept until either
    // component list changes.
    private ContactCallbacks _rxMask;
    private int _rxStamp = -1, _rxBodyStamp = -1;
    private Rigidbody? _rxBody;

    internal ContactCallbacks ReceiverMask(Rigidbody? body)
    {
        var go = GameObject;
        var bodyObject = body != null && body.AttachedTo != AttachedTo ? body.GameObject : null;
        int bodyStamp = bodyObject?.ComponentsStamp ?? -1;
        if (_rxStamp == go.ComponentsStamp && _rxBody == body && _rxBodyStamp == bodyStamp) return _rxMask;
        var mask = ContactCallbacks.None;
        var own = go.ComponentList;
        for (int i = 0; i < own.Count; i++) if (own[i] is Behaviour b) mask |= b.ContactMask;
        if (bodyObject != null)
        {
            var bodyComps = bodyObject.ComponentList;
            for (int i = 0; i < bodyComps.Count; i++) if (bodyComps[i] is Behaviour b) mask |= b.ContactMask;
        }
        _rxMask = mask;
        _rxStamp = go.ComponentsStamp;
        _rxBody = body;
        _rxBodyStamp = bodyStamp;
        return mask;
    }

    /// <summary>A size changed: queries see it at once.</summary>
    protected void Changed() => World?.MarkDirty();

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            World ??= EngineRuntime.Current.GetModule<PhysicsWorld>();
            World.AddCollider(this);
        }
        else World?.RemoveCollider(this);
    }

    internal override void OnRemoved() => World?.RemoveCollider(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>An oriented box. Size is scaled by the transform's scale axis by axis and turned with its rotation.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); Changed(); }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        shape = WorldShape.Box(t.TransformPoint(Center), _size * Vector3.Abs(t.LossyScale) * 0.5f, t.Rotation);
    }
}

/// <summary>A sphere. The radius may change at any time; it is scaled by the largest component of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); Changed(); }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        shape = WorldShape.Sphere(t.TransformPoint(Center), _radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule along one local axis: Height is its whole length, caps included. The height is scaled by the
/// transform's scale along that axis, the radius by the larger of the two other scale components.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius { get => _radius; set { _radius = MathF.Abs(value); Changed(); } }
    public float Height { get => _height; set { _height = MathF.Abs(value); Changed(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        Vector3 axis;
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = Vector3.UnitX; along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = Vector3.UnitZ; along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); break;
        }
        float r = _radius * across;
        float half = MathF.Max(0f, _height * along * 0.5f - r);
        Vector3 c = t.TransformPoint(Center);
        Vector3 dir = Vector3.Transform(axis, t.Rotation);
        shape = WorldShape.Capsule(c - dir * half, c + dir * half, r);
    }
}
