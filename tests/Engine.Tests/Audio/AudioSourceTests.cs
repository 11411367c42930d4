/*
 * Checks which sounds an AudioSource starts, how loud they are and how long they count as playing,
 * without any real output. Setup gives a headless host with a recording backend and one source; a
 * test plays clips, steps the host so that sounds can end, and reads the recorder, the playing
 * counts or the log. The last two tests use a silent backend or none, to show that the game goes
 * on and reports the silence once.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero, because these tests look only at names, volumes and durations. The
    /// length in seconds sets the sample count, with any fraction cut off.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>
    /// The host comes first because the source's object is created without naming it. The recorder
    /// notes each sound with its name, final volume and the frame it started in.
    /// </summary>
    private static (HeadlessHost host, RecordingAudioBackend recorder, AudioSource source) Setup()
    {
        var host = new HeadlessHost();
        var recorder = host.Audio();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        return (host, recorder, source);
    }

    [Fact]
    public void A_new_one_shot_mixes_over_those_still_playing()
    {
        var (host, recorder, source) = Setup();
        var hit = Clip("hit", 0.5f);
        var ping = Clip("ping", 0.1f);
        var module = host.Runtime.GetModule<AudioModule>();

        // One frame passes before the first sound, so the recorded frame numbers are 1 for the
        // first hit and 2 for the two sounds started after the next step.
        host.Step();
        source.PlayOneShot(hit, 0.5f);
        host.Step();
        source.PlayOneShot(hit, 0.5f);
        source.PlayOneShot(ping);
        host.Step();

        Assert.Equal(new[] { new PlayedSound("hit", 0.5f, 1), new PlayedSound("hit", 0.5f, 2), new PlayedSound("ping", 1f, 2) },
            recorder.Played);
        Assert.Equal(3, source.PlayingCount);
        Assert.Equal(2, module.CountPlaying(hit));

        // Each one-shot lasts its own length: the short one ends first and takes no other with it.
        host.StepSeconds(0.15f);
        Assert.Equal(2, source.PlayingCount);
        Assert.Equal(0, module.CountPlaying(ping));
        // The two hits started one frame apart, so stepping until the count drops finds the moment
        // when only the later one is left. The 60 is a limit on the frames, so a sound that never
        // ended would fail the test and not hang it.
        host.StepUntil(() => module.CountPlaying(hit) < 2, 60);
        Assert.Equal(1, module.CountPlaying(hit));
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The 0.2 s sound must be over after 0.25 s of real frames, although game time stands still at
    /// a scale of 0.
    /// </summary>
    [Fact]
    public void Sounds_run_on_real_time_even_when_the_game_is_paused()
    {
        var (host, _, source) = Setup();
        source.PlayOneShot(Clip("tick", 0.2f));
        host.Runtime.Time.TimeScale = 0f;
        host.StepSeconds(0.25f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The three factors are multiplied and the result is kept between 0 and 1: 0.5 * 0.5 * 1 =
    /// 0.25, a shot scale of 3 gives 1, and -2 gives 0. NaN counts as 0, so it never reaches the
    /// backend as a volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(1f, 0.4f, 1f, 0.4f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 1f, 0.5f, 0.25f)]
    [InlineData(1f, 3f, 1f, 1f)]      // louder than full is full
    [InlineData(1f, -2f, 1f, 0f)]
    [InlineData(1f, float.NaN, 1f, 0f)]
    public void The_recorded_volume_is_source_times_shot_times_master(float sourceVolume, float scale, float master, float expected)
    {
        var (host, recorder, source) = Setup();
        source.Volume = sourceVolume;
        // The full name is needed: inside this namespace, plain Audio means the test namespace
        // itself and not the engine class.
        KitchenSiege.Engine.Audio.MasterVolume = master;
        source.PlayOneShot(Clip("x", 0.1f), scale);
        Assert.Equal(expected, Assert.Single(recorder.Played).Volume, 5);
    }

    /// <summary>
    /// The last value tells whether playing should warn. Mute is an ordinary setting and stays
    /// quiet, while playing on a disabled, inactive or destroyed source is reported.
    /// </summary>
    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "muted", (Action<AudioSource>)(s => s.Mute = true), false },
        new object[] { "disabled", (Action<AudioSource>)(s => s.Enabled = false), true },
        new object[] { "inactive", (Action<AudioSource>)(s => s.GameObject.SetActive(false)), true },
        new object[] { "destroyed", (Action<AudioSource>)(s => EngineObject.Destroy(s.GameObject)), true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_source_that_cannot_play_starts_nothing(string why, Action<AudioSource> spoil, bool warns)
    {
        var (host, recorder, source) = Setup();
        spoil(source);
        // A frame passes so that the change has fully taken effect, and the log is cleared after
        // it, so that only warnings from PlayOneShot are counted.
        host.Step();
        host.LogSink.Clear();
        source.PlayOneShot(Clip("x", 0.1f));
        Assert.Empty(recorder.Played);
        Assert.Equal(warns, host.LogSink.Messages(LogLevel.Warning).Any());
        // The label only tells the rows apart in the test results.
        Assert.NotNull(why);
    }

    [Fact]
    public void A_missing_clip_warns_and_plays_nothing()
    {
        var (host, recorder, source) = Setup();
        source.PlayOneShot(null);
        Assert.Empty(recorder.Played);
        Assert.Single(host.LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Five sounds are asked for, but the message appears once, and as information: no entry may
    /// have another level. Nothing counts as playing, so code that waits for a sound to end isn't
    /// held up.
    /// </summary>
    [Fact]
    public void Without_an_output_device_the_game_runs_silent_and_says_so_once()
    {
        var host = new HeadlessHost();
        var module = host.Runtime.GetModule<AudioModule>();
        module.Backend = new SilentAudioBackend();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        for (int i = 0; i < 5; i++)
        {
            source.PlayOneShot(SoundSynth.Click());
            host.Step();
        }
        Assert.True(KitchenSiege.Engine.Audio.IsSilent);
        Assert.False(source.IsPlaying);
        Assert.Single(host.LogSink.Entries, e => e.Message == AudioModule.SilentMessage);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The runtime is built directly because the case needs one that isn't headless. The sink is
    /// added before the first sound so that it catches the message. Comparing the whole list also
    /// proves that nothing else was logged.
    /// </summary>
    [Fact]
    public void A_windowed_runtime_with_no_device_installed_is_silent_and_says_so_once()
    {
        var runtime = new EngineRuntime(headless: false);
        var sink = new CapturingLogSink();
        runtime.Log.AddSink(sink);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.PlayOneShot(SoundSynth.Pop());
        runtime.Step(1f / 60f);
        source.PlayOneShot(SoundSynth.Pop());
        runtime.Step(1f / 60f);
        Assert.Equal(new[] { AudioModule.SilentMessage }, sink.Entries.Select(e => e.Message));
    }
}
