/*
 * Checks the order and timing of enemy waves by running a spawner on a simulated clock and
 * comparing its journal with expected entries. Each test builds its own WaveRig, starts a run with
 * Spawn or SpawnFromWave, steps the host, then reads entries stamped with game time, such as "3.00
 * spawn". Expected times add up one preparation, then for each group a fixed 2 s, the group's
 * delay and the spacing between its enemies. A wave closes once its groups are through and its
 * tracked enemies are dead; the next wave or "finished" follows. A host step is 0.05 s unless a
 * test sets FrameTime.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Enemies;

public class EnemyWaveSpawnerTests
{
    // Groups as "count/first/spacing", ';' between groups; spawn times of the whole wave.
    [Theory]
    [InlineData("3/0/1", "3.00 4.00 5.00")]
    [InlineData("1/0.5/7", "3.50")]
    [InlineData("2/0.5/0.25;1/0/9", "3.50 3.75 5.75")]
    [InlineData("0/1/0;2/0/0.5", "6.00 6.50")]
    [InlineData("0/0/0", "")]
    [InlineData("", "")]
    public void Groups_spawn_after_the_fixed_wait_and_their_delays_one_group_after_another(string groups, string expectedTimes)
    {
        var rig = new WaveRig();
        // "2/0.5/0.25;1/0/9" becomes (2, 0.5, 0.25) and (1, 0, 9). With the preparation over at
        // 1.00, the first group spawns at 1 + 2 + 0.5 = 3.50 and at 3.75; the second takes its own
        // 2 s from that last spawn and lands at 5.75. A group of zero enemies still uses up its
        // wait and delay, so "0/1/0" pushes the next group to 1 + 2 + 1 + 2 = 6.00.
        var wave = rig.Wave(groups.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(g => g.Split('/').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
            .Select(g => ((int)g[0], g[1], g[2])).ToArray());
        rig.Waves.Spawn(WaveRig.Setup(1f, wave));

        rig.StepUntilTime(20);

        var times = rig.Journal.Where(j => j.EndsWith(" spawn")).Select(j => j.Split(' ')[0]);
        Assert.Equal(expectedTimes, string.Join(" ", times));
        Assert.StartsWith("1.00 wave 0", rig.Journal[0]);
    }

    [Fact]
    public void Waves_without_enemies_follow_each_other_at_once_and_the_run_finishes_after_the_preparation()
    {
        var rig = new WaveRig();
        rig.Waves.Spawn(WaveRig.Setup(1.5f, rig.Wave(), rig.Wave()));
        rig.StepUntilTime(5);

        Assert.Equal(new[] { "1.50 wave 0 (0)", "1.50 wave 1 (0)", "1.50 finished" }, rig.Journal);
        Assert.Equal(1, rig.LogCount(LogLines.WaveFinished));
        Assert.False(rig.Waves.IsSpawning);
        // After the run the index stands one past the last wave, here 2 for waves 0 and 1.
        Assert.Equal(2, rig.Waves.CurrentWaveIndex);
    }

    [Fact]
    public void The_next_wave_waits_for_every_spawned_enemy_to_die_and_the_preparation_is_not_repeated()
    {
        var rig = new WaveRig();
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave((2, 0, 1)), rig.Wave((1, 0, 0))));

        rig.StepUntilTime(10);
        Assert.Equal(new[] { "1.00 wave 0 (2)", "3.00 spawn", "4.00 spawn" }, rig.Journal);

        // With one of the two enemies still alive, the step to 10.05 must add no entry.
        rig.Spawned[0].Kill();
        rig.Host.Step();
        Assert.Equal(3, rig.Journal.Count);

        rig.Spawned[1].Kill();
        rig.Host.Step();
        // The second death opens wave 1 on the very next step, 10.10; a repeated preparation would
        // have made it 11.10. The group's own 2 s still apply, hence the spawn at 12.10.
        Assert.Equal("10.10 wave 1 (1)", rig.Journal[3]);

        rig.StepUntilTime(12.10);
        Assert.Equal("12.10 spawn", rig.Journal[4]);
        rig.Spawned[2].Kill();
        rig.Host.Step();
        Assert.Equal("12.15 finished", rig.Journal[5]);
    }

    [Fact]
    public void An_enemy_killed_as_it_spawns_does_not_hold_its_wave()
    {
        // The death arrives while the spawn itself is still under way. A spawner that missed it
        // would wait forever for an enemy already dead; instead the next wave opens under the same
        // 3.00 stamp.
        var rig = new WaveRig { KillOnSpawn = true };
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave((1, 0, 0)), rig.Wave((1, 0, 0))));
        rig.StepUntilTime(8);

        Assert.Equal(new[] { "1.00 wave 0 (1)", "3.00 spawn", "3.00 wave 1 (1)", "5.00 spawn", "5.00 finished" }, rig.Journal);
    }

    [Theory]
    [InlineData(1f, 2.95, 3.0)]
    [InlineData(0.001f, 2950, 3000)]
    public void Waits_run_on_game_time(float timeScale, double notYet, double due)
    {
        var rig = new WaveRig();
        // Dividing by the scale keeps each step at 0.05 s of game time. At scale 0.001 a frame is
        // 50 s of real time, so the 3 s of preparation and group wait fall due after 3000 real
        // seconds. The 1e-3 margin absorbs rounding in the summed clock.
        rig.Host.FrameTime = 0.05f / timeScale;
        rig.Host.Runtime.Time.TimeScale = timeScale;
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave((1, 0, 0))));

        rig.Host.StepUntil(() => rig.Host.Runtime.Time.RealTime >= notYet - 1e-3, 1_000_000);
        Assert.Empty(rig.Spawned);
        rig.Host.StepUntil(() => rig.Host.Runtime.Time.RealTime >= due - 1e-3, 1_000_000);
        Assert.Single(rig.Spawned);
    }

    [Fact]
    public void Nothing_happens_while_game_time_stands_still()
    {
        var rig = new WaveRig();
        rig.Host.Runtime.Time.TimeScale = 0f;
        // A thousand frames of 10 s pass 10,000 real seconds, far beyond any wait in the setup, so
        // a wait that ran on real time would show up in the journal.
        rig.Host.FrameTime = 10f;
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave((1, 0, 0))));
        rig.Host.Step(1000);

        Assert.Empty(rig.Journal);
        Assert.True(rig.Waves.IsSpawning);
    }

    [Theory]
    [InlineData(0, "wave 0 (1)")]
    [InlineData(1, "wave 1 (2)")]
    [InlineData(2, "wave 2 (3)")]
    [InlineData(3, "finished")]
    [InlineData(7, "finished")]
    [InlineData(-4, "wave 0 (1)")]
    public void A_run_resumed_at_a_saved_wave_starts_with_that_wave_after_the_preparation(int saved, string firstEvent)
    {
        var rig = new WaveRig();
        var setup = WaveRig.Setup(2f, rig.Wave((1, 0, 0)), rig.Wave((2, 0, 0)), rig.Wave((3, 0, 0)));
        // Indices 0 to 2 pick that wave, -4 counts as 0, and 3 or more lies past the last of the
        // three waves and goes straight to "finished". The 2 s preparation comes first in each
        // case.
        rig.Waves.SpawnFromWave(setup, saved);
        rig.StepUntilTime(2);

        Assert.Equal("2.00 " + firstEvent, rig.Journal.Single());
        Assert.Equal(3, rig.Waves.WavesCount);
    }

    [Fact]
    public void Holding_mid_wave_replays_the_same_wave_after_a_new_preparation_and_old_enemies_keep_it_open()
    {
        var rig = new WaveRig();
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave((3, 0, 1))));
        rig.StepUntilTime(4.5);
        rig.Waves.StopSpawn();
        Assert.False(rig.Waves.IsSpawning);
        Assert.Equal(2, rig.Waves.SpawnedEnemies);

        rig.StepUntilTime(10);
        Assert.Equal(3, rig.Journal.Count); // wave start and two spawns, nothing since the hold

        // Released at 10.00, the run waits its 1 s preparation again and replays wave 0 whole at
        // 11.00, all three enemies included, not just the one still owed.
        rig.Waves.StartSpawn();
        rig.StepUntilTime(16);
        Assert.Equal(new[] { "1.00 wave 0 (3)", "3.00 spawn", "4.00 spawn", "11.00 wave 0 (3)", "13.00 spawn", "14.00 spawn", "15.00 spawn" }, rig.Journal);
        // The count restarts with the replay: 3, not 2 + 3.
        Assert.Equal(3, rig.Waves.SpawnedEnemies);

        // Skips the two enemies from before the hold and kills the three new ones. The old two
        // still count as alive for the wave, so it can't finish until they die as well.
        foreach (var e in rig.Spawned.Skip(2)) e.Kill();
        rig.StepUntilTime(17);
        Assert.DoesNotContain(rig.Journal, j => j.EndsWith("finished"));

        rig.KillAllAlive();
        rig.Host.Step();
        Assert.EndsWith("finished", rig.Journal.Last());
    }

    [Fact]
    public void Holding_during_the_preparation_makes_the_release_wait_it_again_in_full()
    {
        var rig = new WaveRig();
        rig.Waves.Spawn(WaveRig.Setup(3f, rig.Wave()));
        rig.StepUntilTime(2);
        rig.Waves.StopSpawn();
        rig.StepUntilTime(5);
        // The 2 s already waited are lost: the wave starts at 5 + 3 = 8.00, not at 6.00.
        rig.Waves.StartSpawn();
        rig.StepUntilTime(10);

        Assert.Equal(new[] { "8.00 wave 0 (0)", "8.00 finished" }, rig.Journal);
    }

    [Fact]
    public void Release_while_running_changes_nothing_and_release_after_the_end_finishes_again()
    {
        var rig = new WaveRig();
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave()));
        rig.StepUntilTime(0.5);
        rig.Waves.StartSpawn();
        rig.StepUntilTime(3);
        Assert.Equal(new[] { "1.00 wave 0 (0)", "1.00 finished" }, rig.Journal);

        // The index is already past the last wave, so this release waits the 1 s preparation and
        // reports the end again at 4.00 without starting a wave.
        rig.Waves.StartSpawn();
        rig.StepUntilTime(5);
        Assert.Equal(new[] { "1.00 wave 0 (0)", "1.00 finished", "4.00 finished" }, rig.Journal);
        Assert.Equal(2, rig.LogCount(LogLines.WaveFinished));
    }

    [Fact]
    public void Enemies_spawned_directly_are_not_part_of_the_wave()
    {
        var rig = new WaveRig();
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave((1, 0, 0))));
        rig.Spawner.Spawn(rig.Kind);
        rig.StepUntilTime(3);
        // Index 0 is the enemy spawned directly before the first step, index 1 the wave's own.
        // Killing only the latter must end the run while the former lives on.
        rig.Spawned[1].Kill();
        rig.Host.Step();

        Assert.EndsWith("finished", rig.Journal.Last());
        Assert.True(rig.Spawned[0].GameObject.ActiveInHierarchy);
        Assert.Equal(1, rig.Waves.SpawnedEnemies);
    }

    [Fact]
    public void A_second_death_of_a_tracked_enemy_reaches_nothing()
    {
        var rig = new WaveRig();
        rig.Waves.Spawn(WaveRig.Setup(1f, rig.Wave((2, 0, 0))));
        rig.StepUntilTime(3);
        var first = rig.Spawned[0];
        first.Kill();
        // Set active again so that the same enemy can be killed twice. If the second death were
        // counted, two deaths would match two spawns and close the wave with the other enemy still
        // alive.
        first.GameObject.SetActive(true);
        first.Kill();
        rig.Host.Step();

        Assert.Single(rig.Waves.AliveEnemies);
        Assert.DoesNotContain(rig.Journal, j => j.EndsWith("finished"));
    }
}
