/*
 * Exercises NavMeshAgent in a simulated world without a window: reaching goals, steering round
 * obstacles, crowding, warping and being switched off. A test builds a floor, places agents with
 * Agent, gives them a destination and steps the host, then checks where they stand. Floor and
 * agents are reached through static calls, so a host has to exist before either is made. Step
 * limits bound the waiting, so a stuck agent fails its test instead of hanging it.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Navigation;

using Navigation = KitchenSiege.Engine.Navigation;

public class AgentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a new host; the
    /// test of an agent without a floor depends on that.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private static NavMeshAgent Agent(string name, Vector3 at, float speed = 3.5f)
    {
        var go = GameObject.Create(name, at);
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        return a;
    }

    /// <summary>
    /// Leaves out Y, so a difference in floor height does not count as distance from the goal.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_walks_to_its_goal_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        Level.TwoRooms();
        var agent = Agent("enemy", Level.P(1, 1));
        agent.StoppingDistance = stoppingDistance;
        var goal = Level.P(15, 5);
        Assert.True(agent.SetDestination(goal));
        // Read before any step, so SetDestination itself must have worked out the path.
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // Both conditions are needed: an agent can be within range while still moving, and one
        // that has not yet set off is also slow.
        Assert.True(_host.StepUntil(() => agent.RemainingDistance <= stoppingDistance + 0.01f && agent.Velocity.Length() < 0.05f, 1200));
        float d = FlatDistance(agent.Transform.Position, goal);
        // A stopping distance of 2 accepts 1.7 to 2.05: a little overshoot while braking is
        // allowed, stopping short hardly at all. At 0 the lower bound is negative and has no
        // effect.
        Assert.InRange(d, stoppingDistance - 0.3f, stoppingDistance + 0.05f);
        _host.Step(30);
        Assert.InRange(FlatDistance(agent.Transform.Position, goal), stoppingDistance - 0.35f, stoppingDistance + 0.05f);
    }

    [Fact]
    public void A_walking_agent_stays_on_walkable_floor_reports_its_velocity_and_faces_its_heading()
    {
        Level.TwoRooms();
        var agent = Agent("enemy", Level.P(1, 5), speed: 2f);
        agent.AngularSpeed = 720f;
        agent.SetDestination(Level.P(15, 1));
        float topSpeed = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            _host.Step();
            Assert.True(Navigation.IsWalkable(agent.Transform.Position), $"frame {frame}: {agent.Transform.Position}");
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            // Heading is compared only at a good pace, because normalising a velocity near zero
            // gives no usable direction. A dot product above 0.9 means within about 26 degrees.
            if (agent.Velocity.Length() > 1.5f)
            {
                var facing = agent.Transform.Forward;
                Assert.True(Vector3.Dot(Vector3.Normalize(agent.Velocity), facing) > 0.9f, $"frame {frame}: faces {facing}, goes {agent.Velocity}");
            }
        }
        // The agent must reach its full speed of 2 and never exceed it by more than rounding.
        Assert.InRange(topSpeed, 1.95f, 2.001f);
        Assert.True(FlatDistance(agent.Transform.Position, Level.P(15, 1)) < 0.05f);
    }

    [Fact]
    public void With_position_updates_off_the_agent_freezes_and_walks_on_when_they_return()
    {
        Level.TwoRooms();
        var agent = Agent("enemy", Level.P(1, 3));
        agent.SetDestination(Level.P(15, 3));
        _host.Step(20);
        agent.UpdatePosition = false;
        var held = agent.Transform.Position;
        // Even a new destination must not move the agent while updates are off, and it is this
        // request that it follows once they return.
        agent.SetDestination(Level.P(15, 3));
        _host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.UpdatePosition = true;
        _host.Step(30);
        Assert.True(agent.Transform.Position.X > held.X + 0.5f);
    }

    [Fact]
    public void Enabling_places_the_agent_on_the_floor_and_a_disabled_agent_ignores_destinations()
    {
        Navigation.BuildFloor(new[] { new Rect(0, 0, 10, 10) }, height: 0.5f);
        // Starts 3.5 above the floor and 0.4 outside its edge; adding the component enables the
        // agent, which must move it onto the floor at once, before any step.
        var go = GameObject.Create("enemy", new Vector3(3, 4, -0.4f), null);
        var agent = go.AddComponent<NavMeshAgent>();
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0.5f, go.Transform.Position.Y);
        Assert.InRange(go.Transform.Position.Z, 0f, 0.25f);

        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(8, 0, 8)));
        agent.Enabled = true;
        // The destination refused while disabled must not come to life on enabling, so the agent
        // stands still in the steps below.
        Assert.False(agent.HasPath);
        var before = go.Transform.Position;
        _host.Step(30);
        Assert.Equal(before, go.Transform.Position);
    }

    [Fact]
    public void An_agent_off_the_floor_is_not_placed_until_a_floor_comes()
    {
        var agent = Agent("enemy", Level.P(3, 3));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Level.P(5, 5)));
        Navigation.BuildFloor(new[] { new Rect(0, 0, 10, 10) });
        // The agent looks for a floor again as the host steps; after one step it is placed and
        // accepts the destination it refused before.
        _host.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(Level.P(5, 5)));
        Assert.True(_host.StepUntil(() => FlatDistance(agent.Transform.Position, Level.P(5, 5)) < 0.05f, 300));
    }

    [Fact]
    public void An_agent_whose_goal_is_cut_off_walks_to_the_closest_reachable_point()
    {
        Level.TwoRooms();
        // Covers x 7.5 to 8.5 over the full width of the corridor, so the agent coming from the
        // left should end just short of 7.5.
        Level.Obstacle("ghost", new Vector3(8, 0, 3), Vector3.One);
        var agent = Agent("enemy", Level.P(1, 3));
        agent.SetDestination(Level.P(15, 3));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        _host.StepSeconds(8f);
        Assert.InRange(agent.Transform.Position.X, 7f, 7.5f);
        Assert.True(agent.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Walking_agents_go_around_an_obstacle_dropped_in_their_way()
    {
        Navigation.BuildFloor(new[] { new Rect(0, 0, 20, 10) });
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 5; i++)
        {
            var a = Agent("e" + i, Level.P(1, 3 + i));
            a.SetDestination(Level.P(19, 5));
            agents.Add(a);
        }
        _host.Step(30);
        // Spans z 1 to 9 of a floor 10 deep, leaving a gap one unit wide at either end, and lands
        // after the agents have planned a straight way through.
        Level.Obstacle("wall", new Vector3(10, 0, 5), new Vector3(1, 1, 8));
        for (int frame = 0; frame < 900; frame++)
        {
            _host.Step();
            foreach (var a in agents)
                Assert.True(Navigation.IsWalkable(a.Transform.Position), $"{a.Name} on frame {frame} at {a.Transform.Position}");
        }
        // Looser than for a lone agent, since five of them share one goal and need room around it.
        foreach (var a in agents) Assert.True(FlatDistance(a.Transform.Position, Level.P(19, 5)) < 1.5f, $"{a.Name} at {a.Transform.Position}");
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.2f)]
    public void An_agent_steers_round_a_wall_dropped_just_ahead_of_it(float ahead)
    {
        Navigation.BuildFloor(new[] { new Rect(0, 0, 20, 10) });
        var agent = Agent("enemy", Level.P(1, 5), speed: 2f);
        agent.SetDestination(Level.P(19, 5));
        _host.Step(60);
        // The wall is placed from where the agent is now. It is half a unit thick, so with ahead =
        // 0.6 its near face is just 0.35 away. It spans z 1 to 7, which leaves a way round at both
        // ends.
        var at = agent.Transform.Position;
        // Across its way, between it and the point it was heading for.
        Level.Obstacle("wall", new Vector3(at.X + ahead, 0, 4), new Vector3(0.5f, 1, 6));
        Assert.True(_host.StepUntil(() => FlatDistance(agent.Transform.Position, Level.P(19, 5)) < 0.05f, 900), $"stuck at {agent.Transform.Position}");
    }

    [Fact]
    public void A_crowd_sent_from_one_spot_spreads_out_instead_of_stacking()
    {
        Navigation.BuildFloor(new[] { new Rect(0, 0, 30, 30) });
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++)
        {
            var a = Agent("e" + i, Level.P(5, 15));
            a.Radius = 0.4f;
            a.SetDestination(Level.P(25, 15));
            crowd.Add(a);
        }
        _host.StepSeconds(2f);
        float closest = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
                closest = MathF.Min(closest, FlatDistance(crowd[i].Transform.Position, crowd[j].Transform.Position));
        // Less than the 0.8 of two radii, so agents may overlap somewhat; what must not happen is
        // that they stay piled on the spot they all started from.
        Assert.True(closest > 0.2f, $"closest pair {closest}");
        Assert.True(_host.StepUntil(() => crowd.All(a => FlatDistance(a.Transform.Position, Level.P(25, 15)) < 3f), 1200));
    }

    private static Vector3[] RunCrowd()
    {
        var host = new HeadlessHost();
        Level.TwoRooms();
        Level.Obstacle("crate", new Vector3(3, 0, 3), Vector3.One);
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 12; i++)
        {
            // The remainder is taken before the multiplication, so x is 1, 1.1 or 1.2 and z runs
            // from 1 to 4. As 3 and 4 share no factor, the 12 agents get 12 different starts; i =
            // 7 gives (1.1, 4).
            var a = Agent("e" + i, Level.P(1 + i % 3 * 0.1f, 1 + i % 4));
            a.SetDestination(Level.P(15, 3));
            crowd.Add(a);
        }
        host.StepSeconds(3f);
        return crowd.Select(a => a.Transform.Position).ToArray();
    }

    [Fact]
    public void The_same_crowd_walks_the_same_way_run_after_run()
    {
        var first = RunCrowd();
        var second = RunCrowd();
        // Compares the positions exactly, without tolerance, so any dependence on timing, chance
        // or unordered iteration that shifts an agent would show.
        Assert.Equal(first, second);
    }

    [Fact]
    public void An_agent_can_work_out_a_path_from_where_it_stands()
    {
        Level.TwoRooms();
        var probe = Agent("probe", Level.P(1, 3));
        var path = new NavMeshPath();
        Assert.True(probe.CalculatePath(Level.P(15, 3), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Closes the corridor from x 6.5 to 7.5; the next query must see it without a step
        // between.
        var ghost = Level.Obstacle("ghost", new Vector3(7, 0, 3), Vector3.One);
        probe.CalculatePath(Level.P(15, 3), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        _ = ghost;
        // The probe itself never moves.
        _host.Step(20);
        Assert.Equal(Level.P(1, 3), probe.Transform.Position);
    }

    [Fact]
    public void Warp_moves_the_agent_at_once_and_keeps_its_destination()
    {
        Level.TwoRooms();
        var agent = Agent("enemy", Level.P(1, 3));
        agent.SetDestination(Level.P(15, 3));
        Assert.True(agent.Warp(Level.P(12, 3)));
        Assert.Equal(Level.P(12, 3), agent.Transform.Position);
        Assert.True(agent.RemainingDistance < 3.5f);
        // (8, 9) lies far from the floor. The refused warp must leave the agent and its
        // destination as they were, which the walk to the goal then confirms.
        Assert.False(agent.Warp(Level.P(8, 9)));
        Assert.True(_host.StepUntil(() => FlatDistance(agent.Transform.Position, Level.P(15, 3)) < 0.05f, 300));
    }
}
