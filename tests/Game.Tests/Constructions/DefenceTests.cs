using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Constructions;

/// <summary>The first level's first wave against one construction and no chef: each kind kills vegetables its own way.</summary>
public sealed class DefenceTests
{
    public static TheoryData<ConstructionType, float, float> Posts => new()
    {
        // Near the gate, where the vegetables' paths meet: the trap where they stand to batter the gate, the
        // blades under their way, the others beside it.
        { ConstructionType.Construction_1_Trap, 0f, -10f },
        { ConstructionType.Construction_2_Blades, 0f, -9f },
        { ConstructionType.Construction_3_Crossbow, -2f, -5f },
        { ConstructionType.Construction_4_Hammer, -1f, -8f },
        { ConstructionType.Construction_5_Toaster, 0f, -7f },
        { ConstructionType.Construction_6_Mixer, -3f, -5f },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void One_construction_alone_kills_most_of_the_first_wave(ConstructionType type, float x, float z)
    {
        var game = new GameFixture();
        MainScene.AddPart(game.Runtime, parts => parts.Context.PlayerService = null);
        game.SavedText(DBKeyNames.MapData, PlacementRig.SavedMap((type, 1, x, z)));
        game.LoadScene(MainScene.Name).Step();

        var seen = new HashSet<EnemyController>();
        int died = 0, hurt = 0;
        for (int frame = 0; frame < 60 * 45 && died < 2; frame++)
        {
            game.Step();
            foreach (var enemy in EngineObject.FindObjectsOfType<EnemyController>())
                if (seen.Add(enemy))
                {
                    enemy.OnDied += _ => died++;
                    enemy.OnHealthChanged += (_, _) => hurt++;
                }
        }

        // The first wave is three carrots; the next comes once they are all gone.
        Assert.True(died >= 2, $"{type} killed {died} of {seen.Count}, {hurt} hits, at {game.Runtime.Time.GameTime} s");
        Assert.Empty(game.Errors);
    }

    public static TheoryData<int, (ConstructionType, int, float, float)[]> Levels => new()
    {
        { 2, new[] { (ConstructionType.Construction_1_Trap, 1, 0.5f, -9.5f), (ConstructionType.Construction_3_Crossbow, 1, -2.5f, -5.5f) } },
        { 5, new[] { (ConstructionType.Construction_2_Blades, 1, 0.5f, -8.5f), (ConstructionType.Construction_6_Mixer, 1, 2.5f, -5.5f), (ConstructionType.Construction_4_Hammer, 1, -1.5f, -8.5f) } },
        // The chef alone loses this one.
        { 12, new[] { (ConstructionType.Construction_3_Crossbow, 1, -2.5f, -5.5f), (ConstructionType.Construction_6_Mixer, 1, 2.5f, -5.5f), (ConstructionType.Construction_4_Hammer, 1, -1.5f, -8.5f) } },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_chef_with_two_or_three_constructions_holds_the_level(int level, (ConstructionType, int, float, float)[] constructions)
    {
        var game = new GameFixture().Saved(DBKeyNames.MapProgress, new MapProgress(level));
        game.SavedText(DBKeyNames.MapData, PlacementRig.SavedMap(constructions));
        game.LoadScene(MainScene.Name);
        LevelRun.HoldWithChefOnRoute(game, level);
    }
}
