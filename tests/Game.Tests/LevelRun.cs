using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests;

/// <summary>A loaded level played to its end with the chef standing on the route in front of the gate.</summary>
public static class LevelRun
{
    /// <summary>Asserts the level ended with the gate above half its count; returns the chef.</summary>
    public static KitchenSiege.Game.Player.Player HoldWithChefOnRoute(GameFixture game, int level)
    {
        var chef = EngineObject.FindObjectOfType<KitchenSiege.Game.Player.Player>()!;
        chef.Transform.Position = new Vector3(0f, 0f, -4.5f);
        // A step and a release: he attacks once he stands still after moving.
        game.Host.Input().Press(Key.Down);
        game.Step(1);
        game.Host.Input().Release(Key.Down);
        var world = Context.Instance!.WorldService!;
        var gate = world.Gates!;
        bool completed = false;
        world.OnLevelComplete += () => completed = true;

        Assert.True(game.Host.StepUntil(() => completed || gate.GatesHealthCount <= 0, 60 * 300), "the level neither ended nor fell");
        Assert.True(completed, $"level {level}: the gate fell");
        Assert.True(gate.GatesHealthCount > gate.MaxGatesHealthCount / 2f, $"level {level}: the gate counts {gate.GatesHealthCount}");
        return chef;
    }
}
