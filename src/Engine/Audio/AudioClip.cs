using System.Buffers.Binary;

namespace Garrow.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float samples (-1 to 1). Read from WAV files (8, 16, 24 or 32-bit PCM,
/// or 32-bit float) or made from samples in code. Backends keep their own copy in <see cref="BackendHandle"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (sampleRate is < 1000 or > 384_000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0)
            throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, -1 to 1.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public double Length => (double)Frames / SampleRate;

    /// <summary>A backend's own copy of the clip.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Reads a WAV file; throws <see cref="InvalidDataException"/> for files it cannot play.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name = "")
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        var p = 12;
        while (p + 8 <= wav.Length)
        {
            var id = wav.Slice(p, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav[(p + 4)..]);
            if (size < 0 || p + 8 + (long)size > wav.Length)
            {
                // a truncated last chunk: take what is there of the data, refuse anything else
                if (id.SequenceEqual("data"u8))
                    size = wav.Length - p - 8;
                else
                    throw new InvalidDataException("WAV chunk runs past the end of the file.");
            }
            var body = wav.Slice(p + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new InvalidDataException("Short WAV format chunk.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]); // extensible: the sub-format's code
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            p += 8 + size + (size & 1);
        }
        if (!haveData || channels == 0)
            throw new InvalidDataException("WAV file without format or data.");
        if (channels is < 1 or > 2)
            throw new InvalidDataException($"WAV with {channels} channels; only mono and stereo play.");
        var bytesPer = bits / 8;
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
            throw new InvalidDataException($"WAV format {format} at {bits} bits is not supported.");
        var count = data.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) / 2147483648f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }
}
