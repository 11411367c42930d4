/*
 * Moves the registered agents once per frame. AfterUpdate drops agents that have left, refreshes
 * the floor, sorts walking agents into buckets and then steps each one. StepAgent steers towards a
 * waypoint that UpdateWaypoint picks along the goal's distance field, limits the change of
 * velocity, adds the push from Separation and keeps the result on walkable cells. The per-agent
 * arrays share their index with _agents, so the list must be compacted before PrepareSeparation
 * and keep its order until the loop ends.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

// Agent steering once per frame: keeping a crowd apart, following the field and stepping over the floor.
public sealed partial class NavigationWorld
{
    /// <summary>
    /// Bounds the sight tests of one waypoint update, whatever the length of the path.
    /// </summary>
    private const int LookAhead = 12;

    // Separation: agents bucketed by position, rebuilt each frame.
    private int[] _bucketHead = Array.Empty<int>();
    /// <summary>
    /// Links agents of one bucket: _bucketHead holds the latest index put in, this array the one
    /// before it, and -1 ends the chain.
    /// </summary>
    private int[] _bucketNext = new int[64];
    /// <summary>
    /// Positions taken before anyone moves, so both agents of a pair measure the same gap whichever
    /// is stepped first. Entries are current only where _agentMoving is true.
    /// </summary>
    private Vector3[] _agentPos = new Vector3[64];
    private bool[] _agentMoving = new bool[64];
    private float _bucketSize = 1f;
    private int _bx, _bz;

    protected internal override void AfterUpdate()
    {
        // Compacts the list in place and in order. Listed is cleared only here, so until then a
        // removed agent is still known to occupy a slot.
        if (_removedAgents > 0)
        {
            int w = 0;
            for (int r = 0; r < _agents.Count; r++)
            {
                var a = _agents[r];
                if (a.State.Registered) _agents[w++] = a;
                else a.State.Listed = false;
            }
            _agents.RemoveRange(w, _agents.Count - w);
            _removedAgents = 0;
        }
        if (_agents.Count == 0) return;
        Refresh();
        var grid = _grid;
        if (grid == null) return;
        float dt = Runtime.Time.DeltaTimeScaled;
        PrepareSeparation(grid);
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.State.Registered || a.IsDoomed || a.IsDestroyed) continue;
            if (!a.State.Placed && !TryPlace(a, a.Transform.Position)) continue;
            StepAgent(grid, a, i, dt);
        }
    }

    private void PrepareSeparation(NavGrid grid)
    {
        int n = _agents.Count;
        if (_agentPos.Length < n)
        {
            // Growing at least to double keeps reallocation rare. Old contents need no copy,
            // because they are filled again below.
            int size = Math.Max(n, _agentPos.Length * 2);
            _agentPos = new Vector3[size];
            _agentMoving = new bool[size];
            _bucketNext = new int[size];
        }
        // The lower bound keeps the bucket size above zero even when nobody walks or radii are 0.
        float maxR = 0.1f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            // Only walking agents keep apart; one standing idle (a route probe) neither pushes nor is pushed.
            bool moving = a.State.Registered && a.State.Placed && a.UpdatePosition && a.State.HasDestination && !a.IsStopped && !a.IsDoomed && !a.IsDestroyed;
            _agentMoving[i] = moving;
            if (!moving) continue;
            _agentPos[i] = a.Transform.Position;
            maxR = MathF.Max(maxR, a.Radius);
        }
        // Two agents touch at most at the sum of their radii, which never exceeds this size, so
        // the surrounding 3 by 3 buckets hold every possible contact. Radii 0.3 and 0.5 reach 0.8
        // in buckets of 1.
        _bucketSize = maxR * 2f;
        _bx = Math.Clamp((int)MathF.Ceiling(grid.Nx * grid.Cell / _bucketSize) + 1, 1, 512);
        _bz = Math.Clamp((int)MathF.Ceiling(grid.Nz * grid.Cell / _bucketSize) + 1, 1, 512);
        int buckets = _bx * _bz;
        if (_bucketHead.Length < buckets) _bucketHead = new int[buckets];
        Array.Fill(_bucketHead, -1, 0, buckets);
        for (int i = 0; i < n; i++)
        {
            if (!_agentMoving[i]) continue;
            int b = Bucket(grid, _agentPos[i]);
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    private int Bucket(NavGrid grid, Vector3 p)
    {
        // Positions beyond the bucket range land in the border bucket instead of indexing outside
        // the array.
        int x = Math.Clamp((int)MathF.Floor((p.X - grid.X0) / _bucketSize), 0, _bx - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - grid.Z0) / _bucketSize), 0, _bz - 1);
        return z * _bx + x;
    }

    /// <summary>
    /// Sums the pushes that would part this agent from its overlapping neighbours. The result is a
    /// full correction, which StepAgent scales down to the frame.
    /// </summary>
    private Vector3 Separation(NavGrid grid, NavMeshAgent a, int index)
    {
        Vector3 p = _agentPos[index];
        int bxc = Math.Clamp((int)MathF.Floor((p.X - grid.X0) / _bucketSize), 0, _bx - 1);
        int bzc = Math.Clamp((int)MathF.Floor((p.Z - grid.Z0) / _bucketSize), 0, _bz - 1);
        float px = 0f, pz = 0f;
        for (int z = Math.Max(0, bzc - 1); z <= Math.Min(_bz - 1, bzc + 1); z++)
            for (int x = Math.Max(0, bxc - 1); x <= Math.Min(_bx - 1, bxc + 1); x++)
                for (int j = _bucketHead[z * _bx + x]; j >= 0; j = _bucketNext[j])
                {
                    if (j == index) continue;
                    var other = _agents[j];
                    float reach = a.Radius + other.Radius;
                    float dx = p.X - _agentPos[j].X, dz = p.Z - _agentPos[j].Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    // Without a usable direction the division below would fail or blow up.
                    if (d < 1e-4f)
                    {
                        // Agents on one spot part in opposite directions fixed by their order.
                        float angle = Math.Min(index, j) * 2.399963f;
                        float sign = index < j ? 1f : -1f;
                        px += MathF.Cos(angle) * sign * reach * 0.5f;
                        pz += MathF.Sin(angle) * sign * reach * 0.5f;
                        continue;
                    }
                    // Each agent takes half the overlap: with reach 1 and distance 0.6 the factor
                    // is 0.2 / 0.6, which moves it 0.2, and the other agent moves 0.2 the opposite
                    // way.
                    float push = (reach - d) * 0.5f / d;
                    px += dx * push;
                    pz += dz * push;
                }
        return new Vector3(px, 0f, pz);
    }

    private void StepAgent(NavGrid grid, NavMeshAgent a, int index, float dt)
    {
        var st = a.State;
        var t = a.Transform;
        // Something else moves this agent, so its state only mirrors the transform and reports no
        // velocity.
        if (!a.UpdatePosition)
        {
            st.Position = t.Position;
            st.Velocity = Vector3.Zero;
            st.DesiredVelocity = Vector3.Zero;
            return;
        }
        Vector3 p = t.Position;
        st.Position = p;
        bool walking = st.HasDestination && !a.IsStopped;
        // A stopped agent that still has velocity passes this test, so it can brake to rest.
        if (dt <= 0f || (!walking && st.Velocity == Vector3.Zero && !_agentMoving[index])) return;

        Vector3 desired = Vector3.Zero;
        Vector3 target = p;
        bool final = false;
        // A field may have been handed to another goal when the cache was full.
        if (walking && (st.BoundVersion != _version || (st.Field != null && (st.Field.Goal != st.Effective || st.Field.Version != _version)))) Bind(a);
        int cell = grid.CellAt(p.X, p.Z);
        bool escaping = false;
        if (walking && st.PathValid)
        {
            // An infinite distance also counts as cut off, since Next would lead nowhere from such
            // a cell.
            if (cell < 0 || !grid.Walkable(cell) || float.IsPositiveInfinity(st.Field!.Dist[cell]))
            {
                // Standing where the floor was cut away: step to the nearest open cell first.
                int open = grid.Nearest(p.X, p.Z, SampleDistance + grid.Cell * 4f, floorOnly: false);
                if (open >= 0)
                {
                    target = grid.Centre(open);
                    escaping = true;
                    // No real cell equals -1, so the first step back on the floor picks a new
                    // waypoint.
                    st.LastCell = -1;
                }
            }
            else
            {
                UpdateWaypoint(grid, a, p, cell);
                final = st.Waypoint == st.Effective;
                target = final ? st.Final : grid.Centre(st.Waypoint);
                // Off the last leg, the rest is the line to the waypoint, the field distance from
                // there and the offset from the end cell's centre to the true end: 0.7 + 3 + 0.2 =
                // 3.9.
                st.Remaining = final ? Flat(p, st.Final) : Flat(p, target) + st.Field.Dist[st.Waypoint] + Flat(grid.Centre(st.Effective), st.Final);
            }
            st.SteeringTarget = target;
            float toTarget = Flat(p, target);
            // Remaining is not updated while escaping, so it must not stop the agent there.
            bool arrived = !escaping && st.Remaining <= a.StoppingDistance + 1e-4f;
            if (!arrived && toTarget > 1e-5f)
            {
                float speed = a.Speed;
                // Caps the speed at what the acceleration can still stop in the distance left,
                // sqrt(2 * a * s): 8 over 1 unit allows 4.
                if (final && a.AutoBraking && a.Acceleration > 0f)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, st.Remaining - a.StoppingDistance)));
                desired = new Vector3((target.X - p.X) / toTarget * speed, 0f, (target.Z - p.Z) / toTarget * speed);
            }
        }
        st.DesiredVelocity = desired;
        // Acceleration limits speeding up, braking and turning alike: 8 at a step of 0.02 changes
        // the velocity by at most 0.16.
        Vector3 v = VectorMath.MoveTowards(st.Velocity, desired, MathF.Max(0f, a.Acceleration) * dt);
        Vector3 step = v * dt;
        if (final && desired != Vector3.Zero)
        {
            // Never run past the end of the path.
            float len = MathF.Sqrt(step.X * step.X + step.Z * step.Z), left = Flat(p, target);
            if (len > left) step *= left / len;
        }
        Vector3 sep = _agentMoving[index] ? Separation(grid, a, index) : Vector3.Zero;
        if (sep != Vector3.Zero)
        {
            // At rate 8 and a step of 0.02, 16% of the push is applied; the clamp keeps a long
            // frame from overshooting. The push goes into the step and not the velocity, so it
            // does not turn the agent.
            float k = Mathf.Clamp01(SeparationRate * dt);
            sep *= k;
            float limit = MathF.Max(a.Speed, 0.5f) * dt;
            float sl = sep.Length();
            if (sl > limit) sep *= limit / sl;
            step += sep;
        }

        float nx = p.X + step.X, nz = p.Z + step.Z;
        // An escaping agent starts on cells that are not open, where this test would hold it in
        // place. For the others, the blocked component of velocity is zeroed so that it does not
        // build up against the obstacle.
        if (!escaping && !grid.WalkableAt(nx, nz))
        {
            // Slide along blocked cells instead of entering them.
            if (grid.WalkableAt(nx, p.Z)) { nz = p.Z; v.Z = 0f; }
            else if (grid.WalkableAt(p.X, nz)) { nx = p.X; v.X = 0f; }
            else { nx = p.X; nz = p.Z; v = Vector3.Zero; }
        }
        st.Velocity = v;
        int newCell = grid.CellAt(nx, nz);
        // Off the grid there is no floor height to read, so the agent keeps its own.
        float y = newCell >= 0 ? grid.Height[newCell] + a.BaseOffset : p.Y;
        var np = new Vector3(nx, y, nz);
        st.Position = np;
        t.Position = np;

        // Below a speed of 0.01 the direction is too weak to face, so the agent keeps its
        // rotation.
        if (a.UpdateRotation && (v.X * v.X + v.Z * v.Z) > 1e-4f)
        {
            var look = VectorMath.LookRotation(new Vector3(v.X, 0f, v.Z));
            t.Rotation = VectorMath.RotateTowards(t.Rotation, look, a.AngularSpeed * dt);
        }
    }

    /// <summary>
    /// Chooses the farthest cell down the field that is in straight view, so agents cut corners
    /// instead of walking from centre to centre. If not even the next cell is visible, the waypoint
    /// is the agent's own cell, and it walks to that centre first.
    /// </summary>
    private static void UpdateWaypoint(NavGrid grid, NavMeshAgent a, Vector3 p, int cell)
    {
        var st = a.State;
        var field = st.Field!;
        // The end cell is left out, because its target is Final and not the centre.
        bool reached = st.Waypoint >= 0 && st.Waypoint != st.Effective && Flat(p, grid.Centre(st.Waypoint)) < grid.Cell * 0.5f;
        // Sight tests are spent only on entering another cell or reaching the waypoint.
        if (cell == st.LastCell && st.Waypoint >= 0 && !reached) return;
        int w = cell;
        // A waypoint nearer the goal and still in view is the new starting point, so the search
        // can extend beyond LookAhead cells from the agent over several updates.
        if (st.Waypoint >= 0 && st.Waypoint != cell && field.Dist[st.Waypoint] < field.Dist[cell])
        {
            Vector3 c = st.Waypoint == st.Effective ? st.Final : grid.Centre(st.Waypoint);
            if (grid.LineOfSight(p.X, p.Z, c.X, c.Z)) w = st.Waypoint;
        }
        for (int k = 0; k < LookAhead; k++)
        {
            int n = field.Next[w];
            if (n < 0) break;
            Vector3 q = n == st.Effective ? st.Final : grid.Centre(n);
            if (!grid.LineOfSight(p.X, p.Z, q.X, q.Z)) break;
            w = n;
        }
        st.Waypoint = w;
        st.LastCell = cell;
    }
}
