namespace KitchenSiege.Engine;

/// <summary>Plays one-shot clips. Each one-shot mixes over those still playing; none is cut short.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    /// <summary>0 to 1; multiplies every one-shot's own volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>A muted source starts nothing.</summary>
    public bool Mute { get; set; }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"PlayOneShot on {Name} was called with no clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"PlayOneShot on {Name}: the audio source is disabled or inactive");
            return;
        }
        if (Mute) return;
        EngineRuntime.Current.GetModule<AudioModule>().PlayOneShot(clip, _volume * volumeScale, this);
    }

    /// <summary>How many of this source's one-shots are still sounding.</summary>
    public int PlayingCount
    {
        get
        {
            if (!EngineRuntime.Current.Modules.TryGet<AudioModule>(out var m)) return 0;
            int n = 0;
            var list = m.Playing;
            for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].Source, this)) n++;
            return n;
        }
    }

    public bool IsPlaying => PlayingCount > 0;
}
