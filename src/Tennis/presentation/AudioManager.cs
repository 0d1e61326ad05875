using System.Collections.Generic;
using Engine;

namespace Tennis;

/// <summary>The sound service under "Main"; the effects source can be switched off.</summary>
public class AudioManager : Component
{
    private readonly List<string> _played = new();
    private readonly List<string> _stopped = new();

    /// <summary>False once the effects source has been disabled.</summary>
    public bool SoundSourceEnabled { get; private set; } = true;

    /// <summary>Interface sounds asked for by name, oldest first (sounding them comes with the sound work).</summary>
    public IReadOnlyList<string> PlayedSounds => _played;

    /// <summary>Sounds asked to stop, oldest first.</summary>
    public IReadOnlyList<string> StoppedSounds => _stopped;

    public void SetSoundSourceEnable(bool enable) => SoundSourceEnabled = enable;

    public const string MusicKey = "OpenedMusic";
    public const string EffectKey = "OpenedEffect";

    private float _keptMusicVolume;

    /// <summary>The music's volume: 0 while music is switched off.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Music is on unless the settings store says "False".</summary>
    public bool OpenedMusic => ReadSwitch(MusicKey);

    /// <summary>Sound effects are on unless the settings store says "False".</summary>
    public bool OpenedEffect => ReadSwitch(EffectKey);

    /// <summary>Switches music on or off and stores it at once; off keeps the volume to give it back when on again.</summary>
    public void SetMusicEnable(bool enable)
    {
        WriteSwitch(MusicKey, enable);
        if (enable)
        {
            MusicVolume = _keptMusicVolume > 0f ? _keptMusicVolume : 1f;
        }
        else
        {
            if (MusicVolume > 0f)
            {
                _keptMusicVolume = MusicVolume;
            }
            MusicVolume = 0f;
        }
    }

    /// <summary>Switches the sound effects on or off and stores it at once.</summary>
    public void SetSoundEnable(bool enable)
    {
        WriteSwitch(EffectKey, enable);
        SetSoundSourceEnable(enable);
    }

    private static bool ReadSwitch(string key) => KeyValueSettings.Shared.GetString(key, "True") != "False";

    private static void WriteSwitch(string key, bool on)
    {
        KeyValueSettings.Shared.SetString(key, on ? "True" : "False");
        KeyValueSettings.Shared.Save();
    }

    /// <summary>Plays an interface sound by its name; for now it is recorded and nothing sounds.</summary>
    public void PlaySound(string name) => Record(_played, name);

    /// <summary>Stops an interface sound by its name; for now it is recorded.</summary>
    public void StopSound(string name) => Record(_stopped, name);

    // Only the latest names are kept: a long session presses many buttons.
    private static void Record(List<string> list, string name)
    {
        if (list.Count >= 64)
        {
            list.RemoveAt(0);
        }
        list.Add(name);
    }
}
