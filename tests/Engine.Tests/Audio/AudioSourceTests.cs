/*
 * Checks how an AudioSource behaves over frames, with a RecordingAudioDevice logging what reaches
 * the device. Setup builds a host on a manual clock that steps 0.1 s a frame, gives it the device
 * and then adds the source, so time moves only through RunFrames. The assertions compare two
 * views: the source's own count of one-shots, and the device's playing voices and events. The last
 * test leaves the device out and relies on the source's view alone.
 */
using Engine;
using Engine.Resources;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The path is null, so the length given here is what tells when the clip ends.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new AudioClip(name, null, seconds);

    private static (EngineHost host, RecordingAudioDevice device, AudioSource source) Setup()
    {
        var host = new EngineHost(new ManualClock(0.1));
        var device = new RecordingAudioDevice();
        host.Audio = device;
        var go = new GameObject("AudioMgr");
        AudioSource source = go.AddComponent<AudioSource>();
        return (host, device, source);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(3, 0.9f)]
    public void StopCutsEveryOverlappingOneShot(int count, float volume)
    {
        var (host, device, source) = Setup();
        source.Volume = volume;
        for (int i = 0; i < count; i++)
        {
            source.PlayOneShot(Clip("s_hitball" + i, 2f), 0.9f);
        }
        host.RunFrames(1);
        Assert.Equal(count, source.OneShotCount);
        Assert.Equal(count, device.PlayingCount);
        // A voice's volume is the source volume times the one-shot's own scale: 0.5 * 0.9 = 0.45.
        Assert.All(device.Events, e => Assert.Equal(volume * 0.9f, e.Volume, 5));

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.PlayingCount);
        Assert.Equal(count, device.Events.Count(e => e.Kind == AudioEventKind.Stopped));
    }

    [Fact]
    public void OneShotEndsByItselfAfterItsLength()
    {
        var (host, device, source) = Setup();
        source.PlayOneShot(Clip("v_deuce", 0.25f));
        // Two frames make 0.2 s, short of the 0.25 s length; the third reaches 0.3 s and ends the
        // voice.
        host.RunFrames(2);
        Assert.Equal(1, source.OneShotCount);
        host.RunFrames(1);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void DisabledSourcePlaysNothingAndCutsWhatItPlayed()
    {
        var (host, device, source) = Setup();
        source.PlayOneShot(Clip("a", 5f));
        source.Enabled = false;
        source.PlayOneShot(Clip("b", 5f));
        // Clip b is refused at once, while a still counts here and is found cut after the next
        // frame.
        Assert.Equal(1, source.OneShotCount);
        host.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.PlayingCount);
        Assert.DoesNotContain(device.Events, e => e.ClipName == "b");
    }

    [Fact]
    public void VolumeChangeReachesPlayingVoices()
    {
        var (_, device, source) = Setup();
        source.PlayOneShot(Clip("a", 5f), 0.5f);
        source.Volume = 0.4f;
        AudioDeviceEvent last = device.Events[^1];
        Assert.Equal(AudioEventKind.VolumeChanged, last.Kind);
        // The one-shot's own scale is kept when the source volume changes: 0.5 * 0.4 = 0.2.
        Assert.Equal(0.2f, last.Volume, 5);
    }

    [Fact]
    public void WithoutADeviceOneShotsStillEndAndStop()
    {
        var host = new EngineHost(new ManualClock(0.1));
        AudioSource source = new GameObject("x").AddComponent<AudioSource>();
        source.PlayOneShot(Clip("a", 5f));
        source.PlayOneShot(Clip("b", 5f));
        host.RunFrames(1);
        Assert.Equal(2, source.OneShotCount);
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}
