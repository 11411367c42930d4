/*
 * Plays the main scene and checks what the world service passes on to its listeners: wave starts
 * as saves, the end of the level, construction and card signals, and settings. It also checks how
 * the world finds its gate, its wave sequencer and its saved map. The journal is attached before
 * any scene loads and keeps log lines and store writes in one sequence, so tests can compare their
 * order. Wave setups, saved data and extra scene parts must be in place before the scene is
 * loaded, because the services read them while it starts.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Core;

public sealed class WorldServiceTests
{
    private readonly GameFixture _game = new();
    private readonly Journal _journal;

    /// <summary>
    /// The store is recorded too, so a save shows up as a "write" entry among the log lines.
    /// </summary>
    public WorldServiceTests() => _journal = Journal.On(_game.Runtime, store: true);

    private WorldService World => Context.Instance!.WorldService!;
    /// <summary>
    /// Looked up through the current context at each use, so it needs a loaded level. It is null on
    /// a level without waves.
    /// </summary>
    private EnemyWaveSpawner Sequencer => Context.Instance!.WaveService!.EnemyWaveSpawner!;

    /// <summary>Level 1 plays this many waves without enemies: the first after a second, then one every 2 s.</summary>
    private void EmptyWaves(int count)
    {
        var setup = new WavesSetup { StartPrepareTime = 1f };
        for (int i = 0; i < count; i++) setup.EnemyWaves.Add(new ListWrapper(new EnemyWave()));
        // Must run before the scene is loaded, as the wave service reads the setup for level 1
        // from this path.
        _game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), setup);
    }

    /// <summary>A wave event from the sequencer at once, outside its own run.</summary>
    private static void RaiseWave(EnemyWaveSpawner sequencer) => sequencer.Spawn(new List<EnemyWave>());

    /// <summary>
    /// Returns only what the action added. The copy is taken at once, so entries that come later do
    /// not slip into the result.
    /// </summary>
    private List<string> After(Action act)
    {
        int from = _journal.Entries.Count;
        act();
        return _journal.Entries.Skip(from).ToList();
    }

    [Fact]
    public void A_wave_start_logs_save_all_then_runs_the_save_listeners_in_subscription_order()
    {
        EmptyWaves(1);
        _game.LoadScene("Main");
        // The wave checkpoint subscribed while the context woke; the deck will subscribe when it starts.
        World.OnSave += () => _journal.Add("cards saved");

        // Stepping stops as soon as "cards saved" is in the journal. The writes expected after it
        // therefore have to happen in that same frame. Entries from before the save-all line are
        // skipped in the comparison.
        var seen = After(() => _game.Host.StepUntil(() => _journal.Entries.Contains("cards saved"), 200));

        // The player's data binder comes after the world's save-all, the inventory after the wave counter.
        Assert.Equal(new[] { LogLines.SaveAll, "write " + EnemiesContent.WaveDataKey, "cards saved",
                "write " + KitchenSiege.Game.Player.PlayerDataBinder.DefaultHealthDataKey, "write " + KitchenSiege.Game.Player.PlayerDataBinder.DefaultLevelDataKey,
                "write " + InventoryService.DefaultDataKey },
            seen.SkipWhile(e => e != LogLines.SaveAll));
    }

    [Fact]
    public void Every_wave_start_is_its_own_checkpoint_and_the_last_wave_completes_the_level()
    {
        EmptyWaves(2);
        _game.LoadScene("Main");
        int saves = 0, completions = 0;
        World.OnSave += () => saves++;
        World.OnLevelComplete += () => { completions++; _journal.Add("completed"); };

        // The waves start at 1 s and 3 s, so both have saved by 4.5 s. The next turn, at 5 s,
        // finds no wave left and completes the level, which the further second below covers.
        _game.Host.StepSeconds(4.5f);
        Assert.Equal((2, 0), (saves, completions));
        var finish = After(() => _game.Host.StepSeconds(1f));

        Assert.Equal((2, 1), (saves, completions));
        // The log line comes before the listeners are called.
        Assert.Equal(new[] { LogLines.CompleteLevel, "completed" }, finish);
    }

    [Fact]
    public void A_listener_leaving_during_a_raise_does_not_change_that_raise()
    {
        _game.LoadScene("Main").Step();
        var heard = new List<string>();
        Action? first = null;
        // Delegates do not change once made: the removal gives the event a new list, while the
        // running raise goes on through the old one. "second" is therefore still heard in the
        // first raise, and "first" is missing only from the next. The variable is declared
        // beforehand so that the handler can name itself.
        first = () => { heard.Add("first"); World.OnLevelComplete -= first; };
        World.OnLevelComplete += first;
        World.OnLevelComplete += () => heard.Add("second");

        World.OnCompleteLevel();
        World.OnCompleteLevel();

        Assert.Equal(new[] { "first", "second", "second" }, heard);
    }

    [Fact]
    public void A_wave_service_ready_before_the_world_is_taken_as_it_is_without_subscribing()
    {
        EnemyWaveSpawner? early = null;
        MainScene.AddPart(_game.Runtime, parts =>
        {
            var waves = parts.Context.WaveService!;
            // Runs while the scene is being put together, so the sequencer already exists when the
            // world looks for it.
            waves.Initialize();
            early = waves.EnemyWaveSpawner;
        });

        // The context starts the wave service once more, which makes a second sequencer the world must not take.
        _game.LoadScene("Main").Step();

        Assert.NotNull(early);
        Assert.NotSame(early, Sequencer);
        Assert.Same(early, World.WaveSpawner);
        // Taken, but not listened to: this branch subscribes to nothing.
        Assert.DoesNotContain(LogLines.SaveAll, After(() => { early!.StopSpawn(); RaiseWave(early); }));
        // The second sequencer is not heard either, so on this path no wave leads to a save.
        Assert.DoesNotContain(LogLines.SaveAll, After(() => { Sequencer.StopSpawn(); RaiseWave(Sequencer); }));
    }

    [Fact]
    public void A_level_without_waves_subscribes_to_nothing_and_raises_nothing_by_itself()
    {
        // A level whose wave file is missing.
        _game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), null!);
        _game.LoadScene("Main").Step(400);

        // A level without waves is a valid state: no sequencer on either side, no save and no
        // error.
        Assert.Null(Context.Instance!.WaveService!.EnemyWaveSpawner);
        Assert.Null(World.WaveSpawner);
        Assert.DoesNotContain(LogLines.SaveAll, _journal.Entries);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_world_that_is_gone_no_longer_hears_the_sequencer()
    {
        _game.LoadScene("Main").Step();
        // Kept in a variable so that the same sequencer can be raised after the world is gone.
        var sequencer = Sequencer;
        sequencer.StopSpawn();
        EngineObject.Destroy(World.GameObject);
        _game.Step();

        // The sequencer must still be alive. Otherwise the silence below would not show that the
        // world had stopped listening.
        Assert.True(sequencer.Exists());
        Assert.DoesNotContain(LogLines.SaveAll, After(() => RaiseWave(sequencer)));
    }

    [Theory]
    [InlineData(true, LogLines.ActivatingConstruction + "True")]
    [InlineData(false, LogLines.ActivatingConstruction + "False")]
    public void Construction_placement_is_logged_and_relayed(bool on, string line)
    {
        _game.LoadScene("Main").Step();
        var heard = new List<bool>();
        World.OnActivateConstructionState += heard.Add;

        // The line ends in the text of the bool, "True" or "False", and is the only entry.
        Assert.Equal(new[] { line }, After(() => World.OnActivatingConstruction(on)));
        Assert.Equal(new[] { on }, heard);
    }

    [Fact]
    public void Card_and_ground_signals_are_relayed_without_log_lines()
    {
        _game.LoadScene("Main").Step();
        int cards = 0, grounds = 0;
        World.OnCardAdding += () => cards++;
        World.OnSetGroundConstruction += () => grounds++;

        // Both signals go into one capture, so a line from either would show.
        var seen = After(() => { World.OnActionCardAdding(); World.OnActionSetConstructionOnTheGround(); });

        Assert.Empty(seen);
        Assert.Equal((1, 1), (cards, grounds));
    }

    [Fact]
    public void Settings_are_loaded_from_the_store_and_every_update_reaches_the_listeners()
    {
        // A mix of on and off, which cannot be taken for the all-on settings of a fresh game.
        _game.Saved("Settings", new SettingsSetup(true, false, false, true));
        _game.LoadScene("Main").Step();
        Assert.Equal(new SettingsSetup(true, false, false, true), World.SettingsSetup);

        var heard = new List<SettingsSetup>();
        World.OnSettingsChanged += heard.Add;
        // The value is the one already held, and it is raised all the same: an update does not
        // check for a change.
        World.UpdateSettingsSetup(World.SettingsSetup);
        World.UpdateSettingsSetup(SettingsSetup.AllOn);
        // A delegate made again from the same object and method equals the first one, so this does
        // remove the listener.
        World.OnSettingsChanged -= heard.Add;
        // With nobody listening the update must not throw, and the value is still kept.
        World.UpdateSettingsSetup(new SettingsSetup());

        Assert.Equal(new[] { new SettingsSetup(true, false, false, true), SettingsSetup.AllOn }, heard);
        Assert.Equal(new SettingsSetup(), World.SettingsSetup);
    }

    [Fact]
    public void Fresh_settings_are_all_on()
    {
        _game.LoadScene("Main").Step();
        Assert.Equal(SettingsSetup.AllOn, World.SettingsSetup);
    }

    [Fact]
    public void The_gate_is_found_in_the_scene_and_the_world_is_set_up_in_order()
    {
        Gates2? gate = null;
        var manager = new RecordingBuildingManager();
        MainScene.AddPart(_game.Runtime, parts =>
        {
            // Takes a gate the scene already has and adds one only if there is none, so the gate
            // the world should find is known.
            gate = EngineObject.FindObjectOfType<Gates2>() ?? new GameObject("Gate").AddComponent<Gates2>();
            // The recorder replaces the building manager before the world starts, so its setup
            // calls are captured from the first one.
            parts.WorldService.buildingManager = manager;
            // Gives the recorder the map controller, where the spawned construction is then
            // counted.
            manager.AddTo = parts.MapController;
        });
        _game.SavedText("MapData", "{\"constructionData\":[{\"constructionType\":4,\"level\":2}]}");

        _game.LoadScene("Main").Step();

        Assert.Same(gate, World.Gates);
        // The manager has to be initialised before the saved map is spawned. The saved entry of
        // type 4 and level 2 becomes the one spawn call, "Construction_4_Hammer L2".
        Assert.Equal(new[] { "Initialize", "Spawn Construction_4_Hammer L2" }, manager.Calls);
        Assert.Single(World.mapController.Constructions);
        Assert.True(World.mapController.IsMapInitialized);
    }
}
