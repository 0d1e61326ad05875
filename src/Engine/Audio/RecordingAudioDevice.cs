using Engine.Resources;

namespace Engine;

/// <summary>What happened to a voice on the recording device.</summary>
public enum AudioEventKind
{
    Started,
    VolumeChanged,
    Stopped,
}

/// <summary>One entry of the recording device's log.</summary>
public readonly record struct AudioDeviceEvent(AudioEventKind Kind, int Voice, string ClipName, float Volume, bool Loop);

/// <summary>A silent sound device that logs every voice it is asked to play; used headless and when no device opens.</summary>
public sealed class RecordingAudioDevice : IAudioDevice, IAudioOutput
{
    private readonly Dictionary<int, string> _playing = new();
    private int _next;

    /// <summary>Playback is accepted (and recorded), though nothing is heard.</summary>
    public bool IsAvailable => true;

    /// <summary>Everything asked of the device, in order.</summary>
    public List<AudioDeviceEvent> Events { get; } = new();

    /// <summary>Voices started and not yet stopped.</summary>
    public int PlayingCount => _playing.Count;

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _playing[id] = clip.Name;
        Events.Add(new AudioDeviceEvent(AudioEventKind.Started, id, clip.Name, volume, loop));
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_playing.TryGetValue(voice, out string? name))
        {
            Events.Add(new AudioDeviceEvent(AudioEventKind.VolumeChanged, voice, name, volume, false));
        }
    }

    public void StopVoice(int voice)
    {
        if (_playing.Remove(voice, out string? name))
        {
            Events.Add(new AudioDeviceEvent(AudioEventKind.Stopped, voice, name, 0f, false));
        }
    }

    public bool IsVoicePlaying(int voice) => _playing.ContainsKey(voice);
}
