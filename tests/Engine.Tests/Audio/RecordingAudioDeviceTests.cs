/*
 * Checks that a RecordingAudioDevice can turn its logged voices into one mixed signal and a WAV
 * file. Flat writes constant-level clips into a folder of the test's own, made by the constructor
 * and deleted by Dispose, so one sample of the mix shows which voices sound at that moment and how
 * loud. Time comes from the Now delegate a test supplies, not from a host.
 */
using Engine;
using Engine.Resources;

namespace Engine.Tests.Audio;

public sealed class RecordingAudioDeviceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "recording-" + Guid.NewGuid().ToString("N"));

    public RecordingAudioDeviceTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    // A clip of constant level: easy to find again in a mix.
    private AudioClip Flat(string name, float level, float seconds, int rate = 1000, int channels = 1)
    {
        // Channels are interleaved, so 2 s at 2000 Hz in stereo takes 2 * 2000 * 2 = 8000 values.
        var samples = new float[(int)(seconds * rate) * channels];
        Array.Fill(samples, level);
        string path = Path.Combine(_dir, name + ".wav");
        File.WriteAllBytes(path, WavSound.Encode(samples, channels, rate));
        return new AudioClip(name, path, 0f);
    }

    [Fact]
    public void The_mix_places_each_voice_at_its_start_at_its_volume_until_it_is_stopped_or_runs_out()
    {
        double now = 10.0;
        // The delegate reads the local variable, so assigning to now moves the device's clock.
        // Sample 0 of the mix falls at the first start, 10.0.
        var device = new RecordingAudioDevice { Now = () => now };
        int a = device.StartVoice(Flat("a", 0.5f, 1.0f), 0.8f, false);
        now = 10.5;
        int b = device.StartVoice(Flat("b", 0.25f, 2.0f, rate: 2000, channels: 2), 1f, false);
        now = 10.75;
        device.SetVoiceVolume(b, 0.5f);
        now = 11.25;
        device.StopVoice(b);
        device.StopVoice(a);

        float[] mix = device.Mix(1000);
        // a runs out at 1.0 s; b is cut at 1.25 s, so the mix ends there.
        Assert.Equal(1250, mix.Length);
        Assert.Equal(0.4f, mix[100], 3);
        Assert.Equal(0.4f + 0.25f, mix[600], 3);
        Assert.Equal(0.4f + 0.125f, mix[800], 3);
        Assert.Equal(0.125f, mix[1100], 3);
        Assert.Equal(new[] { 0.0, 0.5, 0.75, 1.25, 1.25 }, device.Events.Select(e => e.At - 10.0));
    }

    [Fact]
    public void Silent_clips_add_nothing_and_loud_overlaps_are_limited()
    {
        var device = new RecordingAudioDevice { Now = () => 0 };
        device.StartVoice(new AudioClip("silent", null, 3f), 1f, false);
        device.StartVoice(Flat("loud", 0.9f, 0.1f), 1f, false);
        device.StartVoice(Flat("loud", 0.9f, 0.1f), 1f, false);
        float[] mix = device.Mix(1000);
        // The silent clip's 3 s do not lengthen the mix: 0.1 s * 1000 Hz = 100 samples. The two
        // loud voices add up to 1.8 and are held at 1.
        Assert.Equal(100, mix.Length);
        Assert.All(mix, s => Assert.Equal(1f, s, 3));

        string path = Path.Combine(_dir, "mix.wav");
        device.WriteWav(path, 1000);
        Assert.Equal(0.1f, WavSound.Load(path).Length, 3);
        Assert.Empty(new RecordingAudioDevice().Mix());
    }
}
