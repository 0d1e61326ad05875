using System.Numerics;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>
/// The between-point presentation, stepped once per lockstep turn with the turn length: the opening
/// close-up, a key-point close-up before a serve, and after an awarded point either a replay of its last
/// shot or the celebration. Whatever decides when a presentation ends is counted in lockstep turns and
/// simulated milliseconds: the replay rule reads only simulated hits and scores, and the close-up lengths
/// come from the two close-up assets read when the match starts, which every device ships with (the
/// record's default length stands in on a device that cannot read one, the same on all of them).
/// </summary>
public class CloseupPlayer : IEventListener
{
    public int m_HitTimes;
    public E_SpecialHitType m_LastHitType;
    public Character? m_LastHitPlayer;
    public ReplayCloseup m_ReplayCloseup;
    public Vector3 m_BallPos;
    public bool m_IsPlaying;
    public Character? m_ReplayHitPlayer;
    public ReplayCameraItem? m_ReplayCamera;
    public E_CloseupType m_PlayingType = E_CloseupType.None;
    public uint m_BreakTurns;
    public FixedPoint m_DefaultDuration = new(2000);
    public FixedPoint m_Duration;
    public uint m_CurTurn;
    public FixedPoint m_Timer;

    private readonly Match _match;
    private readonly CloseupMoveParam _opening;
    private readonly CloseupMoveParam _serveCloseup;
    private bool _listening;

    public CloseupPlayer(Match match)
    {
        _match = match;
        m_ReplayCloseup = new ReplayCloseup();
        m_Duration = FixedPoint.Zero;
        m_Timer = FixedPoint.Zero;
        _opening = CloseupMoveParam.Load("Opening") ?? new CloseupMoveParam { IsScene = true };
        _serveCloseup = CloseupMoveParam.Load("ServeCloseup") ?? new CloseupMoveParam();
        if (App.EventMgr is { } bus)
        {
            bus.Register(EventId.ServeHit, this);
            bus.Register(EventId.ShotBall, this);
            bus.Register(EventId.PointChanged, this);
            _listening = true;
        }
    }

    public int HitTimes => m_HitTimes;

    public E_SpecialHitType LastHitType => m_LastHitType;

    public uint LastHitPid => m_LastHitPlayer?.ServerId ?? 0;

    public void OnEvent(EventId eventId, object? param)
    {
        switch (eventId)
        {
            case EventId.PointChanged:
                if (_match.TennisBall is { } ball)
                {
                    m_BallPos = ball.Transform?.Position ?? ball.Position;
                }
                return;
            case EventId.ServeHit:
                m_HitTimes++;
                m_LastHitType = E_SpecialHitType.Serve;
                m_LastHitPlayer = (Character)param!;
                break;
            case EventId.ShotBall:
                m_HitTimes++;
                var shot = (BaseShot)param!;
                // The hitter from the ball the shot has just launched: the shot is a template both players
                // share, and its owner may already be bound to the other player's coming swing.
                m_LastHitPlayer = _match.TennisBall is { } hit && _match.CharacterMgr?.GetPlayerById((uint)hit.Snap.hitPlayerId) is { } hitter
                    ? hitter
                    : shot.owner;
                m_LastHitType = shot.shotType == E_CharacterShotType.Smash ? E_SpecialHitType.Smash : E_SpecialHitType.Normal;
                break;
            default:
                return;
        }
        if (m_IsPlaying)
        {
            _match.MatchCamera?.ChaseBall();
        }
    }

    /// <summary>The match opening: a scene close-up, no character.</summary>
    public void PlayOpening()
    {
        m_IsPlaying = true;
        m_PlayingType = E_CloseupType.Action;
        _match.MatchCamera?.StartCloseup(_opening, null);
        m_Timer = FixedPoint.Zero;
        m_Duration = LengthOf(_opening);
    }

    /// <summary>A break, set or match point: the camera on its holder; a serving holder waits in the serve preparation.</summary>
    public void PlayKeyPoint(Character player, bool isServing)
    {
        m_IsPlaying = true;
        m_PlayingType = E_CloseupType.KeyPoint;
        _match.MatchCamera?.StartCloseup(_serveCloseup, player.Transform);
        m_Timer = FixedPoint.Zero;
        m_Duration = LengthOf(_serveCloseup);
        if (isServing)
        {
            player.AddGameTurnAction(Closeup(player.m_ServePrepareStateId, true, false));
        }
    }

    private static FixedPoint LengthOf(CloseupMoveParam param) => new FixedPoint(param.Time) * GlobalDefine.MillisecPerSecond;

