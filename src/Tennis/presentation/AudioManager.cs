using System.Collections.Generic;
using Engine;
using Engine.Resources;

namespace Tennis;

/// <summary>
/// The sound service under "Main": a music source of which only the volume is ever set, and an effect source
/// that plays one-shots. Keeps the two switches in the stored settings ("OpenedMusic", "OpenedEffect").
/// </summary>
public class AudioManager : Component
{
    public const float MAX_MUSIC_VOLUME = 1.0f;

    /// <summary>Every one-shot plays at this share of the effect source's own volume.</summary>
    public const float OneShotVolumeScale = 0.9f;

    public const string MusicKey = "OpenedMusic";
    public const string EffectKey = "OpenedEffect";

    private readonly List<string> _played = new();

    public AudioSource? musicSource;
    public AudioSource? soundSource;

    /// <summary>Music volume before music was last switched off; -1 until then.</summary>
    private float lastMusicVolume = -1f;

    /// <summary>Music switch, as stored: on unless the settings say "False".</summary>
    public bool OpenedMusic => ReadSwitch(MusicKey);

    /// <summary>Effect switch, as stored: effects play only while it is on.</summary>
    public bool OpenedEffect => ReadSwitch(EffectKey);

    /// <summary>False while the effect source is disabled (from the match's end until the room is cleared).</summary>
    public bool SoundSourceEnabled => soundSource is { } s && s.Enabled;

    /// <summary>Interface sounds asked for by name, oldest first (the latest 64).</summary>
    public IReadOnlyList<string> PlayedSounds => _played;

    /// <summary>The music source's volume; 0 when there is none, and setting it then does nothing.</summary>
    public float MusicVolume
    {
        get => musicSource?.Volume ?? 0f;
        set
        {
            if (musicSource != null)
            {
                musicSource.Volume = value;
            }
        }
    }

    public override void Start()
    {
        musicSource ??= AddComponent<AudioSource>();
        soundSource ??= AddComponent<AudioSource>();
    }

    /// <summary>Plays an interface clip of the bundle "ui/ui_sound" once; "null" and empty names are ignored.</summary>
    public void PlaySound(string? name)
    {
        if (name == "null" || string.IsNullOrEmpty(name))
        {
            return;
        }
        Record(name);
        AudioClip? clip = App.ResMgr?.GetAudioClip(name);
        if (clip == null)
        {
            Log.Warning("Error: LoadAudio is NULL :" + name);
            return;
        }
        PlaySound(clip);
    }

    /// <summary>Plays a clip once on the effect source, over whatever it already plays; nothing while effects are off.</summary>
    public void PlaySound(AudioClip? audio)
    {
        if (!OpenedEffect || audio == null || soundSource == null)
        {
            return;
        }
        soundSource.PlayOneShot(audio, OneShotVolumeScale);
    }

    /// <summary>Stops the effect source, cutting off every one-shot it plays.</summary>
    public void StopSound() => soundSource?.Stop();

    /// <summary>Switches effects on or off and saves the choice at once; sounds already playing go on.</summary>
    public void SetSoundEnable(bool isEnable)
    {
        KeyValueSettings settings = KeyValueSettings.Shared;
        settings.SetString(EffectKey, isEnable ? "True" : "False");
        settings.Save();
    }

    /// <summary>Switches music on (back to the volume it had, or full) or off (volume 0) and saves the choice.</summary>
    public void SetMusicEnable(bool isEnable)
    {
        KeyValueSettings settings = KeyValueSettings.Shared;
        settings.SetString(MusicKey, isEnable ? "True" : "False");
        if (isEnable)
        {
            MusicVolume = lastMusicVolume > 0f ? lastMusicVolume : MAX_MUSIC_VOLUME;
        }
        else
        {
            lastMusicVolume = musicSource?.Volume ?? 0f;
            MusicVolume = 0f;
        }
        settings.Save();
    }

    /// <summary>Enables or disables the effect source; while it is disabled no effect is heard.</summary>
    public void SetSoundSourceEnable(bool enable)
    {
        if (soundSource != null)
        {
            soundSource.Enabled = enable;
        }
    }

    // The switches are read from the store, whose every write goes through this service: one truth, also for a
    // second instance made before the first has started. Only "True" and "False" are ever written; a missing
    // key is a new installation, on; anything else that is not "False" reads as on, so a damaged file never
    // silences the game.
    private static bool ReadSwitch(string key) => KeyValueSettings.Shared.GetString(key, "True") != "False";

    // Only the latest names are kept: a long session presses many buttons.
    private void Record(string name)
    {
        if (_played.Count >= 64)
        {
            _played.RemoveAt(0);
        }
        _played.Add(name);
    }
}
