using Engine.Resources;

namespace Engine;

/// <summary>What happened to a voice on the recording device.</summary>
public enum AudioEventKind
{
    Started,
    VolumeChanged,
    Stopped,
}

/// <summary>One entry of the recording device's log; At is the device clock in seconds.</summary>
public readonly record struct AudioDeviceEvent(AudioEventKind Kind, int Voice, string ClipName, float Volume, bool Loop, double At = 0);

/// <summary>
/// A silent sound device that logs every voice it is asked to play, with the time; used headless and when no
/// device opens. <see cref="Mix"/> renders what would have been heard into one track.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice, IAudioOutput
{
    private readonly Dictionary<int, string> _playing = new();
    private readonly Dictionary<int, AudioClip> _clips = new();
    private int _next;

    /// <summary>Playback is accepted (and recorded), though nothing is heard.</summary>
    public bool IsAvailable => true;

    /// <summary>The clock the events are stamped with; the engine's unscaled time unless replaced.</summary>
    public Func<double> Now { get; set; } = static () => Time.UnscaledTime;

    /// <summary>Everything asked of the device, in order.</summary>
    public List<AudioDeviceEvent> Events { get; } = new();

    /// <summary>Voices started and not yet stopped.</summary>
    public int PlayingCount => _playing.Count;

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _playing[id] = clip.Name;
        _clips[id] = clip;
        Events.Add(new AudioDeviceEvent(AudioEventKind.Started, id, clip.Name, volume, loop, Now()));
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_playing.TryGetValue(voice, out string? name))
        {
            Events.Add(new AudioDeviceEvent(AudioEventKind.VolumeChanged, voice, name, volume, false, Now()));
        }
    }

    public void StopVoice(int voice)
    {
        if (_playing.Remove(voice, out string? name))
        {
            Events.Add(new AudioDeviceEvent(AudioEventKind.Stopped, voice, name, 0f, false, Now()));
        }
    }

    public bool IsVoicePlaying(int voice) => _playing.ContainsKey(voice);

    /// <summary>
    /// Mono samples of every recorded voice from the first event on, each at its volume from its start until it
    /// was stopped or its sound ran out; silent clips and unreadable files add silence. Summed voices are
    /// limited to -1..1.
    /// </summary>
    public float[] Mix(int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (Events.Count == 0)
        {
            return Array.Empty<float>();
        }
        double origin = Events[0].At;
        var sounds = new Dictionary<string, float[]?>(StringComparer.Ordinal);
        var tracks = new List<(int Start, float[] Samples, List<(int At, float Volume)> Volumes, int Stop)>();
        var byVoice = new Dictionary<int, int>();
        foreach (AudioDeviceEvent e in Events)
        {
            int at = (int)Math.Round((e.At - origin) * sampleRate);
            switch (e.Kind)
            {
                case AudioEventKind.Started:
                    float[]? mono = MonoAt(_clips[e.Voice], sampleRate, sounds);
                    if (mono != null)
                    {
                        byVoice[e.Voice] = tracks.Count;
                        tracks.Add((at, mono, new List<(int, float)> { (at, e.Volume) }, int.MaxValue));
                    }
                    break;
                case AudioEventKind.VolumeChanged when byVoice.TryGetValue(e.Voice, out int t):
                    tracks[t].Volumes.Add((at, e.Volume));
                    break;
                case AudioEventKind.Stopped when byVoice.Remove(e.Voice, out int t):
                    tracks[t] = tracks[t] with { Stop = at };
                    break;
            }
        }
        int length = 0;
        foreach (var t in tracks)
        {
            length = Math.Max(length, (int)Math.Min((long)t.Start + t.Samples.Length, t.Stop));
        }
        var mix = new float[length];
        foreach (var t in tracks)
        {
            int end = (int)Math.Min((long)t.Start + t.Samples.Length, t.Stop);
            int v = 0;
            for (int i = t.Start; i < end; i++)
            {
                while (v + 1 < t.Volumes.Count && t.Volumes[v + 1].At <= i)
                {
                    v++;
                }
                mix[i] += t.Samples[i - t.Start] * t.Volumes[v].Volume;
            }
        }
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = Math.Clamp(mix[i], -1f, 1f);
        }
        return mix;
    }

    /// <summary>Writes <see cref="Mix"/> as a 16-bit mono WAV file.</summary>
    public void WriteWav(string path, int sampleRate = 44100) =>
        File.WriteAllBytes(path, WavSound.Encode(Mix(sampleRate), 1, sampleRate));

    // A clip's sound as mono at the mix rate (linear resampling); null for a silent or unreadable clip.
    private static float[]? MonoAt(AudioClip clip, int rate, Dictionary<string, float[]?> cache)
    {
        if (clip.SoundFile is not string file || !file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        if (cache.TryGetValue(file, out float[]? done))
        {
            return done;
        }
        float[]? mono = null;
        try
        {
            WavSound s = WavSound.Load(file);
            var own = new float[s.Frames];
            for (int f = 0; f < own.Length; f++)
            {
                float sum = 0f;
                for (int c = 0; c < s.Channels; c++)
                {
                    sum += s.Samples[f * s.Channels + c];
                }
                own[f] = sum / s.Channels;
            }
            if (s.SampleRate == rate || own.Length == 0)
            {
                mono = own;
            }
            else
            {
                mono = new float[(int)((long)own.Length * rate / s.SampleRate)];
                double step = s.SampleRate / (double)rate;
                for (int i = 0; i < mono.Length; i++)
                {
                    double x = i * step;
                    int k = (int)x;
                    float frac = (float)(x - k);
                    float next = k + 1 < own.Length ? own[k + 1] : own[k];
                    mono[i] = own[k] + (next - own[k]) * frac;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Warning("Sound file " + file + " unreadable: " + ex.Message);
        }
        cache[file] = mono;
        return mono;
    }
}
