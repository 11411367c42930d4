/*
 * Tests how the wave service picks a level's waves, resumes from a saved wave and reports
 * progress. WaveServiceRig writes the level and the optional checkpoint into preferences, builds
 * the context, world, service and binder, and journals their events. A test first registers waves,
 * then calls Initialize, then steps the host and compares the journal, the preferences or the
 * spawned dummies. The order matters: the service reads level, checkpoint and wave setup while it
 * initializes, so later changes to them would come too late for the run.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Enemies;

/// <summary>
/// A context holding a world service (not set up: no map) and a wave service with its binder, a sequencer
/// template making dummy enemies, and waves registered under the level's resource path.
/// </summary>
public sealed class WaveServiceRig
{
    public readonly HeadlessHost Host = new() { FrameTime = 0.05f };
    public readonly Context Context;
    public readonly WorldService World;
    public readonly WaveService Service;
    public readonly WaveDataBinder Binder;
    public readonly EnemySetup Kind;
    public readonly List<string> Journal = new();
    public readonly List<DummyEnemy> Spawned = new();

    public WaveServiceRig(int level = 1, int? savedWave = null, float perLevel = 0.25f)
    {
        Host.Preferences.SetString("MapProgress", $"{{\"currentLvl\":{level}}}");
        // Without a saved wave the key is not written at all, which lets a test tell a fresh start
        // from a saved index of 0.
        if (savedWave is int w) Host.Preferences.SetString("WaveProgress", $"{{\"CurrentWaveIndex\":{w}}}");

        Kind = new EnemySetup("Dummy", new Template("Dummy", () =>
        {
            var go = new GameObject("Dummy");
            go.AddComponent<DummyEnemy>();
            return go;
        }));

        Context = new GameObject("Context").AddComponent<Context>();
        World = new GameObject("World").AddComponent<WorldService>();
        var waves = new GameObject("Waves");
        Service = waves.AddComponent<WaveService>();
        Binder = waves.AddComponent<WaveDataBinder>();
        Service.WaveDataBinder = Binder;
        Service.HealthIncreaseValuePerLevel = perLevel;
        // One entry for wave 0 is enough for tests that do not look at complexity; others replace
        // the table before Initialize.
        Service.WaveComplexitySetup = new WaveComplexitySetup { WavesComplexityList = { new WaveComplexity(0) } };
        // The spawner gets its factory inside the template, so a sequencer made from it can create
        // dummies straight away.
        Service.SequencerTemplate = new Template("Sequencer", () =>
        {
            var go = new GameObject("Sequencer");
            go.AddComponent<EnemySpawner>().Construct(new TestEnemyFactory());
            go.AddComponent<EnemyWaveSpawner>();
            return go;
        });
        Context.WorldService = World;
        Context.WaveService = Service;
    }

    /// <summary>
    /// Each number becomes a wave with one group of that many dummies, no first delay and 0.5 s
    /// spacing. RegisterWaves(1, 2f, 1, 2, 3) gives level 1 three waves after a 2 s preparation.
    /// </summary>
    public void RegisterWaves(int level, float prepare, params int[] enemiesPerWave)
    {
        var setup = new WavesSetup { StartPrepareTime = prepare };
        foreach (var n in enemiesPerWave)
            setup.EnemyWaves.Add(new ListWrapper(new EnemyWave(Kind, n, 0f, 0.5f)));
        Host.Runtime.Resources.Register(WaveService.WavesSetupPath(level), setup);
    }

    /// <summary>What the world service does when it is set up before the wave service.</summary>
    public void Initialize()
    {
        Service.OnInitialized += World.HandleWaveserviceInitialization;
        // The flag is recorded while the event is being raised, so the journal shows whether
        // listeners run before or after it is set.
        Service.OnInitialized += () => Journal.Add($"initialized (flag {Service.IsInitialized})");
        Service.Initialize();
        // The sequencer is available once Initialize has returned, and stays null for a level
        // without waves; then there is nothing more to subscribe to.
        var sequencer = Service.EnemyWaveSpawner;
        if (sequencer == null) return;
        // The saved wave is read at the moment of the event, so a journal line proves that the
        // checkpoint was already written when this handler ran.
        sequencer.OnWaveCompute += n => Journal.Add($"wave {sequencer.CurrentWaveIndex} ({n}) saved {SavedWave}");
        sequencer.OnWavesFinished += () => Journal.Add("finished");
        sequencer.EnemySpawner!.OnSpawned += go => Spawned.Add(go.GetComponent<DummyEnemy>()!);
    }

    /// <summary>
    /// Returns the raw JSON text, or null when no checkpoint exists.
    /// </summary>
    public string? SavedWave => Host.Preferences.HasKey("WaveProgress") ? Host.Preferences.GetString("WaveProgress") : null;

    /// <summary>
    /// The list keeps dead dummies too, so the activity check stops a second kill from raising
    /// OnDied again.
    /// </summary>
    public void KillAll()
    {
        foreach (var e in Spawned)
            if (e.GameObject.ActiveInHierarchy) e.Kill();
    }
}

public class WaveServiceTests
{
    [Fact]
    public void A_level_without_waves_gets_no_sequencer_but_still_announces_it_is_ready()
    {
        // Nothing is registered for level 99, so the service finds no waves. It must still raise
        // its event, with the flag false during the event and true afterwards.
        var rig = new WaveServiceRig(level: 99);
        rig.Initialize();
        rig.Host.Step(200);

        Assert.Null(rig.Service.EnemyWaveSpawner);
        Assert.Null(rig.World.WaveSpawner);
        Assert.True(rig.Service.IsInitialized);
        Assert.Equal(new[] { "initialized (flag False)" }, rig.Journal);
        Assert.Null(rig.SavedWave);
    }

    [Fact]
    public void The_current_level_loads_its_own_waves_and_scales_health_by_the_levels_above_the_first()
    {
        // Level 3 lies two levels above the first, so the increase is 2 * 0.25 = 0.5 and a dummy
        // of 100 health is set up with 150.
        var rig = new WaveServiceRig(level: 3, perLevel: 0.25f);
        // The nine enemies of level 1 are there to be ignored: one wave and two spawns show that
        // level 3 was the one loaded.
        rig.RegisterWaves(1, 1f, 9);
        rig.RegisterWaves(3, 1f, 2);
        rig.Initialize();
        rig.Host.StepSeconds(3.6f);

        Assert.Equal(1, rig.Service.EnemyWaveSpawner!.WavesCount);
        Assert.Equal(0.5f, rig.Service.EnemyWaveSpawner.EnemySpawner!.HealthIncreaseValue, 5);
        Assert.Equal(2, rig.Spawned.Count);
        Assert.All(rig.Spawned, e => Assert.Equal(150f, e.Health));
        Assert.Equal(rig.Service.Transform, rig.Service.EnemyWaveSpawner.Transform.Parent);
    }

    /// <summary>
    /// With three waves the valid indexes are 0 to 2. No saved value and a negative one both start
    /// at wave 0, while 3 and 12 lie past the end and finish without starting a wave.
    /// </summary>
    [Theory]
    [InlineData(null, "wave 0 (1)", "0")]
    [InlineData(1, "wave 1 (2)", "1")]
    [InlineData(2, "wave 2 (3)", "2")]
    [InlineData(3, "finished", null)]
    [InlineData(12, "finished", null)]
    [InlineData(-3, "wave 0 (1)", "0")]
    public void The_saved_wave_is_resumed_and_every_wave_start_saves_its_own_index(int? saved, string firstEvent, string? savedAtStart)
    {
        var rig = new WaveServiceRig(level: 1, savedWave: saved);
        rig.RegisterWaves(1, 2f, 1, 2, 3);
        rig.Initialize();
        // The 2 s preparation plus one frame of 0.05 s is just enough for the first event.
        rig.Host.StepSeconds(2.05f);

        // A saved value of 1 expects "wave 1 (2)" followed by the checkpoint with index 1; a
        // finished run has no checkpoint in its line.
        var expected = firstEvent == "finished"
            ? "finished"
            : $"{firstEvent} saved {{\"CurrentWaveIndex\":{savedAtStart}}}";
        Assert.Equal(new[] { "initialized (flag False)", expected }, rig.Journal);
    }

    [Fact]
    public void A_whole_run_checkpoints_each_wave_and_completes_the_level()
    {
        var rig = new WaveServiceRig(level: 1);
        rig.RegisterWaves(1, 1f, 1, 1);
        int completed = 0;
        rig.World.OnLevelComplete += () => completed++;
        rig.Initialize();

        // The second wave has to wait for the first dummy's death, so the test kills between the
        // two waits.
        rig.Host.StepUntil(() => rig.Spawned.Count == 1);
        rig.KillAll();
        rig.Host.StepUntil(() => rig.Spawned.Count == 2);
        rig.KillAll();
        // One frame after the last kill is enough for the sequencer to finish and the world to
        // complete the level.
        rig.Host.Step();

        Assert.Equal(new[]
        {
            "initialized (flag False)",
            "wave 0 (1) saved {\"CurrentWaveIndex\":0}",
            "wave 1 (1) saved {\"CurrentWaveIndex\":1}",
            "finished",
        }, rig.Journal);
        Assert.Equal(1, completed);
        var log = rig.Host.LogSink.Entries.Select(e => e.Message).ToList();
        Assert.True(log.IndexOf(LogLines.CompleteLevel) < log.IndexOf(LogLines.WaveFinished));
    }

    [Fact]
    public void Resetting_the_checkpoint_works_on_a_level_without_waves_too()
    {
        // The old checkpoint of 4 shows that the reset really overwrites: the stored index must
        // become 0 although no sequencer exists.
        var rig = new WaveServiceRig(level: 99, savedWave: 4);
        rig.Initialize();
        rig.Binder.RebindWaveSetup();

        Assert.Equal("{\"CurrentWaveIndex\":0}", rig.SavedWave);
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_empty_complexity_table_is_reported_and_the_waves_still_run()
    {
        var rig = new WaveServiceRig(level: 1);
        // The table is emptied before Initialize, so the missing complexity is met during a normal
        // start. It is logged at info level and the single enemy still spawns.
        rig.Service.WaveComplexitySetup = new WaveComplexitySetup();
        rig.RegisterWaves(1, 1f, 1);
        rig.Initialize();
        rig.Host.StepSeconds(3.1f);

        Assert.Contains(LogLines.NoComplexity, rig.Host.LogSink.Messages(LogLevel.Info));
        Assert.Single(rig.Spawned);
    }

    [Fact]
    public void Every_wave_start_hands_the_spawner_the_complexity_entry_of_that_wave()
    {
        var rig = new WaveServiceRig(level: 1);
        rig.Service.WaveComplexitySetup = new WaveComplexitySetup { WavesComplexityList = { new(0, 1f), new(1, 2f) } };
        rig.RegisterWaves(1, 1f, 1, 1);
        rig.Initialize();
        var spawner = rig.Service.EnemyWaveSpawner!.EnemySpawner!;
        // The entry for wave 0 is in place right after Initialize, before any frame has run.
        Assert.Equal(0, spawner.WaveComplexity!.Wave);

        rig.Host.StepUntil(() => rig.Spawned.Count == 1);
        rig.KillAll();
        // Killing the only enemy of wave 0 lets the next frame start wave 1, which swaps in the
        // second entry.
        rig.Host.Step();
        Assert.Equal(1, spawner.WaveComplexity!.Wave);
    }
}
