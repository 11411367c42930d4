/*
 * Joins agents to the navigation world, stands them on walkable cells and ties them to the
 * distance field of their goal. Joining, setting a destination and warping each call Refresh
 * first, then TryPlace where a position is needed, and the last two go on to Bind. The results
 * live in the agent's state, which its public properties read. Bind needs a position in that
 * state, so placing has to come before it.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

// Agents joining and leaving, placed on the floor and bound to the field of their goal.
public sealed partial class NavigationWorld
{
    private readonly List<NavMeshAgent> _agents = new();
    /// <summary>
    /// Entries of _agents whose agent has left: RemoveAgent leaves them listed and only counts them
    /// here.
    /// </summary>
    private int _removedAgents;

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.State.Registered) return;
        a.State.Registered = true;
        a.State.Placed = false;
        a.State.HasDestination = false;
        a.State.PathValid = false;
        a.State.Velocity = Vector3.Zero;
        a.State.DesiredVelocity = Vector3.Zero;
        a.State.BoundVersion = -1;
        // An agent that left and returns while still listed keeps its slot, so only the count is
        // taken back; inserting it again would list it twice.
        if (a.State.Listed) _removedAgents--;
        else
        {
            a.State.Listed = true;
            // Searching from the end keeps creation order: with orders 3, 7, 9 listed, 8 goes in
            // at index 2.
            int i = _agents.Count;
            while (i > 0 && _agents[i - 1].CreationOrder > a.CreationOrder) i--;
            _agents.Insert(i, a);
        }
        Refresh();
        // May fail with no floor in reach; the agent then stays registered but unplaced, and
        // OnDestinationSet tries again.
        TryPlace(a, a.Transform.Position);
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        if (!a.State.Registered) return;
        a.State.Registered = false;
        a.State.Placed = false;
        a.State.DropPath();
        a.State.Velocity = Vector3.Zero;
        a.State.DesiredVelocity = Vector3.Zero;
        _removedAgents++;
    }

    private bool TryPlace(NavMeshAgent a, Vector3 at)
    {
        var grid = _grid;
        if (grid == null) return false;
        int c = grid.Nearest(at.X, at.Z, SampleDistance, floorOnly: false);
        if (c < 0) return false;
        // A point already in the chosen cell keeps its exact x and z; otherwise it moves just
        // inside that cell's edge.
        Vector3 p = grid.CellAt(at.X, at.Z) == c ? new Vector3(at.X, grid.Height[c], at.Z) : grid.ClampIntoCell(c, at.X, at.Z);
        p.Y += a.BaseOffset;
        a.State.Position = p;
        a.State.Placed = true;
        a.State.BoundVersion = -1;
        // With no waypoint left, the next Bind cannot carry over one chosen from the old position.
        a.State.Waypoint = -1;
        a.State.LastCell = -1;
        if (a.UpdatePosition) a.Transform.Position = p;
        return true;
    }

    internal bool OnDestinationSet(NavMeshAgent a)
    {
        Refresh();
        if (!a.State.Placed && !TryPlace(a, a.Transform.Position)) { a.State.PathValid = false; return false; }
        // The object may have been moved from outside, so the path starts where it is now.
        if (!a.UpdatePosition) a.State.Position = a.Transform.Position;
        Bind(a);
        return a.State.PathValid;
    }

    internal bool Warp(NavMeshAgent a, Vector3 position)
    {
        Refresh();
        // TryPlace writes nothing when it fails, so the agent keeps its place and path.
        if (!TryPlace(a, position)) return false;
        a.State.Velocity = Vector3.Zero;
        if (a.State.HasDestination) Bind(a);
        return true;
    }

    /// <summary>Tie the agent to the field of its goal for the current version.</summary>
    private void Bind(NavMeshAgent a)
    {
        var st = a.State;
        var oldField = st.Field;
        // Read before the resets below, for the reuse test at the end.
        int oldEffective = st.Effective, oldWp = st.Waypoint, oldLastCell = st.LastCell;
        st.BoundVersion = _version;
        st.Waypoint = -1;
        st.LastCell = -1;
        st.PathValid = false;
        var grid = _grid;
        if (grid == null || !st.HasDestination) return;
        Vector3 p = st.Position;
        // Reaches two cells beyond SampleDistance: 1.5 for a distance of 1 and cells of 0.25.
        int c = grid.Nearest(p.X, p.Z, SampleDistance + grid.Cell * 2f, floorOnly: false);
        if (c < 0) return;
        var goal = Resolve(grid, st.Destination, c);
        if (goal.Field == null) return;
        st.Field = goal.Field;
        st.Effective = goal.Effective;
        st.Complete = goal.Complete;
        st.Final = goal.Final;
        st.Final.Y += a.BaseOffset;
        // An infinite distance means the goal cell cannot be reached from cell c.
        st.PathValid = !float.IsPositiveInfinity(st.Field.Dist[c]);
        st.Remaining = EstimateRemaining(grid, a, p, c);
        st.SteeringTarget = st.Final;
        // Same goal as before (the cut changed a little, or the destination was set again): the waypoint
        // ahead still serves while it is open, nearer the goal and in view, so a crowd does not look ahead
        // all at once whenever a ghost moves.
        if (st.PathValid && oldField == st.Field && oldEffective == st.Effective && oldWp >= 0 && grid.Walkable(oldWp)
            && st.Field.Dist[oldWp] < st.Field.Dist[c])
        {
            // In the goal cell the agent heads for the exact end point, not the centre.
            Vector3 w = oldWp == st.Effective ? st.Final : grid.Centre(oldWp);
            if (grid.LineOfSight(p.X, p.Z, w.X, w.Z))
            {
                st.Waypoint = oldWp;
                st.LastCell = oldLastCell;
            }
        }
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float EstimateRemaining(NavGrid grid, NavMeshAgent a, Vector3 p, int cell)
    {
        var st = a.State;
        if (cell == st.Effective) return Flat(p, st.Final);
        // To the own cell's centre, along the field, then from the goal cell's centre to the end:
        // 0.1 + 3 + 0.05 gives 3.15.
        return Flat(p, grid.Centre(cell)) + st.Field!.Dist[cell] + Flat(grid.Centre(st.Effective), st.Final);
    }
}
