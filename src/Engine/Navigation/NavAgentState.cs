using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Where an agent stands and what it walks along: written by <see cref="NavigationWorld"/> as it places, binds
/// and steps the agent; the agent itself only reads it, and sets or drops its destination through it.
/// </summary>
internal sealed class NavAgentState
{
    public bool Registered;
    public bool Listed;
    public bool Placed;
    public bool HasDestination;
    public Vector3 Destination;
    public int BoundVersion = -1;
    public FlowField? Field;
    public int Effective = -1;
    public bool Complete;
    public bool PathValid;
    public Vector3 Final;
    public int Waypoint = -1;
    public int LastCell = -1;
    public Vector3 Velocity;
    public Vector3 DesiredVelocity;
    public float Remaining;
    public Vector3 Position;
    public Vector3 SteeringTarget;

    public void SetDestination(Vector3 target)
    {
        Destination = target;
        HasDestination = true;
    }

    public void DropPath()
    {
        HasDestination = false;
        PathValid = false;
        Field = null;
    }
}

/// <summary>The floor cells an obstacle cuts and the footprint they were cut for, written by <see cref="NavigationWorld"/>.</summary>
internal sealed class ObstacleCut
{
    public bool Registered;
    public readonly List<int> Cells = new();
    // Footprint the cells were cut for: centre, unit right axis, half sizes.
    public float Cx, Cz, Rx, Rz, Hx, Hz;
    public bool HasFootprint;
}
