using Engine;

namespace Tennis;

/// <summary>
/// The character's animator wrapper: plays and cross-fades states by hash on layer 0, pauses and resumes.
/// A state played again at a new time, with nothing else played in between, is being driven by the
/// view states once per game turn; between those game turns the animator would otherwise run on by
/// itself and be pulled back at the next one. While driven, the animator is held still and every frame
/// shows the step from the time shown when the newest sample came to that sample, by how much of a game
/// turn has passed: the pose moves as evenly as the drawn position (one game turn behind, like it) and
/// never runs ahead to be pulled back.
/// </summary>
public class CharacterAnimEngine
{
    public Animator? m_Animator;
    public float m_PauseSpeed = 1f;

    private float _speed = 1f;
    private int _lastPlayHash;
    private int _lastState;
    private bool _lastWasPlay;
    private bool _driving;
    private float _fromTime, _toTime, _stamp, _span = 0.025f;

    public CharacterAnimEngine(Animator? animator)
    {
        m_Animator = animator;
        if (animator != null)
        {
            // The shot and serve states are driven from the state they were faded into; a fade that
            // ran the state on would be undone by the first driven time.
            animator.HoldDuringFade = true;
            _speed = animator.Speed;
        }
    }

    /// <summary>The state last played or faded to (0 before any).</summary>
    public int LastState => _lastState;

    /// <summary>True while the shown time follows the samples of a driven state.</summary>
    public bool IsDriven => _driving;

    /// <summary>The playback speed the view states set (the animator itself is held while driven).</summary>
    public virtual float speed
    {
        get => _speed;
        set
        {
            _speed = value;
            Apply();
        }
    }

    public virtual void Play(int stateNameHash, int layer, float normalizedTime)
    {
        Animator? a = m_Animator;
        bool again = _lastWasPlay && stateNameHash == _lastPlayHash && float.IsFinite(normalizedTime)
            && a != null && a.GetCurrentAnimatorStateInfo(0).ShortNameHash == stateNameHash && !a.IsInTransition(0);
        _lastPlayHash = stateNameHash;
        _lastState = stateNameHash;
        _lastWasPlay = true;
        if (a == null)
        {
            return;
        }
        if (again)
        {
            _fromTime = Shown();
            _toTime = normalizedTime;
            _stamp = Time.GameTime;
            _span = MathF.Max((App.LockStepMgr?.GameTurnInterval ?? 25u) / 1000f, 1e-3f);
            _driving = true;
            Apply();
            a.Play(stateNameHash, layer, _fromTime);
            return;
        }
        _driving = false;
        Apply();
        a.Play(stateNameHash, layer, normalizedTime);
    }

    public virtual void CrossFade(int stateNameHash, float transitionDuration, int layer, float normalizedTime)
    {
        _lastWasPlay = false;
        _lastState = stateNameHash;
        _driving = false;
        Apply();
        m_Animator?.CrossFade(stateNameHash, transitionDuration, layer, normalizedTime);
    }

    public void Pause()
    {
        m_PauseSpeed = speed;
        speed = 0f;
    }

    public void Resume() => speed = m_PauseSpeed;

    /// <summary>Once per frame before the pose is applied: shows the driven state's time for this frame.</summary>
    public void Tick()
    {
        if (_driving && m_Animator != null)
        {
            m_Animator.Play(_lastPlayHash, 0, Shown());
        }
    }

    /// <summary>The wrapper's and the animator's playback, for putting both back where they stood.</summary>
    public readonly record struct Mark(float Speed, float PauseSpeed, int LastPlayHash, bool LastWasPlay, bool Driving,
        float FromTime, float ToTime, float SinceStamp, float Span, Animator.PlaybackMark? Playback);

    public Mark Save() => new(_speed, m_PauseSpeed, _lastPlayHash, _lastWasPlay, _driving, _fromTime, _toTime,
        Time.GameTime - _stamp, _span, m_Animator?.SavePlayback());

    /// <summary>Back to a saved mark; a driven state's step between samples continues from as far as it had come.</summary>
    public void Restore(in Mark m)
    {
        _speed = m.Speed;
        m_PauseSpeed = m.PauseSpeed;
        _lastPlayHash = m.LastPlayHash;
        _lastWasPlay = m.LastWasPlay;
        _driving = m.Driving;
        _fromTime = m.FromTime;
        _toTime = m.ToTime;
        _stamp = Time.GameTime - m.SinceStamp;
        _span = m.Span;
        if (m_Animator != null && m.Playback is { } playback)
        {
            m_Animator.RestorePlayback(playback);
        }
    }

    private float Shown()
    {
        if (!_driving)
        {
            return m_Animator?.GetCurrentAnimatorStateInfo(0).NormalizedTime ?? 0f;
        }
        float f = Math.Clamp((Time.GameTime - _stamp) / _span, 0f, 1f);
        return _fromTime + (_toTime - _fromTime) * f;
    }

    private void Apply()
    {
        if (m_Animator != null)
        {
            m_Animator.Speed = _driving ? 0f : _speed;
        }
    }
}
