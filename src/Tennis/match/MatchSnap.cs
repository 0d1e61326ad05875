using Engine;

namespace Tennis;

/// <summary>
/// The match's point-replay recorder and per-turn state log. Until point replays land this is
/// its least form: it records nothing for replay, answers the idle test and writes each turn's
/// state into the lockstep log.
/// </summary>
public class MatchSnap : RandomMgr.Listener
{
    private readonly Match _match;

    public MatchSnap(Match match)
    {
        _match = match;
        App.LockStepRandom?.RegisterListener(this);
    }

    /// <summary>Set when a point starts: the record begins again.</summary>
    public bool ForceClear { get; set; }

    public bool IsUse() => false;

    public void AddResult(int val)
    {
    }

    public int GetResult() => -1;

    public uint GetGameTurnCount() => App.LockStepMgr!.GameTurnCountPerLockStepTurn;

    public ILockStepAction GetReplayLockStepAction(uint peerId) => new LockStepAction { PeerId = peerId };

    public void DoPreLockStepTurnAction(List<ILockStepAction> actions)
    {
    }

    /// <summary>Writes the ball, the scores and the players of this turn into the open lockstep-log entry.</summary>
    public void DoLockStepTurnAction(List<ILockStepAction> actions)
    {
        if (App.LogMgr is not { } log || _match.TennisBall is not { } ball || _match.CharacterMgr is not { } characters)
        {
            return;
        }
        try
        {
            var scale = new FixedPoint(LockStepAction.MOVE_SCALE);
            FixedVector3 p = ball.Snap.pos;
            log.DebugPBBallSnap((p.x * scale).ToInt(), (p.y * scale).ToInt(), (p.z * scale).ToInt());
            foreach (Character c in characters.SortedCharacters())
            {
                if (_match.MatchReferee is { } referee)
                {
                    log.DebugPBScore(referee.GetPlayerGameScore(c.PeerId), referee.GetPlayerPoint(c.PeerId));
                }
                log.DebugPBCharacterSnap(c.PeerId, c.Snap.x, c.Snap.z);
            }
        }
        catch (Exception)
        {
            Log.Warning("Log fail");
        }
    }

    public void DoPostLockStepTurnAction(List<ILockStepAction> actions)
    {
    }

    public void RetrievePostSnapData()
    {
    }

    /// <summary>Every character runs its Move state and stands.</summary>
    public bool IsCharacterIdle()
    {
        if (_match.CharacterMgr is not { } characters)
        {
            return true;
        }
        foreach (Character c in characters.PlayerPools.Values)
        {
            if (c.Snap.FSM.GetCurrentCharacterState() != E_CharacterState.STATE_MOVE || c.Snap.moveState != E_MoveState.Stand)
            {
                return false;
            }
        }
        return true;
    }

    public void OnMatchEnd()
    {
        if (App.LockStepRandom?.m_Listener == this)
        {
            App.LockStepRandom.RegisterListener(null);
        }
    }
}
