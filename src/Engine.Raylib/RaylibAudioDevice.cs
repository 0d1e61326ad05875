using Engine.Resources;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Plays voices through Raylib's audio device (opened by the window). Each sound file is loaded once;
/// every voice is an alias of it, so one-shots of the same clip overlap.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IAudioOutput, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private int _next;

    /// <summary>True while Raylib's audio device is open.</summary>
    public bool IsAvailable => Raylib.IsAudioDeviceReady();

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip.SoundFile is not string file || !TryLoad(file, out Sound sound))
        {
            return 0;
        }
        Sound alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        int id = ++_next;
        _voices[id] = (alias, loop);
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public bool IsVoicePlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }
        if (Raylib.IsSoundPlaying(v.Alias))
        {
            return true;
        }
        if (v.Loop)
        {
            // Sounds do not repeat by themselves; start a looping voice again where it ended.
            Raylib.PlaySound(v.Alias);
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        foreach (int id in _voices.Keys.ToArray())
        {
            StopVoice(id);
        }
        foreach (Sound s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
    }

    private bool TryLoad(string file, out Sound sound)
    {
        if (_sounds.TryGetValue(file, out sound))
        {
            return true;
        }
        if (_failed.Contains(file))
        {
            return false;
        }
        sound = File.Exists(file) ? Raylib.LoadSound(file) : default;
        if (sound.FrameCount == 0)
        {
            _failed.Add(file);
            Log.Warning("Sound " + file + " could not be loaded.");
            return false;
        }
        _sounds[file] = sound;
        return true;
    }
}
