/*
 * Checks that WavSound decodes PCM and float WAV data to samples in the range -1 to 1, refuses
 * malformed data, and works out clip lengths. Wav assembles a file image in memory, so a test can
 * set one header field wrong while the rest stays consistent. The last test goes through a real
 * temporary file, written with WavSound's own encoder.
 */
using System.Buffers.Binary;
using Engine;

namespace Engine.Tests.Audio;

public class WavSoundTests
{
    /// <summary>
    /// Lays out the 44-byte header by hand: RIFF size at 4, format fields from 20, data size at 40,
    /// samples from 44. Byte rate and block align, at offsets 28 to 33, stay zero, so the decoder
    /// must not depend on them. A declaredDataSize replaces the true size in the header only.
    /// </summary>
    private static byte[] Wav(int format, int bits, int channels, int rate, byte[] data, int? declaredDataSize = null)
    {
        var b = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), declaredDataSize ?? data.Length);
        data.CopyTo(b, 44);
        return b;
    }

    /// <summary>
    /// Values are little-endian and scaled by half the format's range: 192 gives (192 - 128) / 128
    /// = 0.5, and 0xC000 gives -16384 / 32768 = -0.5.
    /// </summary>
    public static TheoryData<string, int, int, byte[], float> Samples => new()
    {
        { "8-bit unsigned", 1, 8, new byte[] { 192 }, 0.5f },
        { "16-bit", 1, 16, new byte[] { 0x00, 0xC0 }, -0.5f },
        { "24-bit", 1, 24, new byte[] { 0x00, 0x00, 0x40 }, 0.5f },
        { "32-bit", 1, 32, new byte[] { 0, 0, 0, 0xC0 }, -0.5f },
        { "32-bit float", 3, 32, BitConverter.GetBytes(0.25f), 0.25f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void DecodesEachSampleFormat(string _, int format, int bits, byte[] data, float expected)
    {
        WavSound clip = WavSound.Decode("x", Wav(format, bits, 1, 8000, data));
        Assert.Single(clip.Samples);
        Assert.Equal(expected, clip.Samples[0], 5);
    }

    [Fact]
    public void LengthCountsFramesOfAllChannels()
    {
        // 2000 bytes / (2 channels * 2 bytes) = 500 frames, which last 0.5 s at 1000 Hz.
        WavSound clip = WavSound.Decode("x", Wav(1, 16, 2, 1000, new byte[2000]));
        Assert.Equal(0.5f, clip.Length, 5);
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not RIFF", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 } },
        { "data chunk longer than the file", Wav(1, 16, 1, 8000, new byte[4], declaredDataSize: 4000) },
        { "zero channels", Wav(1, 16, 0, 8000, new byte[4]) },
        { "compressed format", Wav(2, 4, 1, 8000, new byte[4]) },
        { "12-bit PCM", Wav(1, 12, 1, 8000, new byte[4]) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void RejectsBrokenFiles(string _, byte[] wav)
    {
        Assert.Throws<FormatException>(() => WavSound.Decode("x", wav));
    }

    [Fact]
    public void ClipWithoutALengthTakesItFromItsWavFile()
    {
        string path = Path.Combine(Path.GetTempPath(), "wavsound-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            File.WriteAllBytes(path, WavSound.Encode(new float[4410], 1, 22050));
            // 4410 samples / 22050 Hz = 0.2 s; the clip's length of 0 makes LengthOf read the
            // file.
            Assert.Equal(0.2f, WavSound.LengthOf(new Engine.Resources.AudioClip("s_hitball", path, 0f)), 4);
            Assert.Equal(0.2f, WavSound.LoadClip(path).Length, 4);
            // A length already set on the clip wins over the 0.2 s in the file.
            Assert.Equal(1.5f, WavSound.LengthOf(new Engine.Resources.AudioClip("given", path, 1.5f)), 4);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
