/*
 * Covers how a spawner places enemies, scales their health and keeps its wave settings, and how a
 * complexity entry is picked for a wave. The spawner tests use a WaveRig and read results directly
 * after Spawn, without stepping time. The debug installer is tried on a bare host, and the table
 * lookup needs no engine at all.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Enemies;

public class EnemySpawnerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void Spawns_alternate_sides_of_the_spawn_point_within_the_offset(float offset)
    {
        var rig = new WaveRig(offset);
        var point = new GameObject("SpawnPoint");
        point.Transform.Position = new Vector3(1f, 0.5f, 20f);
        rig.Spawner.SpawnPoint = point.Transform;

        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            var p = rig.Spawner.Spawn(rig.Kind)!.Transform.Position;
            Assert.Equal(0.5f, p.Y, 4);
            Assert.Equal(20f, p.Z, 4);
            // Stored relative to the spawn point's X of 1, so that the sign tells the side.
            xs.Add(p.X - 1f);
        }

        for (int i = 0; i < xs.Count; i++)
        {
            Assert.InRange(MathF.Abs(xs[i]), 0f, offset + 1e-4f);
            // Even spawns fall on the positive side and odd ones on the negative. With an offset
            // of 2.5 the first X lies above 1 and up to 3.5, the second from -1.5 to below 1. With
            // no offset there is no side to check.
            if (offset > 0f) Assert.Equal(i % 2 == 0 ? 1 : -1, MathF.Sign(xs[i]));
            else Assert.Equal(0f, xs[i], 5);
        }
    }

    /// <summary>
    /// The expected health is max x (1 + extra), so 40 with an extra of 2 gives 120.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 100f)]
    [InlineData(0.5f, 100f, 150f)]
    [InlineData(2f, 40f, 120f)]
    public void Spawned_enemies_get_the_level_scaled_health_before_they_are_announced(float extra, float max, float expected)
    {
        var rig = new WaveRig();
        rig.Spawner.HealthIncreaseValue = extra;
        var seen = new List<string>();
        // Records what a listener sees at the moment of the announcement. Health scaled or a
        // parent set only after the event would show up here as the wrong text.
        rig.Spawner.OnSpawned += go =>
        {
            var e = go.GetComponent<DummyEnemy>()!;
            seen.Add(FormattableString.Invariant($"{e.Health}/{e.ReportedMax} under {go.Transform.Parent?.GameObject.Name}"));
        };
        rig.Kind.EnemyTemplate = new Template("Sized", () =>
        {
            var go = new GameObject("Sized");
            go.AddComponent<DummyEnemy>().MaxHealth = max;
            return go;
        });

        rig.Spawner.Spawn(rig.Kind);
        rig.Spawner.Spawn(rig.Kind);

        var line = FormattableString.Invariant($"{expected}/{expected} under Sequencer");
        // Both spawns must read the same, so the increase does not build up from one enemy to the
        // next.
        Assert.Equal(new[] { line, line }, seen);
    }

    [Fact]
    public void A_negative_extra_health_is_refused_and_the_old_value_kept()
    {
        var rig = new WaveRig();
        rig.Spawner.HealthIncreaseValue = 0.25f;
        rig.Spawner.HealthIncreaseValue = -0.5f;

        Assert.Equal(0.25f, rig.Spawner.HealthIncreaseValue);
        Assert.Contains(LogLines.NegativeIncrease,
            rig.Host.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_complexity_entry_is_logged_and_the_stored_one_kept()
    {
        var rig = new WaveRig();
        var entry = new WaveComplexity(0, 1.5f);
        rig.Spawner.UpdateWaveComplexity(entry);
        // Passing null is an accepted call: it logs at Info level and leaves the stored entry in
        // place.
        rig.Spawner.UpdateWaveComplexity(null);

        Assert.Same(entry, rig.Spawner.WaveComplexity);
        Assert.Contains(LogLines.NoComplexity, rig.Host.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_debug_installer_gives_every_spawner_a_factory_of_plain_standing_enemies()
    {
        _ = new HeadlessHost();
        var a = new GameObject("A").AddComponent<EnemySpawner>();
        // Inactive when the installer arrives, so it covers spawners that an ordinary search for
        // active objects would miss.
        var b = new GameObject("B", active: false).AddComponent<EnemySpawner>();
        new GameObject("Installer").AddComponent<DebugSceneInstaller>();

        Assert.IsType<TestEnemyFactory>(a.EnemyFactory);
        b.GameObject.SetActive(true);
        Assert.IsType<TestEnemyFactory>(b.EnemyFactory);
    }
}

public class WaveComplexityTests
{
    /// <summary>
    /// An entry holds from its own wave up to the one before the next entry: with 0, 3 and 7, wave
    /// 2 gives 0 and wave 6 gives 3. Wave 99 is in the open range of the last entry, and -1, which
    /// is in no range, falls back to it as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 7)]
    [InlineData(99, 7)]
    [InlineData(-1, 7)]
    public void The_entry_whose_range_holds_the_wave_is_chosen_else_the_last(int wave, int expectedEntryWave)
    {
        var table = new WaveComplexitySetup { WavesComplexityList = { new(0), new(3), new(7) } };
        Assert.Equal(expectedEntryWave, table.GetComplexityForWave(wave)!.Wave);
    }

    /// <summary>
    /// The fallback to the last entry needs at least one; an empty table returns null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void An_empty_table_gives_no_entry()
        => Assert.Null(new WaveComplexitySetup().GetComplexityForWave(0));
}
