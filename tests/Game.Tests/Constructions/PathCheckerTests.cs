/*
 * Lays a lane of walkable floor with an optional carving wall, lets a PathChecker run between two
 * points on it for three frames, and reads its verdict from the static
 * BuildingManager.BlockedRoad. The flag first gets the opposite of the expected answer, so a
 * checker that writes nothing fails on each route.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Constructions;

namespace KitchenSiege.Game.Tests.Constructions;

public sealed class PathCheckerTests
{
    public enum Route { Open, GapInWall, WallAcross, EndOffTheFloor }

    [Theory]
    [InlineData(Route.Open, false)]
    [InlineData(Route.GapInWall, false)]
    [InlineData(Route.WallAcross, true)]
    [InlineData(Route.EndOffTheFloor, true)]
    public void The_road_is_blocked_unless_a_complete_path_leads_from_start_to_end(Route route, bool blocked)
    {
        var rig = new WeaponRig();
        BuildingManager.BlockedRoad = !blocked;
        // A floor 6 wide from z = -6 to 6 (the rig's own floor is far away).
        var floor = new GameObject("Lane").AddComponent<NavFloorSource>();
        floor.Size = new Vector2(6f, 12f);
        floor.Transform.Position = new Vector3(40f, 0f, 0f);
        if (route is Route.WallAcross or Route.GapInWall)
        {
            var wall = new GameObject("Wall").AddComponent<NavMeshObstacle>();
            wall.Transform.Position = new Vector3(route == Route.GapInWall ? 39f : 40f, 0f, 0f);
            // The lane spans x 37 to 43. The gap wall covers 37 to 41 and leaves 2 units open; the
            // full wall covers 36.75 to 43.25, past both edges.
            wall.Size = new Vector3(route == Route.GapInWall ? 4f : 6.5f, 1f, 0.6f);
            wall.Carving = true;
        }

        var checker = new GameObject("PathChecker").AddComponent<PathChecker>();
        checker.AgentTemplate = rig.Host.Runtime.Resources.Load<Template>(ConstructionsContent.RouteAgentPath);
        checker.StartPoint = new GameObject("Start").Transform;
        checker.StartPoint.Position = new Vector3(40f, 0f, 5f);
        checker.EndPoint = new GameObject("End").Transform;
        // The lane ends at z = -6, so -9 lies 3 units beyond the floor.
        checker.EndPoint.Position = route == Route.EndOffTheFloor ? new Vector3(40f, 0f, -9f) : new Vector3(40f, 0f, -5f);
        rig.Step(3);

        Assert.Equal(blocked, BuildingManager.BlockedRoad);
        // The checker's agent is a plain agent: no shape, no tag.
        Assert.Null(checker.agent!.GetComponent<Collider>());
        Assert.NotEqual(KitchenSiege.Game.Constructions.ConstructionInteractor.EnemyTag, checker.agent.GameObject.Tag);
        // The flag is static and outlives the test, so it is lowered again.
        BuildingManager.BlockedRoad = false;
    }
}
