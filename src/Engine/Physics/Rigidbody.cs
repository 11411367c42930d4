using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// A body: the shapes on its object and below it move with it. A dynamic body is moved by its velocity and
/// gravity in the fixed step and pushed out of solid shapes; a kinematic one moves only when its transform is
/// moved, ignores velocity and gravity, and pushes dynamic bodies aside. Bodies never turn on their own.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    internal PhysicsWorld? World { get; private set; }
    internal bool InWorld { get; set; }
    internal bool Listed { get; set; }
    internal Vector3 Acceleration { get; set; }
    internal List<int> Shapes { get; } = new(2);

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Shares the push-out between two dynamic bodies; a heavier body moves less.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>Moves the body's transform at once (no sweep).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: Acceleration += force / _mass; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            default: Velocity += force; break;
        }
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            World ??= EngineRuntime.Current.GetModule<PhysicsWorld>();
            World.AddBody(this);
        }
        else World?.RemoveBody(this);
    }

    internal override void OnAttached() => Interlocked.Increment(ref _presence);

    internal override void OnRemoved()
    {
        Interlocked.Increment(ref _presence);
        World?.RemoveBody(this);
    }

    private static int _presence;

    /// <summary>Changes whenever a body is added to or removed from any object, so shapes know to look for theirs again.</summary>
    internal static int PresenceStamp => Volatile.Read(ref _presence);
}
