/*
 * Tests the level catalogue twice: its lookup rules on a small hand-made list, and the shipped
 * catalogue that the game loads as a resource. The hand-made list has a duplicate level, a row
 * without a template, levels out of order and kitchens without rows, so each rule has a case that
 * could break it. The shipped one is checked for its layout of seven kitchens with five levels
 * each, then its templates are instantiated to inspect colliders, camera bounds, walkable paths
 * and looks.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class LevelsSetupTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Two separate templates, compared by reference in the tests, so it is clear which row an
    /// answer came from.
    /// </summary>
    private static readonly Template First = new("First", () => new GameObject("First"));
    private static readonly Template Second = new("Second", () => new GameObject("Second"));

    // Kitchen 2 holds 4, 5, 6; level 2 is listed twice; kitchen 3 is listed out of order.
    private static LevelsSetup Catalogue() => new(
        new List<LevelData>
        {
            new(1, First, KitchenLevel.Kitchen1),
            new(2, First, KitchenLevel.Kitchen1),
            new(2, Second, KitchenLevel.Kitchen3),
            new(3, null, KitchenLevel.Kitchen1),
            new(4, Second, KitchenLevel.Kitchen2),
            new(5, Second, KitchenLevel.Kitchen2),
            new(6, Second, KitchenLevel.Kitchen2),
            new(9, Second, KitchenLevel.Kitchen3),
            new(7, Second, KitchenLevel.Kitchen3),
        },
        new List<KitchensSprites>
        {
            new(KitchenLevel.Kitchen1, "one"),
            new(KitchenLevel.Kitchen2, "two"),
            new(KitchenLevel.Kitchen1, "one again"),
        });

    /// <summary>
    /// Counts rows whose kitchen matches and whose level is not above the limit. Kitchen 3 is
    /// listed as 2, 9, 7: up to 8 the answer is 2, because 9 is left out but 7 behind it still
    /// counts, so the scan cannot stop at the first level over the limit. Kitchen 2 up to 5 has
    /// levels 4 and 5, giving 2.
    /// </summary>
    [Theory]
    [InlineData(KitchenLevel.Kitchen2, 3, 0)]
    [InlineData(KitchenLevel.Kitchen2, 5, 2)]
    [InlineData(KitchenLevel.Kitchen2, 9, 3)]
    [InlineData(KitchenLevel.Kitchen1, 2, 2)]
    [InlineData(KitchenLevel.Kitchen3, 8, 2)]
    [InlineData(KitchenLevel.Kitchen4, 99, 0)]
    [InlineData(KitchenLevel.None, 99, 0)]
    public void Sub_levels_reached_count_the_kitchen_rows_up_to_a_level(KitchenLevel kitchen, int upTo, int expected)
        => Assert.Equal(expected, Catalogue().GetCountNumberSublevelForLevel(kitchen, upTo));

    /// <summary>
    /// Borders are the first and last rows in list order, not the lowest and highest level. Kitchen
    /// 3, listed as 2, 9, 7, gives 2 and 7 although 9 is higher. A kitchen without rows gives 0 and
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(KitchenLevel.Kitchen1, 3, 1, 3)]
    [InlineData(KitchenLevel.Kitchen2, 3, 4, 6)]
    [InlineData(KitchenLevel.Kitchen3, 3, 2, 7)]
    [InlineData(KitchenLevel.Kitchen5, 0, 0, 0)]
    public void Counts_and_borders_follow_list_order(KitchenLevel kitchen, int count, int first, int last)
    {
        var catalogue = Catalogue();
        Assert.Equal(count, catalogue.GetCountSubLevelsForLevel(kitchen));
        var borders = catalogue.GetBorderLevelsOfKitchenLevel(kitchen);
        Assert.Equal((first, last), (borders.FirstSublvl, borders.LastSublvl));
        // Empty borders must agree with a row count of zero, so callers can test either one.
        Assert.Equal(count == 0, borders.IsEmpty);
    }

    [Fact]
    public void The_first_row_of_a_level_wins()
    {
        // Level 2 appears with the first template in kitchen 1 and later with the second in
        // kitchen 3. Reordering such rows would change which one the game uses.
        var catalogue = Catalogue();
        Assert.Same(First, catalogue.GetLevelData(2));
        Assert.Equal(KitchenLevel.Kitchen1, catalogue.GetLevelDataIfo(2)!.MapLevel);
        Assert.Equal("one", catalogue.GetKitchenSprite(KitchenLevel.Kitchen1));
    }

    /// <summary>
    /// Level 3 has a row but a null template, while 8, 36 and 0 have no row. The caller sees null
    /// in both cases and needs GetLevelDataIfo to tell them apart.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(36)]
    [InlineData(0)]
    public void A_level_without_a_template_or_row_gives_nothing(int level)
        => Assert.Null(Catalogue().GetLevelData(level));

    [Fact]
    public void Questions_about_a_kitchen_without_rows_give_empty_answers()
    {
        var catalogue = Catalogue();
        Assert.Null(catalogue.GetLevelDataIfo(36));
        Assert.Null(catalogue.GetKitchenSprite(KitchenLevel.Kitchen7));
        Assert.True(catalogue.GetBorderLevelsOfKitchenLevel(KitchenLevel.None).IsEmpty);
        // Counts rows and not distinct levels: the nine rows here cover just eight different
        // levels, since level 2 is listed twice.
        Assert.Equal(9, catalogue.GetLevelsCount);
    }
}

public sealed class LevelContentTests
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// Loaded through the fixture's runtime, so these tests see the registered game content and not
    /// the list above.
    /// </summary>
    private LevelsSetup Catalogue => _game.Runtime.Resources.Load<LevelsSetup>(LevelsSetup.ResourcePath)!;

    public static TheoryData<KitchenLevel, int, int> Kitchens()
    {
        var data = new TheoryData<KitchenLevel, int, int>();
        // Kitchen k owns levels 5k-4 to 5k: kitchen 1 has 1 to 5, kitchen 7 has 31 to 35.
        for (int k = 1; k <= 7; k++) data.Add((KitchenLevel)k, 5 * k - 4, 5 * k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Every_kitchen_has_five_levels_one_template_and_a_picture(KitchenLevel kitchen, int first, int last)
    {
        var catalogue = Catalogue;
        Assert.Equal(5, catalogue.GetCountSubLevelsForLevel(kitchen));
        Assert.Equal(new KitchenLevelBorders(first, last), catalogue.GetBorderLevelsOfKitchenLevel(kitchen));
        Assert.False(string.IsNullOrEmpty(catalogue.GetKitchenSprite(kitchen)));

        var template = catalogue.GetLevelData(first);
        Assert.NotNull(template);
        for (int level = first; level <= last; level++)
        {
            var row = catalogue.GetLevelDataIfo(level)!;
            Assert.Equal(kitchen, row.MapLevel);
            // The five levels share one template object, which lets the tests below check a
            // kitchen through any single level.
            Assert.Same(template, row.EnvironmentObject);
        }
    }

    [Fact]
    public void The_catalogue_ends_at_level_35_and_reads_without_errors()
    {
        var catalogue = Catalogue;
        Assert.Equal(35, catalogue.GetLevelsCount);
        // Level 36 is what progress reaches after the last win, and it has no row. The map
        // controller's fallback relies on that null.
        Assert.Null(catalogue.GetLevelDataIfo(36));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Each_kitchen_environment_carries_its_places_and_its_own_look(KitchenLevel kitchen, int first, int _)
    {
        var env = Catalogue.GetLevelData(first)!.Instantiate(parent: null).GetComponent<KitchenEnvironment>()!;

        Assert.Equal(kitchen, env.Kitchen);
        Assert.NotNull(env.SpawnArea);
        Assert.NotNull(env.GatePlace);
        // Enemies enter at the high Z end of the room and the gate lies at the low end, so the two
        // places must be far apart along Z.
        Assert.True(env.SpawnArea!.Position.Z > 8f && env.GatePlace!.Position.Z < -8f);
        Assert.Equal(KitchenEnvironment.RouteEndTag, env.RouteEndPoint!.GameObject.Tag);
        Assert.Equal(KitchenEnvironment.ConfinerTag, env.Confiner!.GameObject.Tag);
        Assert.True(env.GetComponentsInChildren<MeshRenderer>().Length > 30);
        // Checked right after instantiation, so a kitchen that warns while it is being built
        // fails.
        Assert.Empty(_game.Log.Messages(LogLevel.Warning));

        // The camera's bounds are a trigger box the confiner can read; walls and furniture block placement.
        var bounds = env.Confiner.GetComponent<BoxCollider>()!;
        Assert.True(bounds.IsTrigger);
        var confiner = new GameObject("Rig").AddComponent<Confiner>();
        // No scene is loaded here, so a confiner is created and wired to the kitchen's bounds by
        // hand.
        confiner.BoundingVolume = bounds;
        Assert.True(confiner.TryGetBounds(out var min, out var max));
        // It follows the chef up the room, but stops short of the far wall (the view would leave the floor).
        Assert.True(min.Z < -10f && max.Z > min.Z + 5f && max.Z < 0f && max.X - min.X < KitchenEnvironment.FloorWidth);
        // Triggers are left out because they do not block, which drops the camera bounds, and the
        // floor is left out by name because it is not an obstacle.
        var solids = env.GetComponentsInChildren<BoxCollider>().Where(b => !b.IsTrigger && b.GameObject.Name != "Floor").ToList();
        Assert.True(solids.Count >= 10);
        // The tag belongs on the object that holds the collider; a new solid piece without it
        // fails here.
        Assert.All(solids, b => Assert.Equal("Object", b.GameObject.Tag));
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Enemies_can_walk_from_the_entrance_to_the_gate_around_the_furniture(KitchenLevel kitchen, int first, int _)
    {
        var env = Catalogue.GetLevelData(first)!.Instantiate(parent: null).GetComponent<KitchenEnvironment>()!;
        // Runs one frame between building the kitchen and asking for a path, so the query sees the
        // room after its first update.
        _game.Step();

        var path = new NavMeshPath();
        Navigation.CalculatePath(env.SpawnArea!.Position, env.GatePlace!.Position, path);
        // Demands a complete path; one that ends short of the gate would have another status.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        foreach (var stove in env.GetComponentsInChildren<Transform>().Where(t => t.GameObject.Name == "Stove"))
            Assert.False(Navigation.IsWalkable(stove.Position), $"{kitchen}: a stove stands on walkable floor");
    }

    [Fact]
    public void No_two_kitchens_look_alike()
    {
        var looks = new HashSet<string>();
        for (int k = 1; k <= 7; k++)
        {
            // Level 5k is the last level of kitchen k, and any of its five levels would give the
            // same template.
            var env = Catalogue.GetLevelData(5 * k)!.Instantiate(parent: null);
            var floor = env.Transform.Find("Floor")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            var wall = env.Transform.Find("WallLeft")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            // Counts direct children only, so pieces nested deeper do not make two kitchens
            // differ.
            int props = env.Transform.ChildCount;
            // Add returns false for a text already in the set. Two kitchens may share some of
            // these traits, but not floor colour, floor texture, wall colour and child count all
            // at once.
            Assert.True(looks.Add($"{floor.Color} {floor.Texture} {wall.Color} {props}"), $"kitchen {k} repeats another");
        }
    }
}
