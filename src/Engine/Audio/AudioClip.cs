/*
 * Holds a mono sound as float samples plus a sample rate, and converts it to and from WAV bytes.
 * The constructor checks its input, and FromWav builds its result through it. SaveWav and LoadWav
 * only add file access around ToWav and FromWav. Writing produces 16-bit mono whatever was read,
 * so a stereo or 24-bit file does not survive a round trip unchanged.
 */
using System.Buffers.Binary;

namespace KitchenSiege.Engine;

/// <summary>A short sound: mono float samples in [-1, 1], 44100 per second unless made otherwise.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// The caller's array itself, not a copy: writing to it after construction changes the clip.
    /// </summary>
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // A positive rate also keeps Length from dividing by zero.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name ?? "";
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;
    /// <summary>Seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    public override string ToString() => FormattableString.Invariant($"{Name} ({Length:0.###} s)");

    /// <summary>A 16-bit PCM mono WAV file of the clip.</summary>
    public byte[] ToWav()
    {
        int dataBytes = _samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header: three samples give 6 data bytes, a size
        // of 42 and a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < _samples.Length; i++)
        {
            // Clamping comes first because a sample above 1 would overflow the 16-bit range. Full
            // scale maps to 32767 or -32767, and -32768 is not used.
            float v = Math.Clamp(_samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    public void SaveWav(string path) => File.WriteAllBytes(path, ToWav());

    public static AudioClip LoadWav(string path, string? name = null) =>
        FromWav(name ?? Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>
    /// Reads a PCM (8, 16, 24 or 32 bit) or 32-bit float WAV; channels are mixed down to mono.
    /// Throws <see cref="InvalidDataException"/> for anything else.
    /// </summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a WAV file");
        // These stay zero when no usable "fmt " chunk turns up, which the check after the loop
        // rejects.
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int pos = 12;
        // Walks the chunks by their sizes, so unknown ones are skipped and "fmt " may come before
        // or after "data".
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > wav.Length) size = wav.Length - body; // tolerate a short last chunk
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 14)..]);
                // The extensible format keeps the actual format code in the first two bytes of its
                // sub-format field, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = wav.Slice(body, size);
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 advances 6 bytes past the body.
            pos = body + size + (size & 1);
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!haveData || channels <= 0 || rate <= 0 || !(pcm || ieee))
            throw new InvalidDataException($"{name}: unsupported WAV (format {format}, {bits} bits, {channels} channels)");

        int bytesPer = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = data.Length / (bytesPer * channels);
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var b = data[((f * channels + c) * bytesPer)..];
                // Integers are scaled by half their range: 8-bit is unsigned, so 128 is silence,
                // while the sbyte cast carries the sign of 24-bit values. Float samples are taken
                // as they are and may exceed 1.
                sum += bits switch
                {
                    8 => (b[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                    24 => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                    _ when ieee => BinaryPrimitives.ReadSingleLittleEndian(b),
                    _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                };
            }
            // Averaging rather than summing keeps the mix in range: 1 and 0.5 give 0.75.
            samples[f] = sum / channels;
        }
        return new AudioClip(name, samples, rate);
    }
}
