using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// The one place that plays short sound effects: looks the clip of a <see cref="SoundType"/> up in the sound
/// table and plays it once through the one source, while the player's sound switch is on. The switches are read
/// only from a live level context, so the menu, which has none, stays silent.
/// </summary>
public sealed class AudioService : Behaviour, IAudioService
{
    public const string SFXSetupPath = "Sounds/SFXSetup";
    public const string MusicSetupPath = "Sounds/MusicSetup";

    private AudioSource? _customSource;
    private bool _isSFXOn;
    private bool _isMusicOn;
    private SFXSetup? _sfxSetup;
    private MusicSetup? _musicSetup;
    private bool _isServiceInitialize;
    private readonly Action<SettingsSetup> _settingsChanged;

    public AudioService() => _settingsChanged = WorldServiceOnOnSettingsChanged;

    /// <summary>Editor data: the source every effect plays through (one on this object when unset).</summary>
    public AudioSource? CustomSource { get => _customSource; set => _customSource = value; }

    public bool IsSFXOn => _isSFXOn;
    public bool IsMusicOn => _isMusicOn;
    public bool IsInitialized => _isServiceInitialize;

    public void Initialize()
    {
        _sfxSetup = Resources.Load<SFXSetup>(SFXSetupPath);
        _musicSetup = Resources.Load<MusicSetup>(MusicSetupPath);
        _customSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        // A stored context of a level already left is none: the menu keeps both switches off.
        var context = Context.Instance;
        if (context != null && context.IsLive && context.WorldService != null)
        {
            var settings = context.WorldService.SettingsSetup;
            _isSFXOn = settings.PlaySounds;
            _isMusicOn = settings.PlayMusic;
            context.WorldService.OnSettingsChanged += _settingsChanged;
        }
        _isServiceInitialize = true;
    }

    public void WorldServiceOnOnSettingsChanged(SettingsSetup obj)
    {
        var world = Context.Instance?.WorldService;
        if (world == null) return;
        _isSFXOn = world.SettingsSetup.PlaySounds;
        _isMusicOn = world.SettingsSetup.PlayMusic;
    }

    public void PlaySFX(SoundType type, SoundData soundData)
    {
        if (!_isSFXOn || !_isServiceInitialize) return;
        var row = _sfxSetup?.TryGetSFXData(type);
        if (row == null) return;
        PlaySFX(row, type, soundData);
    }

    // Each request is its own one-shot on the one source: sounds already playing go on and mix.
    private void PlaySFX(SFXDataInfo sfxData, SoundType type, SoundData soundData)
    {
        if (sfxData.Sound == null || _customSource == null) return;
        _customSource.PlayOneShot(sfxData.Sound, sfxData.Volume);
    }

    /// <summary>No music is played; the music table is loaded for later use.</summary>
    public void PlayMusic(MusicType type, bool isLooping) { }

    public void StopMusic(MusicType type) { }

    /// <summary>A source of a given type; nothing creates one yet.</summary>
    public readonly struct AudioSourceData<T>
    {
        public AudioSourceData(T audioType, AudioSource source)
        {
            AudioType = audioType;
            Source = source;
        }

        public T AudioType { get; }
        public AudioSource Source { get; }
    }
}

/// <summary>One row of the sound table: a clip with its volume range. Playback does not read these rows.</summary>
public readonly struct SFXData
{
    public SFXData(SoundType type, AudioClip? sound, System.Numerics.Vector2 volume)
    {
        Type = type;
        Sound = sound;
        Volume = volume;
    }

    public SoundType Type { get; }
    public AudioClip? Sound { get; }
    public System.Numerics.Vector2 Volume { get; }
}

/// <summary>One row of the table playback uses: a clip and its one-shot volume scale.</summary>
public sealed class SFXDataInfo
{
    public SoundType Type { get; set; }
    public AudioClip? Sound { get; set; }
    public float Volume { get; set; } = 1f;
}

/// <summary>The sound table, loaded from "Sounds/SFXSetup". Row order matters: a lookup takes the first match.</summary>
public sealed class SFXSetup
{
    private readonly List<SFXData> _sfxDatas = new();
    private readonly List<SFXDataInfo> _sfxDatasInfo = new();

    public IReadOnlyList<SFXDataInfo> Rows => _sfxDatasInfo;

    public SFXSetup Add(SoundType type, AudioClip sound, float volume)
    {
        _sfxDatasInfo.Add(new SFXDataInfo { Type = type, Sound = sound, Volume = volume });
        return this;
    }

    public SFXSetup AddRange(SFXData data)
    {
        _sfxDatas.Add(data);
        return this;
    }

    public SFXDataInfo? TryGetSFXData(SoundType type)
    {
        for (int i = 0; i < _sfxDatasInfo.Count; i++)
            if (_sfxDatasInfo[i].Type == type) return _sfxDatasInfo[i];
        return null;
    }

    public bool TryGetSFX(SoundType type, out AudioClip? clip)
    {
        for (int i = 0; i < _sfxDatas.Count; i++)
        {
            if (_sfxDatas[i].Type != type) continue;
            clip = _sfxDatas[i].Sound;
            return clip != null;
        }
        clip = null;
        return false;
    }
}

public enum MusicType
{
    None = 0,
}

public readonly struct MusicData
{
    public MusicData(MusicType type, AudioClip? sound)
    {
        Type = type;
        Sound = sound;
    }

    public MusicType Type { get; }
    public AudioClip? Sound { get; }
}

/// <summary>The music table, loaded from "Sounds/MusicSetup"; nothing plays it.</summary>
public sealed class MusicSetup
{
    private readonly List<MusicData> _musicDatas = new();

    public MusicSetup Add(MusicType type, AudioClip sound)
    {
        _musicDatas.Add(new MusicData(type, sound));
        return this;
    }

    public bool TryGetMusic(MusicType type, out AudioClip? clip)
    {
        for (int i = 0; i < _musicDatas.Count; i++)
        {
            if (_musicDatas[i].Type != type) continue;
            clip = _musicDatas[i].Sound;
            return clip != null;
        }
        clip = null;
        return false;
    }
}
