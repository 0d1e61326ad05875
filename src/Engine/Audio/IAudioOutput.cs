using Engine.Resources;

namespace Engine;

/// <summary>Voices on a sound device; an audio device that can play implements it beside IAudioDevice.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip; returns a voice id above 0, or 0 when nothing could start.</summary>
    int StartVoice(AudioClip clip, float volume, bool loop);

    void SetVoiceVolume(int voice, float volume);

    /// <summary>Cuts a voice off (or releases one that already ended); unknown ids are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>False once a voice has ended or been stopped.</summary>
    bool IsVoicePlaying(int voice);
}
