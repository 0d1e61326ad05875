using Engine;

namespace Tennis;

/// <summary>The sound service under "Main"; the effects source can be switched off.</summary>
public class AudioManager : Component
{
    /// <summary>False once the effects source has been disabled.</summary>
    public bool SoundSourceEnabled { get; private set; } = true;

    public void SetSoundSourceEnable(bool enable) => SoundSourceEnabled = enable;
}
