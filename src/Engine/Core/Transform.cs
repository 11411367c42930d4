/*
 * Stores each object's pose relative to its parent and works out world values by recursing up the
 * parent chain on every read. Nothing is cached, so moving a parent moves its descendants without
 * any update pass, at a cost that grows with depth. World setters go the other way, converting
 * through the parent's current pose into the local fields. Re-parenting edits both ends of the
 * link, the child's parent and the parent's child list, then bumps the stamps of the subtree and
 * lets the game object recompute its active flags.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

public enum Space { Self, World }

/// <summary>
/// Pose and place in the hierarchy. Y up, +Z forward, +X right, left-handed: a positive Y rotation turns
/// clockwise seen from above. World values are composed on demand from the parent chain.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    public Transform? Parent => _parent;

    /// <summary>Changes whenever this transform or one above it takes a new parent (for caches of what lies up the chain).</summary>
    internal int HierarchyStamp { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalised on every write so that repeated products, as in Rotate, do not drift away from
    /// unit length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// In a quaternion product the right factor applies first, so the local turn comes before the
    /// parent's. The setter solves parent * local = value for local by multiplying with the
    /// parent's inverse on the left.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => _localRotation = _parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles { get => Rotation.ToEuler(); set => Rotation = VectorMath.Euler(value); }
    public Vector3 LocalEulerAngles { get => _localRotation.ToEuler(); set => _localRotation = VectorMath.Euler(value); }

    /// <summary>Product of the scales up the chain; exact for unrotated or uniformly scaled chains.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward { get => Vector3.Transform(VectorMath.Forward, Rotation); set => Rotation = VectorMath.LookRotation(value, VectorMath.Up); }
    public Vector3 Right => Vector3.Transform(VectorMath.Right, Rotation);
    public Vector3 Up => Vector3.Transform(VectorMath.Up, Rotation);

    /// <summary>
    /// Scales, rotates, then offsets, and hands the result to the parent as a point in its space.
    /// With local position x = 1, scale 2 and no rotation, a root maps x = 3 to 1 + 3 * 2 = 7.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order: ancestors first, then offset, rotation and scale. In
    /// the same example 7 comes back as (7 - 1) / 2 = 3.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (row-vector convention of System.Numerics: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// An axis with a scale of almost zero gives 0 instead of infinity or NaN, which would
    /// otherwise spread into stored positions and scales.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // Position is in world space, so a Self delta is only rotated into it; scale does not
        // change the distance moved.
        if (space == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion r = VectorMath.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (space == Space.Self) LocalRotation = _localRotation * r;
        else Rotation = r * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // A zero-length axis cannot be normalised and would put NaN into the rotation.
        if (axis.LengthSquared() < 1e-12f) return;
        Quaternion r = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * r;
        else Rotation = r * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);
    public void LookAt(Vector3 worldPoint, Vector3 up) => Rotation = VectorMath.LookRotation(worldPoint - Position, up);
    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Re-parent as the last child. With <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        // Walking up from the new parent also catches parent == this. A cycle would leave Root and
        // the recursive world getters without an end.
        for (var t = parent; t != null; t = t.Parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        // Read before the link changes, because these getters go through the old parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        BumpHierarchy();
        if (worldPositionStays)
        {
            // The setters now convert through the new parent, so they must follow the relinking.
            // Scale has no world setter and is divided by hand: world scale 2 under a parent of
            // scale 4 becomes local 0.5.
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Comes last, since it can trigger activation callbacks, which should see the final parent
        // and pose.
        GameObject.OnParentChanged();
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The count is read after the removal, so the upper clamp means append: with three
        // siblings, int.MaxValue becomes index 2.
        _parent._children.Insert(Mathf.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only, and the first match is followed
        // without backtracking to a later sibling of the same name.
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Unlike SetParent, this keeps no world pose and leaves the active flags alone; its own
    /// children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        BumpHierarchy();
    }

    /// <summary>
    /// Descendants are bumped too, as their chain upwards has changed just as much.
    /// </summary>
    private void BumpHierarchy()
    {
        HierarchyStamp++;
        for (int i = 0; i < _children.Count; i++) _children[i].BumpHierarchy();
    }
}
