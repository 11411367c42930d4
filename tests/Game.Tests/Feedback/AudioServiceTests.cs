/*
 * Tests which sound requests reach the audio backend. AudioServiceTests builds a small world with
 * its own sound table and changes the sound setting through the world service, while
 * AudioInTheGameTests loads the game's scenes and its shipped table. In both, requests go through
 * PlaySFX and a recording backend keeps the clip names in the order they were played. The tables
 * must be registered before the service is initialized, because that is when it loads them.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Feedback;

namespace KitchenSiege.Game.Tests.Feedback;

public class AudioServiceTests
{
    /// <summary>
    /// PlayBeforeInitialize takes effect as the first step, by skipping Initialize. SwitchOn and
    /// SwitchOff change the setting after loading. SoundOff and SoundOn do nothing themselves: they
    /// label the state already set by the case's saved value.
    /// </summary>
    public enum Step { PlayBeforeInitialize, SoundOff, SoundOn, SwitchOn, SwitchOff }

    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioBackend _played;
    private readonly WorldService _world;

    public AudioServiceTests()
    {
        _played = _host.Audio();
        var context = new GameObject("Context").AddComponent<Context>();
        _world = new GameObject("World").AddComponent<WorldService>();
        context.WorldService = _world;
        // The two btnClick rows carry different clip names, so the recording shows which of them
        // was chosen.
        _host.Runtime.Resources.Register(AudioService.SFXSetupPath, new SFXSetup()
            .Add(SoundType.btnClick, SoundSynth.Click("click-a"), 0.6f)
            .Add(SoundType.cardDismiss, SoundSynth.ErrorBuzz("buzz"), 0.5f)
            .Add(SoundType.btnClick, SoundSynth.Click("click-b"), 0.9f));
        _host.Runtime.Resources.Register(AudioService.MusicSetupPath, new MusicSetup());
    }

    /// <summary>
    /// Only the third setting varies; the others stay on, so silence in a test can be put down to
    /// the sound switch.
    /// </summary>
    private static SettingsSetup Sound(bool on) => new(true, true, on, true);

    /// <summary>
    /// The source is added before the service on the same object, so the service has one to play
    /// through.
    /// </summary>
    private AudioService MakeService()
    {
        var go = new GameObject("Audio");
        go.AddComponent<AudioSource>();
        return go.AddComponent<AudioService>();
    }

    public static TheoryData<bool, Step[], SoundType, string[]> Cases => new()
    {
        // A request before the tables are loaded plays nothing, even with the switch on.
        { true, new[] { Step.PlayBeforeInitialize }, SoundType.btnClick, Array.Empty<string>() },
        { false, new[] { Step.SoundOff }, SoundType.btnClick, Array.Empty<string>() },
        // Two rows of one type: only the first is ever played.
        { true, new[] { Step.SoundOn }, SoundType.btnClick, new[] { "click-a" } },
        { true, new[] { Step.SoundOn }, SoundType.cardDismiss, new[] { "buzz" } },
        // No row: nothing, and nothing logged.
        { true, new[] { Step.SoundOn }, SoundType.popUpOpen, Array.Empty<string>() },
        // The settings popup switching sound on makes the next request audible without reloading.
        { false, new[] { Step.SoundOff, Step.SwitchOn }, SoundType.btnClick, new[] { "click-a" } },
        { true, new[] { Step.SoundOn, Step.SwitchOff }, SoundType.btnClick, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_request_plays_the_first_row_of_its_type_once_only_while_sound_is_on(bool saved, Step[] steps, SoundType type, string[] expected)
    {
        // The saved setting is in place before the service exists, as it would be after loading a
        // player's settings.
        _world.UpdateSettingsSetup(Sound(saved));
        var service = MakeService();
        // The first step is read without a length check, so a case needs at least one step.
        if (steps[0] != Step.PlayBeforeInitialize) service.Initialize();
        foreach (var step in steps)
        {
            if (step == Step.SwitchOn) _world.UpdateSettingsSetup(Sound(true));
            if (step == Step.SwitchOff) _world.UpdateSettingsSetup(Sound(false));
        }

        service.PlaySFX(type, default);

        // Comparing the whole sequence also catches a clip played twice, or any clip where none is
        // expected.
        Assert.Equal(expected, _played.Played.Select(p => p.ClipName));
        // An unknown sound type must stay quiet in the log too, as errors and warnings are both
        // checked.
        Assert.Empty(_host.LogSink.Messages(LogLevel.Error));
        Assert.Empty(_host.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Quick_requests_each_start_their_own_one_shot_on_the_one_source()
    {
        _world.UpdateSettingsSetup(Sound(true));
        var service = MakeService();
        service.Initialize();

        // No frame passes between the requests, so the three sounds overlap. The repeated click
        // must start again without cutting off the first, which gives a playing count of 3.
        service.PlaySFX(SoundType.btnClick, default);
        service.PlaySFX(SoundType.cardDismiss, default);
        service.PlaySFX(SoundType.btnClick, default);

        Assert.Equal(new[] { "click-a", "buzz", "click-a" }, _played.Played.Select(p => p.ClipName));
        Assert.Equal(3, service.GameObject.GetComponent<AudioSource>()!.PlayingCount);
    }
}

/// <summary>
/// Runs against whole scenes, so it covers the wiring that the smaller tests set up by hand.
/// </summary>
public class AudioInTheGameTests
{
    private readonly GameFixture _game = new();

    [Fact]
    public void The_level_plays_its_sounds_and_the_menu_entered_after_it_stays_silent()
    {
        // The backend is taken before the first scene loads and kept across the scene change, so
        // one recording covers level and menu.
        var played = _game.Host.Audio();
        _game.LoadScene("Main").Step();
        var level = Context.Instance!.AudioService!;
        level.PlaySFX(SoundType.btnClick, default);
        level.PlaySFX(SoundType.deckAppearing, default);
        Assert.Equal(new[] { "btnClick", "deckAppearing" }, played.Played.Select(p => p.ClipName));

        // The class-wide level context still points at the unloaded level: it is none for the menu.
        _game.LoadScene("MainMenu").Step();
        var menu = MenuContext.Instance!.AudioService!;
        Assert.IsType<AudioService>(menu);
        menu.PlaySFX(SoundType.btnClick, default);
        // The count is still the 2 from the level, so the menu's request added nothing.
        Assert.Equal(2, played.Played.Count);
        // The menu's service did finish initializing, so its silence does not come from tables
        // that were never loaded.
        Assert.True(((AudioService)menu).IsInitialized);
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("FeedbackDebug")]
    [InlineData("EnemiesDebug")]
    public void The_scenes_start_with_the_real_services_and_run_without_errors(string scene)
    {
        _game.LoadScene(scene).Step(300);
        // The enemies scene is left out of the service type checks but still has to run its 300
        // frames without errors.
        if (scene != "EnemiesDebug")
        {
            Assert.IsType<AudioService>(Context.Instance!.AudioService);
            Assert.IsType<VFXService>(Context.Instance.VFXService);
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_shipped_table_has_every_sound_gameplay_asks_for_at_a_moderate_volume()
    {
        var table = _game.Runtime.Resources.Load<SFXSetup>(AudioService.SFXSetupPath)!;
        foreach (var type in new[] { SoundType.btnClick, SoundType.cardDismiss, SoundType.cardSetOnPlace, SoundType.deckAppearing, SoundType.cardChoosing, SoundType.popUpOpen })
        {
            var row = table.TryGetSFXData(type);
            // This fails both for a missing row and for a row without a sound, so the row can be
            // used without a null check below.
            Assert.NotNull(row?.Sound);
            Assert.InRange(row!.Volume, 0.5f, 0.9f);
        }
    }
}
