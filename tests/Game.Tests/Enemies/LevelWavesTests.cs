/*
 * Plays levels as the game builds them, from a saved map progress through scene loading to the
 * running wave spawner. Level writes the save and loads the scene, Sequencer fetches the spawner
 * from the current Context, and the tests subscribe to its events during the preparation, before
 * the first wave starts. They cover a full run of each campaign level, enemies reaching the gate,
 * re-entry at a saved wave, and the chef fighting the first wave.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Enemies;

/// <summary>The level scene as the game builds it, with the saved level's waves.</summary>
public class LevelWavesTests
{
    /// <summary>
    /// The saves must be written before LoadScene, since the scene picks its level and wave from
    /// them as it is built. At the default frame time, a step limit of 60 * n stands for n seconds.
    /// </summary>
    private static GameFixture Level(int level, int? savedWave = null, float frameTime = 1f / 60f)
    {
        var game = new GameFixture().Saved("MapProgress", new MapProgress(level));
        if (savedWave is int w) game.Saved(EnemiesContent.WaveDataKey, new WaveStorageSetup(w));
        game.Host.FrameTime = frameTime;
        return game.LoadScene("Main");
    }

    private static EnemyWaveSpawner Sequencer(GameFixture game)
        => Context.Instance!.WaveService!.EnemyWaveSpawner!;

    /// <summary>
    /// One test case per level, 1 to WaveCampaign.LevelCount, so a failure names its level.
    /// </summary>
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, WaveCampaign.LevelCount).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_plays_through_to_its_completion_when_each_enemy_dies_as_it_arrives(int level)
    {
        // Coarse 0.2 s frames keep the many long runs short; the limit of 20,000 steps below then
        // allows 4000 s of game time.
        var game = Level(level, frameTime: 0.2f);
        var sequencer = Sequencer(game);
        var waves = new List<int>();
        int spawned = 0;
        sequencer.OnWaveCompute += _ => waves.Add(sequencer.CurrentWaveIndex);
        sequencer.EnemySpawner!.OnSpawned += enemy =>
        {
            spawned++;
            // Damage far above any health kills each enemy inside its spawn event, so waves follow
            // without fighting or walking.
            enemy.GetComponent<IDamagable>()!.TakeDamage(1e6f);
        };
        bool completed = false;
        Context.Instance!.WorldService!.OnLevelComplete += () => completed = true;

        Assert.True(game.Host.StepUntil(() => completed, 20_000), $"level {level} did not finish; waves so far {string.Join(",", waves)}");

        var setup = Resources.Load<WavesSetup>(WaveService.WavesSetupPath(level))!;
        // The waves must start in order, each once, and the number of spawns must equal the sum
        // over all groups in the level's own setup file.
        Assert.Equal(Enumerable.Range(0, setup.Waves.Count), waves);
        Assert.Equal(setup.Waves.Sum(w => w.Groups.Sum(g => g.enemyCount)), spawned);
        var lines = game.Log.Entries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf(LogLines.CompleteLevel) < lines.IndexOf("Wave Finished"));
        Assert.DoesNotContain(game.Errors, e => !e.Contains("TorvaneQuill"));
    }

    [Fact]
    public void The_first_level_marches_its_vegetables_to_the_gate_and_they_knock_its_counter_down()
    {
        var game = Level(1);
        var gate = Context.Instance!.WorldService!.Gates!;
        var kitchen = EngineObject.FindObjectOfType<KitchenEnvironment>()!;
        Assert.Equal(kitchen.GatePlace!.Position, gate.Transform.Position);
        Assert.Equal(EnemiesContent.GateCounter, gate.GatesHealthCount);

        bool lost = false;
        gate.OnGatesInterractByEnemy += () => lost = true;
        // The chef would kill them: take him out of the kitchen.
        foreach (var player in EngineObject.FindObjectsOfType<PlayerLife>()) player.GameObject.SetActive(false);

        Assert.True(game.Host.StepUntil(() => lost, 60 * 120), $"the gate still counts {gate.GatesHealthCount}");
        Assert.Equal(0f, gate.GatesHealthCount);

        // They stand side by side across the door, not on one another.
        var attackers = EngineObject.FindObjectsOfType<EnemyFSM>().Where(f => f.CurrentStateType == EnemyStateType.ATTACK).ToList();
        // At least two attackers are needed, or the distance check on pairs below would have
        // nothing to compare.
        Assert.True(attackers.Count >= 2);
        foreach (var a in attackers)
        {
            // Each attacker's target must lie within half a door width to either side of the
            // gate's centre.
            Assert.InRange(a.cachedEnemyEndPosition.X - gate.Transform.Position.X, -GateModel.DoorWidth / 2f, GateModel.DoorWidth / 2f);
            foreach (var b in attackers)
                if (a != b) Assert.True(System.Numerics.Vector3.Distance(a.Transform.Position, b.Transform.Position) >= 0.7f);
        }
    }

    [Fact]
    public void Re_entering_a_level_replays_the_saved_wave_from_its_start()
    {
        var game = Level(2);
        var sequencer = Sequencer(game);
        sequencer.EnemySpawner!.OnSpawned += enemy => enemy.GetComponent<IDamagable>()!.TakeDamage(1e6f);
        // Stops in the middle of wave 1, after two of its spawns, so that a replay can be told
        // from a continuation.
        Assert.True(game.Host.StepUntil(() => sequencer.CurrentWaveIndex == 1 && sequencer.SpawnedEnemies == 2, 60 * 60));
        Assert.Contains("{\"CurrentWaveIndex\":1}", game.Preferences.GetString(EnemiesContent.WaveDataKey));

        game.LoadScene("Main");
        // Loading the scene again builds a new spawner, so it has to be fetched afresh; the old
        // reference belongs to the previous scene.
        var again = Sequencer(game);
        var starts = new List<(int index, int total)>();
        again.OnWaveCompute += n => starts.Add((again.CurrentWaveIndex, n));
        game.Host.StepSeconds(WaveCampaign.PrepareTime + 0.1f);

        var setup = Resources.Load<WavesSetup>(WaveService.WavesSetupPath(2))!;
        // The first start after re-entry is wave 1 with its full enemy total; the two enemies
        // spawned before leaving are not deducted.
        Assert.Equal(new[] { (1, setup.Waves[1].Groups.Sum(g => g.enemyCount)) }, starts);
    }
}

public class ChefAgainstWavesTests
{
    [Fact]
    public void The_chef_standing_on_the_route_knifes_the_first_waves_carrots()
    {
        var game = new GameFixture().Saved("MapProgress", new MapProgress(1)).LoadScene("Main");
        var chef = EngineObject.FindObjectOfType<KitchenSiege.Game.Player.Player>()!;
        // Puts the chef on the way from the spawn to the gate, so the carrots come to him.
        chef.Transform.Position = new System.Numerics.Vector3(0f, 0f, -4f);
        // A step and a release: the chef attacks once he stands still after moving.
        game.Host.Input().Press(Key.Down);
        game.Step(2);
        game.Host.Input().Release(Key.Down);
        var sequencer = Context.Instance!.WaveService!.EnemyWaveSpawner!;
        int died = 0;
        // Subscribed before any enemy exists: only two frames have passed, while the preparation
        // alone takes seconds.
        sequencer.EnemySpawner!.OnSpawned += enemy => enemy.GetComponent<IDamagable>()!.OnDied += _ => died++;

        // The index moves to 1 only after the whole first wave is dead, so reaching it within 40 s
        // means that the chef killed all three.
        Assert.True(game.Host.StepUntil(() => sequencer.CurrentWaveIndex == 1, 60 * 40), $"{died} of the first wave died");
        Assert.Equal(3, died);
    }
}
