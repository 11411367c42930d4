using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Walks its object over the floor to a destination. Agents move after Update, once per frame, on scaled
/// frame time: they follow the shared distance field of their goal, accelerate and brake, turn towards where
/// they go, and push each other lightly apart so a crowd does not stack. A destination that cannot be reached
/// sends the agent to the reachable floor point closest to it (status partial).
///
/// Enabling places the agent on the floor at its object's position; disabling drops its destination, and a
/// destination set while disabled is ignored. With <see cref="UpdatePosition"/> off the agent leaves its
/// object alone and stands still (velocity zero) wherever the object is; it walks on from there when the
/// switch comes back on.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private NavigationWorld? _world;
    // Walking state: the navigation world writes it; the agent only sets or drops its destination.
    internal NavAgentState State { get; } = new();

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Units per second squared, for speeding up, slowing down and changing direction.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second the object turns towards its heading.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>Distance from the destination at which the agent stops.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Slow down before the end of the path so as to stop there.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Half width of the agent for keeping neighbours apart.</summary>
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>Height of the object's pivot above the floor.</summary>
    public float BaseOffset { get; set; }
    /// <summary>When off, the agent does not move its object and stands still.</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>When off, the agent does not turn its object.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Brake and hold, keeping the destination.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The destination last set while enabled.</summary>
    public Vector3 Destination
    {
        get => State.HasDestination ? State.Destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>A path to a destination is known (complete or partial).</summary>
    public bool HasPath => State.Registered && State.HasDestination && State.PathValid;
    /// <summary>Paths are worked out at once; never pending.</summary>
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => HasPath ? (State.Complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial) : NavMeshPathStatus.PathInvalid;
    /// <summary>Walking distance left to the end of the path (0 without a path).</summary>
    public float RemainingDistance => HasPath ? State.Remaining : 0f;
    public Vector3 Velocity => State.Registered ? State.Velocity : Vector3.Zero;
    public Vector3 DesiredVelocity => State.Registered ? State.DesiredVelocity : Vector3.Zero;
    /// <summary>Where the agent stands on the floor.</summary>
    public Vector3 NextPosition => State.Placed ? State.Position : Transform.Position;
    /// <summary>The point the agent is heading for now.</summary>
    public Vector3 SteeringTarget => HasPath ? State.SteeringTarget : NextPosition;
    public bool IsOnNavMesh => State.Registered && State.Placed;

    /// <summary>
    /// Head for <paramref name="target"/>. Ignored (false) while the agent is disabled or its object
    /// inactive. True when the agent stands on the floor and has a path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!State.Registered || _world == null) return false;
        State.SetDestination(target);
        return _world.OnDestinationSet(this);
    }

    public void ResetPath()
    {
        State.DropPath();
    }

    /// <summary>Move to a floor point at once, keeping the destination; false when the point is off the floor.</summary>
    public bool Warp(Vector3 position) => State.Registered && _world != null && _world.Warp(this, position);

    /// <summary>A path from where the agent stands to <paramref name="target"/>.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        var world = _world ?? EngineRuntime.Current.GetModule<NavigationWorld>();
        return world.CalculatePath(NextPosition, target, path);
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            _world ??= EngineRuntime.Current.GetModule<NavigationWorld>();
            _world.AddAgent(this);
        }
        else _world?.RemoveAgent(this);
    }

    internal override void OnRemoved() => _world?.RemoveAgent(this);
}
