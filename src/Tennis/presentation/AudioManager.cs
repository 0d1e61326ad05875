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
