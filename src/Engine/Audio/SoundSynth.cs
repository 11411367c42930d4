namespace KitchenSiege.Engine;

/// <summary>
/// The game's sound effects, made by code at start-up so no recorded sound ships with it. Every call with the
/// same arguments gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int Rate = AudioClip.DefaultSampleRate;
    private const float Peak = 0.8f;

    /// <summary>A short bright tick, for buttons.</summary>
    public static AudioClip Click(string name = "click", float pitch = 1f)
    {
        var s = Buffer(0.035f);
        var noise = new Noise(1);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Exp(-t * 180f);
            s[i] = env * (0.8f * MathF.Sin(Tau * 2600f * pitch * t) + 0.35f * noise.Next() * MathF.Exp(-t * 600f));
        }
        return Finish(name, s, fadeIn: false);
    }

    /// <summary>Air moving past: noise through a low-pass whose cutoff rises and falls.</summary>
    public static AudioClip Whoosh(string name = "whoosh", float seconds = 0.35f)
    {
        var s = Buffer(seconds);
        var noise = new Noise(2);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = (float)i / s.Length;
            float shape = MathF.Sin(MathF.PI * u);
            // State-variable filter; the cutoff follows the swell so the sound opens up in the middle.
            float cutoff = 300f + 2500f * shape * shape;
            float f = 2f * MathF.Sin(MathF.PI * cutoff / Rate);
            float x = noise.Next();
            low += f * band;
            float high = x - low - 0.6f * band;
            band += f * high;
            s[i] = band * shape;
        }
        return Finish(name, s);
    }

    /// <summary>A struck bell: a few inharmonic partials fading at different rates.</summary>
    public static AudioClip Chime(string name = "chime", float frequency = 880f, float seconds = 0.8f)
    {
        var s = Buffer(seconds);
        ReadOnlySpan<float> ratio = [1f, 2.0f, 2.76f, 5.40f];
        ReadOnlySpan<float> gain = [1f, 0.45f, 0.35f, 0.15f];
        ReadOnlySpan<float> decay = [4f, 6f, 9f, 14f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float v = 0f;
            for (int p = 0; p < ratio.Length; p++)
                v += gain[p] * MathF.Exp(-t * decay[p]) * MathF.Sin(Tau * frequency * ratio[p] * t);
            s[i] = v;
        }
        return Finish(name, s);
    }

    /// <summary>A bubble popping: a sine sweeping down fast.</summary>
    public static AudioClip Pop(string name = "pop", float pitch = 1f)
    {
        var s = Buffer(0.09f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float freq = pitch * (350f + 900f * MathF.Exp(-t * 60f));
            phase += Tau * freq / Rate;
            s[i] = MathF.Exp(-t * 40f) * MathF.Sin(phase);
        }
        return Finish(name, s);
    }

    /// <summary>Something heavy set down: a low falling tone under a short noise knock.</summary>
    public static AudioClip Thud(string name = "thud")
    {
        var s = Buffer(0.22f);
        var noise = new Noise(3);
        float phase = 0f, smooth = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float freq = 50f + 80f * MathF.Exp(-t * 25f);
            phase += Tau * freq / Rate;
            smooth += 0.08f * (noise.Next() - smooth);
            s[i] = MathF.Exp(-t * 18f) * MathF.Sin(phase) + 1.5f * MathF.Exp(-t * 90f) * smooth;
        }
        return Finish(name, s);
    }

    /// <summary>A refusal: two short buzzes of a softened square wave.</summary>
    public static AudioClip ErrorBuzz(string name = "error", float frequency = 150f)
    {
        var s = Buffer(0.32f);
        float smooth = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            bool on = t < 0.13f || (t >= 0.18f && t < 0.31f);
            float square = MathF.Sin(Tau * frequency * t) >= 0f ? 1f : -1f;
            smooth += 0.25f * ((on ? square : 0f) - smooth);
            s[i] = smooth;
        }
        return Finish(name, s);
    }

    /// <summary>A plain sine with a soft start and end.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 1f)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++) s[i] = volume * MathF.Sin(Tau * frequency * i / Rate);
        FadeEdges(s, fadeIn: true);
        return new AudioClip(name, s);
    }

    /// <summary>One of each effect, under its default name.</summary>
    public static AudioClip[] StandardSet() => [Click(), Whoosh(), Chime(), Pop(), Thud(), ErrorBuzz()];

    private const float Tau = 2f * MathF.PI;

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];

    private static AudioClip Finish(string name, float[] s, bool fadeIn = true)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max > 0f)
        {
            float k = Peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        FadeEdges(s, fadeIn);
        return new AudioClip(name, s);
    }

    // A few milliseconds of ramp so the speaker does not pop at the cut.
    private static void FadeEdges(float[] s, bool fadeIn)
    {
        int n = Math.Min(s.Length / 4, Rate / 500);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            if (fadeIn) s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
    }

    /// <summary>xorshift noise with a fixed seed per sound, independent of the game's random numbers.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 0x9E3779B9u;

        public float Next()
        {
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
