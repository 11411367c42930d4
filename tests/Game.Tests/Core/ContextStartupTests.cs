/*
 * Checks how a level and the main menu come up: which services the context starts and in what
 * order, which absent ones it passes over, and what the static Instance returns after duplicates,
 * reloads and scene changes. A test first registers changes with AddPart or Scenes.Register, then
 * LoadScene builds and wakes the scene, and Step runs the frames, the first of which brings up the
 * display. Log lines, store reads and calls to the fake services land in one journal, so their
 * relative order can be compared with LevelWake.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class ContextStartupTests
{
    private readonly GameFixture _game = new();
    private readonly Journal _journal;

    /// <summary>
    /// Attached before any scene loads, because the journal wraps the runtime's store and sees only
    /// reads made through that wrapper.
    /// </summary>
    public ContextStartupTests() => _journal = Journal.On(_game.Runtime, store: true);

    /// <summary>
    /// The level as built, with the services of later subsystems stood in for by a journaling fake; the wave and
    /// player services are the real ones and journal when they report ready.
    /// </summary>
    private void FullLevel(string label = "")
    {
        // The callback runs each time the level is built, so a reload gets a new fake and new
        // subscriptions.
        MainScene.AddPart(_game.Runtime, parts =>
        {
            var go = new GameObject("Services");
            var fake = go.AddComponent<RecordingService>();
            fake.Journal = _journal;
            fake.Label = label;
            var rig = parts.CameraRig;
            // Evaluated at every journaled call, so the suffix tells whether the camera had its
            // target at that moment and not when the fake was set up.
            fake.Detail = () => rig.Follow != null ? " (camera following)" : "";
            var c = parts.Context;
            c.AudioService = fake;
            c.VFXService = fake;
            c.UIService = fake;
            c.InventoryService = fake;
            c.InventoryDataBinder = fake;
            parts.ProgressService.ProgressView = fake;
            var waves = c.WaveService!;
            // The flag is read inside the event, which records that the service raises it before
            // IsInitialized turns true.
            waves.OnInitialized += () => _journal.Add("Wave ready, flag " + waves.IsInitialized);
            c.PlayerService!.OnPlayerInitialized += () => _journal.Add("Player ready");
        });
    }

    /// <summary>
    /// The whole journal of a wake with all services present; the display is absent because it
    /// starts on the first frame. The first nine entries need the world service, and two tests
    /// below cut the list at nine, so an entry added or removed there moves both cuts.
    /// </summary>
    private static readonly string[] LevelWake =
    {
        LogLines.RoundEffectsInitialized,
        "read MapProgress",
        LogLines.LoadLevelDone,
        LogLines.MapInitialized + "1",
        LogLines.SdkLevelCompleted + "Regular, 1, null) ",
        LogLines.BuildingManagerInitialize,
        "read MapData",
        LogLines.WorldInitialized,
        "read Settings",
        "read MapProgress",
        "read " + KitchenSiege.Game.Enemies.EnemiesContent.WaveDataKey,
        "Wave ready, flag False",
        LogLines.PopUpServiceInitialize,
        "Audio.Initialize",
        // The chef's data binder restores his level, then his life, while he is created.
        "read " + KitchenSiege.Game.Player.PlayerDataBinder.DefaultLevelDataKey,
        "read " + KitchenSiege.Game.Player.PlayerDataBinder.DefaultHealthDataKey,
        "Player ready",
        "ProgressView.Initialize",
        "InventoryDataBinder.Initialize",
        "Inventory.Inintialize",
        "VFX.Initialize",
    };

    [Fact]
    public void The_level_wakes_its_services_in_order_and_starts_the_display_on_the_first_frame()
    {
        FullLevel();

        _game.LoadScene("Main");
        // Copied, because Entries keeps growing: the Step below adds the display's line.
        var woken = _journal.Entries.ToList();
        var rig = EngineObject.FindObjectOfType<CameraRig>()!;
        var chef = Context.Instance!.PlayerService!.Instance!;
        _game.Step();

        Assert.Equal(LevelWake, woken);
        // The camera follower comes last of all: only the display, when the context starts, sees it following.
        Assert.Same(chef.Transform, rig.Follow);
        Assert.Equal(woken.Append("UI.Initialize (camera following)"), _journal.Entries);
        Assert.Equal(60, _game.Runtime.TargetFrameRate);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_world_listens_for_the_wave_service_before_it_announces_itself_and_follows_its_sequencer()
    {
        FullLevel();
        _game.LoadScene("Main").Step();

        var context = Context.Instance!;
        var sequencer = context.WaveService!.EnemyWaveSpawner!;
        Assert.Same(sequencer, context.WorldService!.WaveSpawner);
        // The index of the next entry to come. If the world were not subscribed to this sequencer,
        // the save line would not stand there.
        int from = _journal.Entries.Count;
        sequencer.StopSpawn();
        sequencer.Spawn(new List<KitchenSiege.Game.Enemies.EnemyWave>());
        Assert.Equal(LogLines.SaveAll, _journal.Entries[from]);
    }

    [Fact]
    public void A_level_without_the_later_services_starts_cleanly()
    {
        MainScene.AddPart(_game.Runtime, parts =>
        {
            parts.Context.WaveService = null;
            parts.Context.PlayerService = null;
            parts.Context.CameraFollower = null;
            parts.Context.InventoryService = null;
            parts.Context.InventoryDataBinder = null;
        });
        _game.LoadScene("Main").Step(3);

        var context = Context.Instance!;
        Assert.True(context.Exists());
        Assert.Null(context.WaveService);
        Assert.NotNull(_game.Find<KitchenEnvironment>());
        // Ten entries: the world's nine and the pop-up service. The second read of MapProgress
        // belongs to the wave service and is gone with it.
        Assert.Equal(LevelWake.Take(9).Append(LogLines.PopUpServiceInitialize), _journal.Entries);
        Assert.Null(context.WorldService!.WaveSpawner);
        Assert.Empty(_game.Errors);
        Assert.Empty(_game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_level_without_a_world_service_still_starts_the_rest()
    {
        FullLevel();
        MainScene.AddPart(_game.Runtime, parts => parts.Context.WorldService = null);

        _game.LoadScene("Main").Step();

        // No map either: the wave service reads the stored level itself.
        Assert.Equal(LevelWake.Skip(9).Append("UI.Initialize (camera following)"), _journal.Entries);
        Assert.Null(_game.Find<KitchenEnvironment>());
    }

    [Fact]
    public void Without_a_bootstrap_the_frame_rate_is_left_alone()
    {
        MainScene.AddPart(_game.Runtime, parts => parts.Context.Bootstrap = null);
        _game.LoadScene("Main").Step();
        Assert.Equal(-1, _game.Runtime.TargetFrameRate);
    }

    [Fact]
    public void A_second_context_in_the_scene_removes_its_object_and_starts_nothing()
    {
        FullLevel();
        Context? second = null;
        MainScene.AddPart(_game.Runtime, _ =>
        {
            var go = new GameObject("SecondContext");
            second = go.AddComponent<Context>();
            var services = go.AddComponent<RecordingService>();
            services.Journal = _journal;
            // The label marks calls made through the rival, so a single "second " entry would show
            // that it had started something.
            services.Label = "second ";
            second.AudioService = services;
            second.UIService = services;
        });

        _game.LoadScene("Main").Step();

        Assert.False(second.Exists());
        Assert.NotSame(second, Context.Instance);
        Assert.DoesNotContain(_journal.Entries, e => e.StartsWith("second ", StringComparison.Ordinal));
        Assert.Single(_journal.Entries, "Audio.Initialize");
    }

    /// <summary>Reads the context from its own wake, before the context has woken.</summary>
    private sealed class EarlyReader : Behaviour
    {
        public Context? Seen;
        protected override void Awake() => Seen = Context.Instance;
    }

    [Fact]
    public void A_context_already_looked_up_before_it_woke_is_not_a_rival()
    {
        EarlyReader? reader = null;
        _game.Runtime.Scenes.Register("EarlyLookup", () =>
        {
            // Created ahead of the context so that it wakes first. Its lookup finds the context
            // and stores it before that context wakes.
            reader = new GameObject("Reader").AddComponent<EarlyReader>();
            var context = new GameObject("Context").AddComponent<Context>();
            context.PopupService = new GameObject("PopUpService").AddComponent<PopUpService>();
        });

        _game.LoadScene("EarlyLookup").Step();

        var found = reader!.Seen;
        Assert.NotNull(found);
        // The waking context meets itself in Instance; taking that for a rival would destroy the
        // only context, and the pop-up service would not start.
        Assert.True(found.Exists());
        Assert.Same(found, Context.Instance);
        Assert.Contains(LogLines.PopUpServiceInitialize, _journal.Entries);
    }

    [Fact]
    public void Loading_the_level_again_starts_a_new_context_that_reads_the_store_afresh()
    {
        FullLevel();
        _game.LoadScene("Main").Step();
        var first = Context.Instance!;
        Assert.Equal(KitchenLevel.Kitchen1, _game.Find<KitchenEnvironment>()!.Kitchen);

        // Saved and cleared before the second load, so level 7 can only come from the store and
        // the journal holds the new start alone.
        _game.Saved("MapProgress", new MapProgress(7));
        _journal.Entries.Clear();
        _game.Runtime.Scenes.LoadScene("Main");
        _game.Step(2);

        var second = Context.Instance!;
        Assert.NotSame(first, second);
        Assert.False(first.Exists());
        Assert.True(second.Exists());
        Assert.Contains(LogLines.MapInitialized + "7", _journal.Entries);
        // The last wake entry sits at index 20 of 21, so nothing was added or lost. The lists are
        // not compared whole because the map line now ends in 7.
        Assert.Equal(LevelWake.Length, _journal.Entries.IndexOf("VFX.Initialize") + 1);
        Assert.Single(_journal.Entries, "Wave ready, flag False");
        Assert.Single(_journal.Entries, "UI.Initialize (camera following)");
        Assert.Equal(KitchenLevel.Kitchen2, _game.Find<KitchenEnvironment>()!.Kitchen);
        Assert.Single(EngineObject.FindObjectsOfType<KitchenEnvironment>());
    }

    [Fact]
    public void The_stored_context_outlives_its_scene_until_the_next_level()
    {
        _game.LoadScene("Main").Step();
        var level = Context.Instance!;

        _game.Runtime.Scenes.LoadScene("MainMenu");
        _game.Step();

        // Instance still hands out the stored reference after its object is destroyed, since the
        // menu has no level context to replace it; callers have to ask Exists.
        Assert.Same(level, Context.Instance);
        Assert.False(Context.Instance.Exists());
    }

    [Fact]
    public void Without_a_context_every_lookup_searches_the_scene_again()
    {
        _game.Runtime.Scenes.Register("Empty", () => { });
        _game.LoadScene("Empty").Step();
        Assert.Null(Context.Instance);
        // Asked twice, then once more after a context is added: a missing result is not
        // remembered, or the late one would not be found.
        Assert.Null(Context.Instance);

        var late = new GameObject("LateContext").AddComponent<Context>();
        Assert.Same(late, Context.Instance);
    }

    [Theory]
    [InlineData("Main", 0f)]
    [InlineData("Main", 0.001f)]
    [InlineData("MainMenu", 0f)]
    public void A_scene_left_while_paused_does_not_start_frozen(string scene, float scaleWhenLeft)
    {
        _game.Runtime.Time.TimeScale = scaleWhenLeft;
        _game.LoadScene(scene);
        // Checked with no Step, so the scale is back to 1 by the time the load returns.
        Assert.Equal(1f, _game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_menu_context_keeps_one_live_instance_with_its_own_save_service()
    {
        MenuContext? second = null;
        MainMenuScene.AddPart(_game.Runtime, parts =>
        {
            var go = new GameObject("SecondMenuContext");
            second = go.AddComponent<MenuContext>();
            second.PopupService = go.AddComponent<PopUpService>();
        });

        _game.LoadScene("MainMenu").Step();

        var menu = MenuContext.Instance!;
        Assert.NotSame(second, menu);
        Assert.False(second.Exists());
        Assert.NotNull(menu.DataService);
        // The second menu context has a pop-up service of its own; one line in the journal means
        // the loser did not start it.
        Assert.Single(_journal.Entries, LogLines.PopUpServiceInitialize);
    }
}
