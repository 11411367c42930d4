using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend;

// Inside the namespace so raylib's types win over same-named engine types.
using Raylib_cs;

/// <summary>
/// Plays engine clips through raylib. Each clip is uploaded once; every play takes a sound alias of it that
/// is not playing (adding one up to <see cref="MaxVoicesPerClip"/>), so a new one-shot never cuts another.
/// Only when all voices of one clip are busy is the oldest restarted.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxVoicesPerClip = 12;

    private sealed class ClipVoices
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public int Oldest;
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly AudioDevice? _ownDevice;

    /// <param name="openDevice">
    /// Open the sound device here. The desktop host opens it itself before the window's layers start; then
    /// pass false and the device already open (or its absence) is used.
    /// </param>
    /// <param name="log">Where the device's own message goes when this opens it.</param>
    public RaylibAudioBackend(bool openDevice = false, Action<string>? log = null)
    {
        if (openDevice && !Raylib.IsAudioDeviceReady())
        {
            // The module says "running silent" in the engine log, so the device's own line is dropped.
            _ownDevice = AudioDevice.Open(log ?? (_ => { }));
        }
        IsAvailable = Raylib.IsAudioDeviceReady();
    }

    public bool IsAvailable { get; private set; }

    public void Preload(AudioClip clip)
    {
        if (IsAvailable) Voices(clip);
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsAvailable || clip.SampleCount == 0) return;
        var v = Voices(clip);
        if (v == null) return;
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < v.Aliases.Count; i++)
        {
            if (!Raylib.IsSoundPlaying(v.Aliases[i])) { voice = v.Aliases[i]; found = true; break; }
        }
        if (!found && v.Aliases.Count < MaxVoicesPerClip)
        {
            voice = Raylib.LoadSoundAlias(v.Source);
            v.Aliases.Add(voice);
            found = true;
        }
        if (!found)
        {
            voice = v.Aliases[v.Oldest];
            v.Oldest = (v.Oldest + 1) % v.Aliases.Count;
            Raylib.StopSound(voice);
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    /// <summary>Voices of the clip that are sounding now (each an alias of the one uploaded sound).</summary>
    public int PlayingVoices(AudioClip clip)
    {
        if (!IsAvailable || !_clips.TryGetValue(clip, out var v) || v == null) return 0;
        int n = 0;
        for (int i = 0; i < v.Aliases.Count; i++) if (Raylib.IsSoundPlaying(v.Aliases[i])) n++;
        return n;
    }

    private ClipVoices? Voices(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var v)) return v;
        byte[] wav = clip.ToWav();
        Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Warning($"audio: clip {clip.Name} could not be loaded");
            _clips[clip] = null!;
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        v = new ClipVoices { Source = sound };
        _clips[clip] = v;
        return v;
    }

    public void Dispose()
    {
        if (IsAvailable)
        {
            foreach (var v in _clips.Values)
            {
                if (v == null) continue;
                foreach (var alias in v.Aliases) { Raylib.StopSound(alias); Raylib.UnloadSoundAlias(alias); }
                Raylib.UnloadSound(v.Source);
            }
        }
        _clips.Clear();
        IsAvailable = false;
        _ownDevice?.Dispose();
    }
}

/// <summary>Gives the engine's audio module the raylib output; frees the uploaded sounds at exit.</summary>
public sealed class RaylibAudioLayer : IBackendLayer
{
    private readonly bool _openDevice;
    private RaylibAudioBackend? _backend;

    /// <param name="openDevice">False when the desktop host opens the sound device (it does).</param>
    public RaylibAudioLayer(bool openDevice = false) => _openDevice = openDevice;

    public int Order => 900;

    public void Init(EngineRuntime runtime)
    {
        _backend = new RaylibAudioBackend(_openDevice);
        // An unavailable output makes the module say once that the game runs silent.
        runtime.GetModule<AudioModule>().Backend = _backend;
    }

    public void BeforeStep(EngineRuntime runtime, Viewport viewport) { }
    public void Draw(EngineRuntime runtime, Viewport viewport) { }

    public void Shutdown()
    {
        _backend?.Dispose();
        _backend = null;
    }
}

/// <summary>The platform layers this folder provides, for the program to add to its driver.</summary>
public static class PlatformLayers
{
    public static void AddTo(EngineDriver driver, bool openAudioDevice = false)
    {
        driver.AddLayer(new RaylibInputLayer());
        driver.AddLayer(new RaylibAudioLayer(openAudioDevice));
    }
}
