using Engine.Resources;

namespace Engine;

/// <summary>
/// Plays clips on the host's sound device: one main clip (Play, optionally looping) and any number of
/// overlapping one-shots. Stop cuts them all; a disabled source is silent and cuts what it played.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<Voice> _oneShots = new();
    private Voice? _main;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The clip Play starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether Play repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the clip when the component starts.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Loudness set by templates; copied to <see cref="Volume"/> when the source wakes.</summary>
    public float volume = 1f;

    /// <summary>Loudness 0..1 of everything this source plays (one-shots scale it further).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVolumes();
        }
    }

    /// <summary>True while the main clip or any one-shot still sounds.</summary>
    public bool IsPlaying => _main != null || _oneShots.Count > 0;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Starts the clip from its beginning, replacing the main clip that plays (one-shots go on).</summary>
    public void Play()
    {
        StopVoice(ref _main);
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }
        _main = StartVoice(Clip, 1f, Loop);
    }

    /// <summary>Plays a clip once over whatever already plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return;
        }
        _oneShots.Add(StartVoice(clip, Math.Max(0f, volumeScale), false));
    }

    /// <summary>Stops the main clip and cuts off every one-shot.</summary>
    public void Stop()
    {
        StopVoice(ref _main);
        foreach (Voice v in _oneShots)
        {
            Output?.StopVoice(v.Id);
        }
        _oneShots.Clear();
    }

    public override void Awake()
    {
        EngineHost.Require().Systems.Add(this);
        Volume = volume;
    }

    public override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public override void OnDestroy()
    {
        Stop();
        EngineHost.Current?.Systems.Remove(this);
    }

    /// <summary>Once per frame: drops voices that ended; a disabled or inactive source is cut off.</summary>
    internal void Tick()
    {
        if (!IsActiveAndEnabled)
        {
            if (IsPlaying)
            {
                Stop();
            }
            return;
        }
        float now = Time.UnscaledTime;
        if (_main != null && Ended(_main, now))
        {
            StopVoice(ref _main);
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Ended(_oneShots[i], now))
            {
                Output?.StopVoice(_oneShots[i].Id);
                _oneShots.RemoveAt(i);
            }
        }
    }

    private static IAudioOutput? Output => EngineHost.Current?.Audio as IAudioOutput;

    private bool Ended(Voice v, float now)
    {
        if (!v.Loop && now >= v.EndsAt)
        {
            return true;
        }
        IAudioOutput? o = Output;
        return o != null && v.Id != 0 && !o.IsVoicePlaying(v.Id);
    }

    private Voice StartVoice(AudioClip clip, float scale, bool loop)
    {
        int id = Output?.StartVoice(clip, EffectiveVolume(scale), loop) ?? 0;
        return new Voice(id, scale, loop, Time.UnscaledTime + WavSound.LengthOf(clip));
    }

    private void StopVoice(ref Voice? v)
    {
        if (v != null)
        {
            Output?.StopVoice(v.Id);
            v = null;
        }
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void RefreshVolumes()
    {
        IAudioOutput? o = Output;
        if (o == null)
        {
            return;
        }
        if (_main != null)
        {
            o.SetVoiceVolume(_main.Id, EffectiveVolume(_main.Scale));
        }
        foreach (Voice v in _oneShots)
        {
            o.SetVoiceVolume(v.Id, EffectiveVolume(v.Scale));
        }
    }

    private sealed record Voice(int Id, float Scale, bool Loop, float EndsAt);
}