    public E_CloseupType GetCloseupType(bool isMatchOver)
    {
        if (isMatchOver)
        {
            return E_CloseupType.None;
        }
        return _match.MatchReferee is { } referee && _match.Snap is not { CanReplay: false } && m_ReplayCloseup.Check(this, referee)
            ? E_CloseupType.Replay
            : E_CloseupType.None;
    }

    /// <summary>After an awarded point: the replay of its last shot, or the celebration.</summary>
    public void PlayCloseup(bool isMatchOver)
    {
        m_IsPlaying = true;
        m_CurTurn = 0;
        m_Timer = FixedPoint.Zero;
        m_PlayingType = GetCloseupType(isMatchOver);
        if (m_PlayingType == E_CloseupType.Replay)
        {
            StartReplay();
            return;
        }
        m_Duration = m_DefaultDuration;
        MatchReferee? referee = _match.MatchReferee;
        CharacterManager? characters = _match.CharacterMgr;
        if (referee == null || characters?.GetPlayerById(referee.LastScorePid) is not { } winner)
        {
            return;
        }
        winner.AddGameTurnAction(Closeup(isMatchOver ? winner.m_CloseupWinId : winner.m_CloseupHappyId, false, isMatchOver));
        Character loser = characters.GetOpponentPlayer(winner.PeerId);
        loser.AddGameTurnAction(Closeup(loser.m_CloseupSadId, false, isMatchOver));
    }

    /// <summary>Rewinds to the start of the point's last shot and replays it from the nearest replay camera.</summary>
    public void StartReplay()
    {
        m_IsPlaying = true;
        m_PlayingType = E_CloseupType.Replay;
        m_CurTurn = 0;
        m_Timer = FixedPoint.Zero;
        MatchSnap snap = _match.Snap!;
        snap.ApplyPreSnapData();
        m_BreakTurns = snap.GetReplayLockStepTurns();
        m_ReplayHitPlayer = m_LastHitPlayer;
        m_ReplayCamera = NearestReplayCamera(App.GDSMgr?.GetGDSObj<ReplayCameraGDSData>()?.items, m_BallPos);
    }

    /// <summary>The row nearest the point on the court plane; the earlier row on equal distances; none for no rows.</summary>
    public static ReplayCameraItem? NearestReplayCamera(IReadOnlyList<ReplayCameraItem>? rows, Vector3 ballPos)
    {
        ReplayCameraItem? best = null;
        float bestD = float.MaxValue;
        if (rows == null)
        {
            return null;
        }
        foreach (ReplayCameraItem row in rows)
        {
            float dx = ballPos.X - row.cameraPosX;
            float dz = ballPos.Z - row.cameraPosZ;
            float d = dx * dx + dz * dz;
            if (d < bestD)
            {
                bestD = d;
                best = row;
            }
        }
        return best;
    }

    private CharacterActionCloseup Closeup(int state, bool isServe, bool isMatchOver)
    {
        var a = CharacterActionFactory.Create<CharacterActionCloseup>(CharacterAction.E_TYPE.E_CLOSEUP);
        a.ActionHashId = state;
        a.CloseupLength = m_Duration.ToFloat();
        a.IsServe = isServe;
        a.IsMatchOver = isMatchOver;
        return a;
    }

    /// <summary>One lockstep turn of deltaTime ms while the match state waits for the presentation.</summary>
    public void Update(FixedPoint deltaTime)
    {
        if (!m_IsPlaying)
        {
            return;
        }
        if (m_PlayingType != E_CloseupType.Replay)
        {
            m_Timer += deltaTime;
            if (m_Timer >= m_Duration)
            {
                OnFinish();
            }
            return;
        }
        m_CurTurn++;
        if (m_CurTurn == 2 && _match.MatchCamera is { } camera)
        {
            camera.Mode = E_CameraMode.CM_Replay;
            if (m_ReplayCamera != null)
            {
                camera.StartReplay(m_ReplayHitPlayer?.Transform, m_ReplayCamera);
            }
        }
        if (m_CurTurn >= m_BreakTurns)
        {
            OnFinish();
        }
    }

    public void OnFinish()
    {
        m_IsPlaying = false;
        if (m_PlayingType == E_CloseupType.Replay && _match.Snap is { } snap)
        {
            snap.ApplyPostSnapData();
            snap.Clear();
        }
    }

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
        h.Add("closeup.turn", m_CurTurn);
        h.Add("closeup.breakTurns", m_BreakTurns);
        h.Add("closeup.hits", m_HitTimes);
        h.Add("closeup.lastHitType", (int)m_LastHitType);
        h.Add("closeup.lastHitPid", LastHitPid);
    }
}
