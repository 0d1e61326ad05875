using EventKit;

namespace Tennis;

/// <summary>
/// The between-point presentation, stepped once per lockstep turn with the turn length. Its
/// lengths are simulation constants, not read from the close-up assets, so a windowed and a
/// headless device leave OPENING, a key point and BREAK on the same turn. Its simplest form plays
/// no replays: every awarded point gets the celebration.
/// </summary>
public class CloseupPlayer : IEventListener
{
    /// <summary>Length of the opening close-up, ms.</summary>
    public static readonly FixedPoint OpeningDuration = new(3000);

    /// <summary>Length of a key-point close-up, ms.</summary>
    public static readonly FixedPoint KeyPointDuration = new(2000);

    public FixedPoint m_DefaultDuration = new(2000);
    public FixedPoint m_Duration;
    public FixedPoint m_Timer;
    public bool m_IsPlaying;
    public E_CloseupType m_PlayingType = E_CloseupType.None;
    public int m_HitTimes;

    private readonly Match _match;
    private bool _listening;

    public CloseupPlayer(Match match)
    {
        _match = match;
        m_Duration = FixedPoint.Zero;
        m_Timer = FixedPoint.Zero;
        if (App.EventMgr is { } bus)
        {
            bus.Register(EventId.ServeHit, this);
            bus.Register(EventId.ShotBall, this);
            bus.Register(EventId.PointChanged, this);
            _listening = true;
        }
    }

    public int HitTimes => m_HitTimes;

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId is EventId.ServeHit or EventId.ShotBall)
        {
            m_HitTimes++;
        }
    }

    public void PlayOpening() => StartTimed(E_CloseupType.Action, OpeningDuration);

    public void PlayKeyPoint(Character player, bool isServing)
    {
        StartTimed(E_CloseupType.KeyPoint, KeyPointDuration);
        if (isServing)
        {
            var a = CharacterActionFactory.Create<CharacterActionCloseup>(CharacterAction.E_TYPE.E_CLOSEUP);
            a.ActionHashId = CharacterAnimIds.ServePrepare;
            a.CloseupLength = m_Duration.ToFloat();
            a.IsServe = true;
            a.IsMatchOver = false;
            player.AddGameTurnAction(a);
        }
    }

    public E_CloseupType GetCloseupType(bool isMatchOver) => E_CloseupType.None;

    public void PlayCloseup(bool isMatchOver)
    {
        E_CloseupType type = GetCloseupType(isMatchOver);
        StartTimed(type, m_DefaultDuration);
        MatchReferee? referee = _match.MatchReferee;
        CharacterManager? characters = _match.CharacterMgr;
        if (referee == null || characters == null)
        {
            return;
        }
        Character? winner = characters.GetPlayerById(referee.LastScorePid);
        if (winner == null)
        {
            return;
        }
        Append(winner, isMatchOver ? CharacterAnimIds.CloseupWin : CharacterAnimIds.CloseupHappy, isMatchOver);
        Append(characters.GetOpponentPlayer(winner.PeerId), CharacterAnimIds.CloseupSad, isMatchOver);
    }

    private void Append(Character c, int state, bool isMatchOver)
    {
        var a = CharacterActionFactory.Create<CharacterActionCloseup>(CharacterAction.E_TYPE.E_CLOSEUP);
        a.ActionHashId = state;
        a.CloseupLength = m_Duration.ToFloat();
        a.IsServe = false;
        a.IsMatchOver = isMatchOver;
        c.AddGameTurnAction(a);
    }

    private void StartTimed(E_CloseupType type, FixedPoint duration)
    {
        m_IsPlaying = true;
        m_PlayingType = type;
        m_Timer = FixedPoint.Zero;
        m_Duration = duration;
    }

    public void Update(FixedPoint deltaTime)
    {
        if (!m_IsPlaying)
        {
            return;
        }
        m_Timer += deltaTime;
        if (m_Timer >= m_Duration)
        {
            OnFinish();
        }
    }

    public void OnFinish() => m_IsPlaying = false;

    public bool IsCloseupFinish() => !m_IsPlaying;

    public bool IsPlayback() => m_IsPlaying && m_PlayingType == E_CloseupType.Replay;

    public void OnPointBegin() => m_HitTimes = 0;

    public void OnPointFinish()
    {
    }

    public void OnMatchEnd()
    {
        if (!_listening)
        {
            return;
        }
        App.EventMgr?.Remove(EventId.ServeHit, this);
        App.EventMgr?.Remove(EventId.ShotBall, this);
        App.EventMgr?.Remove(EventId.PointChanged, this);
        _listening = false;
    }

    public void Hash(ref StateHasher h)
    {
        h.Add("closeup.playing", m_IsPlaying);
        h.Add("closeup.type", (int)m_PlayingType);
        h.Add("closeup.timer", m_Timer);
        h.Add("closeup.duration", m_Duration);
    }
}
