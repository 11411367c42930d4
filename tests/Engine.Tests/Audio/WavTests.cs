/*
 * Checks reading and writing of WAV data. Clips from the synthesizer are written and read back, in
 * memory and on disk, while TwoFrames builds small files by hand in layouts that the writer may
 * not produce. The decoding test expects one channel whatever the input had, and the last tests
 * expect InvalidDataException for damaged or compressed data.
 */
using System.Buffers.Binary;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Audio;

public class WavTests
{
    [Fact]
    public void A_clip_written_as_wav_reads_back_within_one_step_of_16_bits()
    {
        var clip = SoundSynth.Chime();
        var back = AudioClip.FromWav("chime", clip.ToWav());
        Assert.Equal(clip.SampleCount, back.SampleCount);
        Assert.Equal(clip.SampleRate, back.SampleRate);
        // One 16-bit step is 1 / 32767, about 0.00003. The extra half step leaves room for
        // rounding.
        for (int i = 0; i < clip.SampleCount; i++) Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) <= 1.5f / 32767f, $"sample {i}");
    }

    [Fact]
    public void A_wav_file_round_trips_on_disk()
    {
        // The random part of the name keeps test runs at the same time from sharing a file. The
        // finally block removes it even when a check fails.
        string path = Path.Combine(Path.GetTempPath(), $"ks-wav-{Guid.NewGuid():N}.wav");
        try
        {
            SoundSynth.Click().SaveWav(path);
            var clip = AudioClip.LoadWav(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            Assert.Equal(SoundSynth.Click().SampleCount, clip.SampleCount);
        }
        finally { File.Delete(path); }
    }

    /// <summary>A WAV of two frames, left full positive and right silent (then the reverse), in the given layout.</summary>
    private static byte[] TwoFrames(int format, int bits, int channels, bool extraChunk)
    {
        int bytesPer = bits / 8;
        var data = new byte[2 * channels * bytesPer];
        for (int f = 0; f < 2; f++)
            for (int c = 0; c < channels; c++)
            {
                // Frame 0: +half on every channel; frame 1: -half on channel 0, zero elsewhere.
                float v = f == 0 ? 0.5f : c == 0 ? -0.5f : 0f;
                // Samples are interleaved: all channels of frame 0 come first, then those of frame
                // 1. In 16-bit stereo, channel 0 of frame 1 starts at (1 * 2 + 0) * 2 = byte 4.
                var dst = data.AsSpan((f * channels + c) * bytesPer);
                switch (bits)
                {
                    // 8-bit WAV samples are unsigned with silence at 128, so 0.5 becomes 192 and
                    // -0.5 becomes 64. The wider formats are signed.
                    case 8: dst[0] = (byte)(128 + (int)(v * 128)); break;
                    case 16: BinaryPrimitives.WriteInt16LittleEndian(dst, (short)(v * 32768)); break;
                    // Three bytes are written by hand, lowest first. For 0.5, x is 4194304, or
                    // 0x400000, which gives 00 00 40; -0.5 gives 00 00 C0, where the top byte
                    // carries the sign.
                    case 24: int x = (int)(v * 8388608); dst[0] = (byte)x; dst[1] = (byte)(x >> 8); dst[2] = (byte)(x >> 16); break;
                    default:
                        // 32 bits can hold either kind of sample, so the format number decides: 3
                        // is floating point, 1 is integer.
                        if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(dst, v);
                        else BinaryPrimitives.WriteInt32LittleEndian(dst, (int)(v * 2147483648.0));
                        break;
                }
            }
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The overall size is left at 0, so decoding these files also shows that the reader
        // doesn't rely on that field.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk claims 3 bytes but takes up 4. A reader that skips only 3 would start one byte
        // early and miss the format chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size: padded
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(22050);
        w.Write(22050 * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 8, 1, false)]
    [InlineData(1, 16, 1, true)]
    [InlineData(1, 16, 2, false)]
    [InlineData(1, 24, 2, true)]
    [InlineData(1, 32, 1, false)]
    [InlineData(3, 32, 2, false)]
    public void Wav_layouts_decode_to_mono(int format, int bits, int channels, bool extraChunk)
    {
        var clip = AudioClip.FromWav("t", TwoFrames(format, bits, channels, extraChunk));
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.SampleCount);
        Assert.Equal(0.5f, clip.Samples[0], 2);
        // The channels are averaged. In frame 1 only channel 0 holds -0.5, so stereo gives (-0.5 +
        // 0) / 2 = -0.25 and mono keeps -0.5.
        Assert.Equal(-0.5f / channels, clip.Samples[1], 2);
    }

    /// <summary>
    /// The rows are an empty file, a RIFF file of another type, and one that breaks off right after
    /// the name of its format chunk. All must give this exact exception and not an index error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF....WAVX")]
    [InlineData("RIFF....WAVEfmt ")]
    public void Garbage_is_refused(string text)
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Compressed_wav_is_refused()
    {
        var bytes = TwoFrames(1, 16, 1, false);
        // The format number sits at byte 20: 12 bytes of RIFF header, then 8 for the chunk's name
        // and size. This holds only without the extra chunk, which is why it is left out above.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 2); // ADPCM
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("adpcm", bytes));
    }
}
