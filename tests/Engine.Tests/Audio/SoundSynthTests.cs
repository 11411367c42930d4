/*
 * Checks the generated sound effects as raw samples, with no playback. One table of effects feeds
 * two tests: one measures length, loudness and the final sample, the other compares two separate
 * calls for equality. The remaining tests make sure that the standard set and the pitch argument
 * give sounds that really differ.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Each row holds the expected clip name, a function that makes the clip, and the shortest and
    /// longest length allowed in seconds. A function is stored, not a clip, so that each test can
    /// generate the sound anew.
    /// </summary>
    public static IEnumerable<object[]> Effects() => new[]
    {
        new object[] { "click", (Func<AudioClip>)(() => SoundSynth.Click()), 0.01f, 0.06f },
        new object[] { "whoosh", (Func<AudioClip>)(() => SoundSynth.Whoosh()), 0.2f, 0.6f },
        new object[] { "chime", (Func<AudioClip>)(() => SoundSynth.Chime()), 0.4f, 1.5f },
        new object[] { "pop", (Func<AudioClip>)(() => SoundSynth.Pop()), 0.03f, 0.2f },
        new object[] { "thud", (Func<AudioClip>)(() => SoundSynth.Thud()), 0.1f, 0.4f },
        new object[] { "error", (Func<AudioClip>)(() => SoundSynth.ErrorBuzz()), 0.2f, 0.5f },
        new object[] { "beep", (Func<AudioClip>)(() => SoundSynth.Tone("beep", 440f, 0.25f)), 0.24f, 0.26f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_short_audible_unclipped_and_ends_quietly(string name, Func<AudioClip> make, float minSeconds, float maxSeconds)
    {
        var clip = make();
        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        float peak = 0f;
        double energy = 0;
        foreach (float v in clip.Samples)
        {
            // Tested before the sums, since a single NaN would spread into them and hide which
            // sample was wrong.
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            energy += v * v;
        }
        // A peak above 1 would be clipped on output, and one below 0.3 would be faint.
        Assert.InRange(peak, 0.3f, 1f);
        // This is the root mean square over the clip. It catches a sound that has one loud sample
        // but is almost silent otherwise, which the peak alone would let through.
        Assert.True(Math.Sqrt(energy / clip.SampleCount) > 0.02, "too quiet to hear");
        // A last sample far from zero is heard as a pop when the sound stops.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void The_same_call_gives_the_same_samples(string name, Func<AudioClip> make, float minSeconds, float maxSeconds)
    {
        // The clip is made twice on purpose: comparing one clip with itself would prove nothing.
        Assert.True(make().Samples.SequenceEqual(make().Samples), name);
        Assert.True(minSeconds < maxSeconds);
    }

    [Fact]
    public void The_standard_set_holds_six_different_sounds()
    {
        // The order is part of the check. The loops then compare each pair once, 6 * 5 / 2 = 15 in
        // all, so two names can't share the same samples.
        var set = SoundSynth.StandardSet();
        Assert.Equal(new[] { "click", "whoosh", "chime", "pop", "thud", "error" }, set.Select(c => c.Name));
        for (int a = 0; a < set.Length; a++)
            for (int b = a + 1; b < set.Length; b++)
                Assert.False(set[a].Samples.SequenceEqual(set[b].Samples));
    }

    [Fact]
    public void Pitch_changes_the_sound()
    {
        Assert.False(SoundSynth.Pop(pitch: 1f).Samples.SequenceEqual(SoundSynth.Pop(pitch: 1.5f).Samples));
    }
}
