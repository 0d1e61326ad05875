using System.Buffers.Binary;
using System.Collections.Concurrent;
using Engine.Resources;

namespace Engine;

/// <summary>Sound data decoded from a WAV file: interleaved samples on the -1..1 scale.</summary>
public sealed class WavSound
{
    private static readonly ConcurrentDictionary<string, float> s_lengths = new(StringComparer.Ordinal);

    private const int MaxChannels = 8;
    private const int MaxSampleRate = 384000;

    private WavSound(string name, int channels, int sampleRate, float[] samples, byte[] wav)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        WavBytes = wav;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Interleaved samples, channel after channel per frame.</summary>
    public float[] Samples { get; }

    /// <summary>The file as read, for devices that decode WAV themselves.</summary>
    public byte[] WavBytes { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Seconds of sound.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>Reads a WAV file; throws FormatException for anything but PCM (8, 16, 24, 32 bit) or 32-bit float.</summary>
    public static WavSound Load(string path) => Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>A clip of a WAV file, with its length read from the file.</summary>
    public static AudioClip LoadClip(string path) => new(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), LengthOf(path));

    /// <summary>
    /// Seconds of a clip: its own length, else the length of its WAV file (read once per file);
    /// 0 when neither is known.
    /// </summary>
    public static float LengthOf(AudioClip clip)
    {
        if (clip.Length > 0f || clip.SoundFile == null || !clip.SoundFile.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return clip.Length;
        }
        return LengthOf(clip.SoundFile);
    }

    /// <summary>Seconds of a WAV file; 0 when it cannot be read or decoded (the reason is logged once).</summary>
    public static float LengthOf(string wavPath) => s_lengths.GetOrAdd(Path.GetFullPath(wavPath), static p =>
    {
        try
        {
            return Load(p).Length;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Warning("Sound file " + p + " unreadable: " + ex.Message);
            return 0f;
        }
    });

    /// <summary>Decodes WAV bytes; every chunk size is checked against the data actually present.</summary>
    public static WavSound Decode(string name, byte[] wav)
    {
        ReadOnlySpan<byte> d = wav;
        if (d.Length < 12 || !Tag(d, 0, "RIFF") || !Tag(d, 8, "WAVE"))
        {
            throw new FormatException("not a RIFF WAVE file");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > (uint)(d.Length - body))
            {
                throw new FormatException("chunk runs past the end of the file");
            }
            ReadOnlySpan<byte> chunk = d.Slice(body, (int)size);
            if (Tag(d, pos, "fmt "))
            {
                if (chunk.Length < 16)
                {
                    throw new FormatException("format chunk too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk.Slice(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(14));
                if (format == 0xFFFE && chunk.Length >= 26)
                {
                    // Extensible format: the real format code opens the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(24));
                }
            }
            else if (Tag(d, pos, "data"))
            {
                data = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxSampleRate)
        {
            throw new FormatException("missing or unsupported format chunk");
        }
        if (!haveData)
        {
            throw new FormatException("no data chunk");
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee)
        {
            throw new FormatException("unsupported sample format " + format + " with " + bits + " bits");
        }
        int bytesPer = bits / 8;
        int frames = data.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPer, bytesPer);
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new WavSound(name, channels, rate, samples, wav);
    }

    /// <summary>A 16-bit PCM WAV file of the samples (mono or interleaved).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        Span<byte> s = b;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s.Slice(8));
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(34), 16);
        "data"u8.CopyTo(s.Slice(36));
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            short v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s.Slice(44 + i * 2), v);
        }
        return b;
    }

    private static bool Tag(ReadOnlySpan<byte> d, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            if (d[at + i] != tag[i])
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() => Name;
}
