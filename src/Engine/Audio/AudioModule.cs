namespace KitchenSiege.Engine;

/// <summary>Where sounds end up: a sound device, a recorder in tests, or nothing.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no output: plays are dropped and the game runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Start the clip once at a volume in [0, 1], mixed over whatever is playing; never cuts another sound.</summary>
    void Play(AudioClip clip, float volume);

    /// <summary>Get the clip ready ahead of its first play, so that play does not stall a frame.</summary>
    void Preload(AudioClip clip) { }
}

/// <summary>No output at all.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public void Play(AudioClip clip, float volume) { }
}

public readonly record struct PlayedSound(string ClipName, float Volume, int Frame);

/// <summary>The headless host's output: remembers every play with its volume and frame.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public bool IsAvailable => true;
    public List<PlayedSound> Played { get; } = new();

    public void Play(AudioClip clip, float volume) =>
        Played.Add(new PlayedSound(clip.Name, volume, EngineRuntime.CurrentOrNull?.Time.FrameCount ?? 0));

    public int CountOf(string clipName)
    {
        int n = 0;
        for (int i = 0; i < Played.Count; i++) if (Played[i].ClipName == clipName) n++;
        return n;
    }

    public void Clear() => Played.Clear();
}

/// <summary>A one-shot that has been started and has not yet run its length (real time).</summary>
public readonly record struct PlayingSound(AudioClip Clip, AudioSource? Source, float Volume, double StartTime, double EndTime);

/// <summary>
/// Hands one-shots to the backend and keeps the list of those still sounding. Sounds run on real time:
/// the time scale does not stretch them.
/// </summary>
public sealed class AudioModule : EngineModule
{
    public const string SilentMessage = "audio: no output device, running silent";

    private IAudioBackend? _backend;
    private readonly List<PlayingSound> _playing = new();
    private bool _saidSilent;
    private float _masterVolume = 1f;

    public override int Order => 200;

    /// <summary>By default a recorder on the headless host and silence elsewhere, until the desktop installs its device.</summary>
    public IAudioBackend Backend
    {
        get => _backend ??= Runtime.IsHeadless ? new RecordingAudioBackend() : new SilentAudioBackend();
        set
        {
            _backend = value ?? new SilentAudioBackend();
            if (!_backend.IsAvailable) SaySilent();
        }
    }

    public bool IsSilent => !Backend.IsAvailable;

    /// <summary>Scales every sound; 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public IReadOnlyList<PlayingSound> Playing => _playing;

    public int CountPlaying(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < _playing.Count; i++) if (_playing[i].Clip == clip) n++;
        return n;
    }

    /// <summary>Start a one-shot. <paramref name="volume"/> is clamped to [0, 1] after the master volume.</summary>
    public void PlayOneShot(AudioClip clip, float volume, AudioSource? source = null)
    {
        var backend = Backend;
        if (!backend.IsAvailable) { SaySilent(); return; }
        float v = float.IsFinite(volume) ? Math.Clamp(volume * _masterVolume, 0f, 1f) : 0f;
        backend.Play(clip, v);
        double now = Runtime.Time.RealTime;
        _playing.Add(new PlayingSound(clip, source, v, now, now + clip.Length));
    }

    public void Preload(AudioClip clip)
    {
        if (Backend.IsAvailable) Backend.Preload(clip);
    }

    protected internal override void EndOfFrame()
    {
        double now = Runtime.Time.RealTime;
        int w = 0;
        for (int i = 0; i < _playing.Count; i++)
            if (_playing[i].EndTime > now + 1e-9) _playing[w++] = _playing[i];
        if (w < _playing.Count) _playing.RemoveRange(w, _playing.Count - w);
    }

    private void SaySilent()
    {
        if (_saidSilent) return;
        _saidSilent = true;
        Runtime.Log.Write(LogLevel.Info, SilentMessage);
    }
}

/// <summary>Sound settings of the running engine.</summary>
public static class Audio
{
    private static AudioModule M => EngineRuntime.Current.GetModule<AudioModule>();

    public static float MasterVolume { get => M.MasterVolume; set => M.MasterVolume = value; }
    public static bool IsSilent => M.IsSilent;
    public static int PlayingCount => M.Playing.Count;
    public static void Preload(AudioClip clip) => M.Preload(clip);
}

public static class HeadlessHostAudioExtensions
{
    /// <summary>The recorder this host's sounds go to, installed the first time it is asked for.</summary>
    public static RecordingAudioBackend Audio(this HeadlessHost host)
    {
        var module = host.Runtime.GetModule<AudioModule>();
        if (module.Backend is RecordingAudioBackend recorder) return recorder;
        recorder = new RecordingAudioBackend();
        module.Backend = recorder;
        return recorder;
    }
}
