/*
 * Checks path queries on the navigation floor: their status, their corners, and how obstacles,
 * scenes and floor sources change the result. Level supplies the shared two-room floor, obstacles
 * and flat points, which other navigation tests use as well. PathTests builds a floor, moves or
 * switches obstacles and queries again, mostly without stepping the host, because a change has to
 * count from the next query on. The host must exist before the static Navigation calls, which act
 * on its world.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Navigation;

using Navigation = KitchenSiege.Engine.Navigation;

internal static class Level
{
    /// <summary>
    /// The yaw is in degrees about the vertical axis. Size is set after the component is added, so
    /// the obstacle must follow later changes to its size as well as to its transform.
    /// </summary>
    public static NavMeshObstacle Obstacle(string name, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var go = GameObject.Create(name, at);
        go.Transform.Rotation = VectorMath.Euler(0, yaw, 0);
        var o = go.AddComponent<NavMeshObstacle>();
        o.Size = size;
        return o;
    }

    /// <summary>Two 6 x 6 rooms joined by a corridor one unit wide and four long: x from 0 to 16, z from 0 to 6.</summary>
    public static void TwoRooms()
        => Navigation.BuildFloor(new[] { new Rect(0, 0, 6, 6), new Rect(6, 2.5f, 4, 1), new Rect(10, 0, 6, 6) });

    public static Vector3 P(float x, float z) => new(x, 0, z);
}

public class PathTests
{
    private readonly HeadlessHost _host = new();
    private readonly NavMeshPath _path = new();

    private static void AssertWalkableLegs(NavMeshPath path)
    {
        // Starts at the second corner, as each leg needs the one before it; a path with fewer than
        // two corners passes without a check.
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(Navigation.LineOfSight(path.Corners[i - 1], path.Corners[i]), $"leg {i - 1}->{i} crosses blocked floor");
    }

    /// <summary>
    /// Ends that lie off the floor decide the outcome. Half a unit outside, as at (16.5, 3) or (3,
    /// -0.5), still snaps to the floor; (8, 5), 1.5 units from the corridor's edge, does not and
    /// makes the path invalid. The reach therefore lies between those two distances.
    /// </summary>
    public static IEnumerable<object[]> Queries => new[]
    {
        // from, to, status, returned value
        new object[] { Level.P(1, 1), Level.P(15, 5), NavMeshPathStatus.PathComplete, true },
        new object[] { Level.P(-5, 1), Level.P(15, 5), NavMeshPathStatus.PathInvalid, false },
        new object[] { Level.P(1, 1), Level.P(30, 5), NavMeshPathStatus.PathInvalid, false },
        new object[] { Level.P(1, 1), Level.P(8, 5), NavMeshPathStatus.PathInvalid, false },
        new object[] { Level.P(1, 1), Level.P(16.5f, 3), NavMeshPathStatus.PathComplete, true },
        new object[] { Level.P(3, -0.5f), Level.P(3, 3), NavMeshPathStatus.PathComplete, true },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Path_status_follows_where_start_and_goal_lie(Vector3 from, Vector3 to, NavMeshPathStatus status, bool result)
    {
        Level.TwoRooms();
        Assert.Equal(result, Navigation.CalculatePath(from, to, _path));
        Assert.Equal(status, _path.Status);
        if (status == NavMeshPathStatus.PathInvalid) Assert.Equal(0, _path.CornerCount);
        else
        {
            AssertWalkableLegs(_path);
            Assert.True(Navigation.IsWalkable(_path.Corners[^1]), "the path ends on the floor");
        }
    }

    [Fact]
    public void A_path_between_the_rooms_bends_only_at_the_corridor_ends()
    {
        Level.TwoRooms();
        // Both ends lie at z 0.5, below the corridor's lower edge at 2.5, so the tightest route
        // turns at (6, 2.5) and (10, 2.5) and has four corners; the range below allows one more or
        // less.
        Assert.True(Navigation.CalculatePath(Level.P(1, 0.5f), Level.P(15, 0.5f), _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        Assert.Equal(Level.P(1, 0.5f), _path.Corners[0]);
        Assert.Equal(Level.P(15, 0.5f), _path.Corners[^1]);
        Assert.InRange(_path.CornerCount, 3, 5);
        AssertWalkableLegs(_path);
        // Close to the straight route through the corridor mouths.
        float ideal = Vector3.Distance(Level.P(1, 0.5f), Level.P(6, 2.5f)) + 4f + Vector3.Distance(Level.P(10, 2.5f), Level.P(15, 0.5f));
        // The ideal is about 5.39 + 4 + 5.39 = 14.77. The lower margin covers rounding, the upper
        // one a route that keeps to cells instead of the exact edges.
        Assert.InRange(_path.Length, ideal - 0.01f, ideal + 0.6f);
    }

    [Fact]
    public void A_ghost_that_closes_the_only_corridor_makes_the_route_partial_at_once()
    {
        Level.TwoRooms();
        var from = Level.P(1, 3);
        var to = Level.P(15, 3);
        Assert.True(Navigation.CalculatePath(from, to, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);

        // One unit wide, like the corridor, so it blocks x 7.5 to 8.5 completely.
        var ghost = Level.Obstacle("ghost", new Vector3(8, 0, 3), Vector3.One);
        Navigation.CalculatePath(from, to, _path);
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        // The partial path ends where the corridor is cut, the reachable point closest to the goal.
        Assert.InRange(_path.Corners[^1].X, 7f, 7.5f);
        AssertWalkableLegs(_path);

        // Dragged aside within the frame: the next query sees the corridor open again.
        ghost.Transform.Position = new Vector3(3, 0, 5);
        Navigation.CalculatePath(from, to, _path);
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);

        ghost.Transform.Position = new Vector3(9, 0, 3);
        Navigation.CalculatePath(from, to, _path);
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        ghost.Enabled = false;
        Navigation.CalculatePath(from, to, _path);
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        // Switched on again so that the ghost is cutting the corridor when it is destroyed;
        // otherwise the open route at the end would prove nothing.
        ghost.Enabled = true;
        EngineObject.Destroy(ghost.GameObject);
        // Unlike the moves above, the destruction is given a step before the next query.
        _host.Step();
        Navigation.CalculatePath(from, to, _path);
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
    }

    [Fact]
    public void A_ghost_nudged_within_the_cells_it_covers_changes_nothing_and_one_moved_onto_new_cells_does()
    {
        Navigation.BuildFloor(new[] { new Rect(0, 0, 10, 10) });
        var world = _host.Runtime.GetModule<NavigationWorld>();
        // One unit wide: it covers the four cells whose centres lie within half a unit of its own centre.
        var ghost = Level.Obstacle("ghost", new Vector3(5, 0, 5), Vector3.One);
        // No step follows the moves below, so reading Version must itself take account of them.
        int version = world.Version;
        // With four cells to the unit, the covered centres are 4.625 to 5.375. At 5.1 the ghost
        // spans 4.6 to 5.6 and at 4.9 it spans 4.4 to 5.4, which takes in the same four.
        foreach (var nudge in new[] { 0.05f, 0.1f, -0.1f })
        {
            ghost.Transform.Position = new Vector3(5 + nudge, 0, 5);
            Assert.Equal(version, world.Version);
        }
        // Now it spans 4.7 to 5.7: the cell centred on 4.625 is freed and the one on 5.625, which
        // holds the point 5.6, is blocked.
        ghost.Transform.Position = new Vector3(5.2f, 0, 5);
        Assert.NotEqual(version, world.Version);
        Assert.False(Navigation.IsWalkable(Level.P(5.6f, 5)));
        Assert.True(Navigation.IsWalkable(Level.P(4.4f, 5)));
    }

    [Fact]
    public void A_goal_inside_a_walled_pen_gives_a_partial_path_to_the_pen_wall()
    {
        Navigation.BuildFloor(new[] { new Rect(0, 0, 20, 20) });
        // Pen around (15, 15): four walls leave its inside cut off.
        Level.Obstacle("n", new Vector3(15, 0, 17), new Vector3(5, 1, 1));
        Level.Obstacle("s", new Vector3(15, 0, 13), new Vector3(5, 1, 1));
        Level.Obstacle("e", new Vector3(17, 0, 15), new Vector3(1, 1, 5));
        Level.Obstacle("w", new Vector3(13, 0, 15), new Vector3(1, 1, 5));
        Assert.True(Navigation.CalculatePath(Level.P(2, 2), Level.P(15, 15), _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        var end = _path.Corners[^1];
        float fromGoal = Vector3.Distance(end, Level.P(15, 15));
        // The outer faces of the pen are 2.5 from the goal, so no reachable point is closer; the
        // rest of the range leaves room for the size of a cell.
        Assert.InRange(fromGoal, 2.5f, 3.2f);
        AssertWalkableLegs(_path);
    }

    [Fact]
    public void One_path_object_is_reused_query_after_query()
    {
        Level.TwoRooms();
        Navigation.CalculatePath(Level.P(1, 1), Level.P(15, 5), _path);
        int first = _path.CornerCount;
        Navigation.CalculatePath(Level.P(1, 1), Level.P(2, 2), _path);
        // Compares the whole list, so corners left over from the longer path before it would fail
        // here.
        Assert.Equal(new[] { Level.P(1, 1), Level.P(2, 2) }, _path.Corners);
        Navigation.CalculatePath(Level.P(1, 1), Level.P(15, 5), _path);
        Assert.Equal(first, _path.CornerCount);
        Navigation.CalculatePath(Level.P(-9, -9), Level.P(15, 5), _path);
        Assert.Equal(0, _path.CornerCount);
    }

    /// <summary>
    /// At yaw 0 the scale of 3 stretches the crate to z 6.5 to 9.5, so 6.2 is open and 9.3 is
    /// blocked, which the size alone would not cover. At 45 degrees the unit square becomes a
    /// diamond reaching 0.71 along each axis: 8.4 is inside, 9 is outside, and (8.6, 8.6) lies
    /// beyond its slanted side.
    /// </summary>
    [Theory]
    [InlineData(0f, 8.2f, 5f, true)]
    [InlineData(0f, 8f, 6.2f, true)]
    [InlineData(0f, 8f, 7.8f, false)]
    [InlineData(0f, 8f, 9.3f, false)]
    [InlineData(45f, 8.4f, 8f, false)]
    [InlineData(45f, 9f, 8f, true)]
    [InlineData(45f, 8.6f, 8.6f, true)]
    public void An_obstacle_cuts_its_turned_footprint(float yaw, float x, float z, bool walkable)
    {
        Navigation.BuildFloor(new[] { new Rect(0, 0, 16, 16) });
        var o = Level.Obstacle("crate", new Vector3(8, 0, 8), new Vector3(1, 1, 1), yaw);
        o.Transform.LocalScale = yaw == 0f ? new Vector3(1, 1, 3) : Vector3.One;
        Assert.Equal(walkable, Navigation.IsWalkable(Level.P(x, z)));
    }

    [Fact]
    public void A_floor_built_for_a_level_goes_with_its_scene()
    {
        _host.Scenes.Register("level", () => Navigation.BuildFloor(new[] { new Rect(0, 0, 4, 4) }));
        // Builds no floor of its own, so a floor still there after loading it could only be left
        // over from the level.
        _host.Scenes.Register("menu", () => { });
        _host.LoadScene("level");
        Assert.True(Navigation.HasFloor);
        _host.LoadScene("menu");
        Assert.False(Navigation.HasFloor);
    }

    [Fact]
    public void Floor_sources_on_level_objects_make_the_floor_while_live()
    {
        var slab = GameObject.Create("slab", new Vector3(5, 2, 5));
        var source = slab.AddComponent<NavFloorSource>();
        // Centred on the slab, this gives a floor from x 0 to 10 and z 3 to 7, so z 7.5 below is
        // outside it.
        source.Size = new Vector2(10, 4);
        Assert.True(Navigation.IsWalkable(new Vector3(9.5f, 0, 5)));
        Assert.False(Navigation.IsWalkable(new Vector3(5, 0, 7.5f)));
        // The point is 7 above the floor but the reach is 0.5, so the reach must be measured
        // across the floor and not in height.
        Assert.True(Navigation.SamplePosition(new Vector3(5, 9, 5), out var onFloor, 0.5f));
        Assert.Equal(2f, onFloor.Y);
        // Takes the only source away, and with it the floor, without a step.
        slab.SetActive(false);
        Assert.False(Navigation.HasFloor);
    }
}
