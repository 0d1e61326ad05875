using Engine;

namespace Tennis;

/// <summary>
/// The match's recorder. Each lockstep turn it writes the simulated state into the lockstep log; from the start
/// of the last serve or successful hit until the point ends it records every turn's actions, game-turn count and
/// shared random draws, between a pre copy (where a replay starts) and a post copy (where it ends). During a
/// replay it serves the recording back, so the same simulation plays the last shot again without advancing the
/// seeded generator.
/// </summary>
public class MatchSnap : RandomMgr.Listener
{
    public uint lockStepTurn;
    public BallSnap ballSnap;
    public Dictionary<uint, CharacterSnap> characterSnapMap = new();
    public MatchReferee referee;
    // The recorded actions are held in slots: a queue of the action interface would check each action's class on
    // every store, and every turn records both sides' actions.
    public Dictionary<uint, Queue<RefSlot<ILockStepAction>>> m_ReplayActionMap = new();
    // A point's recording grows by a turn a turn and is cleared when the next point starts; sized for a long point at
    // the match's set-up, so the turns in play do not grow it step by step.
    private const int RecordedTurns = 128;

    public Queue<uint> m_GameTurnCount = new(RecordedTurns);
    public uint m_TempLockstepTurnId;
    public BallSnapData m_TempBallSnapData;
    public Dictionary<uint, CharacterSnapData> m_TempCharacterSnapMapData = new();
    public E_RefereeState m_TempRefereeState;

    // The referee's fault flag travels with its state: a replayed serve asks it every turn.
    public bool m_TempServeFail;
    public bool m_PreServeFail;
    public bool m_PostServeFail;
    public uint m_PreLockStepTurnId;
    public BallSnapData m_PreBallSnapData;
    public Dictionary<uint, CharacterSnapData> m_PreCharacterSnapMapData = new();
    public E_RefereeState m_PreRefereeState;
    public uint m_PostLockStepTurnId;
    public BallSnapData m_PostBallSnapData;
    public Dictionary<uint, CharacterSnapData> m_PostCharacterSnapMapData = new();
    public E_RefereeState m_PostRefereeState;
    public Queue<int> m_RandomValues;
    public bool m_ForceClear;
    public int m_CurRandomValuesCount;

    // The recorded turn at which the point ended (the players' views were told so), and how many recorded
    // turns the running replay has served: a replay tells the views at the same turn.
    public uint? m_PointEndTurnId;

    // The referee's state and fault flag at the end of each recorded turn: the referee does not judge a
    // replay, yet the players read both (a server hands back on a fault, a returner keeps to the return area).
    public Queue<(E_RefereeState State, bool ServeFail)> m_RefereeTrack = new(RecordedTurns);

    // The ball object's flight at the start of the current turn and where the replay starts; put back when the
    // replay's first turn begins, as the players' views are.
    public Ball.FlightMark m_TempBallFlight;
    public Ball.FlightMark m_PreBallFlight;
    public bool m_RestoreBallFlight;
    public uint m_ReplayStartTurnId;
    public uint m_ReplayedTurns;

    // The last shot or serve start found no copy of its own turn, so the recording has no start to replay from.
    public bool m_ReplayStartMissing;

    private readonly Match _match;
    private readonly List<uint> _sortedPeers = new();
    private readonly Queue<RefSlot<ILockStepAction>>[] _recordedInPeerOrder;

    public MatchSnap(Match match)
    {
        _match = match;
        lockStepTurn = 0;
        ballSnap = match.TennisBall!.Snap;
        referee = match.MatchReferee!;
        m_TempBallSnapData = new BallSnapData();
        m_PreBallSnapData = new BallSnapData();
        m_PostBallSnapData = new BallSnapData();
        foreach (KeyValuePair<uint, Character> kv in match.CharacterMgr!.PlayerPools)
        {
            characterSnapMap.Add(kv.Key, kv.Value.Snap);
            m_ReplayActionMap.Add(kv.Key, new Queue<RefSlot<ILockStepAction>>(RecordedTurns));
            m_TempCharacterSnapMapData.Add(kv.Key, new CharacterSnapData());
            m_PreCharacterSnapMapData.Add(kv.Key, new CharacterSnapData());
            m_PostCharacterSnapMapData.Add(kv.Key, new CharacterSnapData());
            _sortedPeers.Add(kv.Key);
        }
        _sortedPeers.Sort();
        _recordedInPeerOrder = _sortedPeers.Select(p => m_ReplayActionMap[p]).ToArray();
        m_RandomValues = new Queue<int>();
        App.LockStepRandom?.RegisterListener(this);
    }

    /// <summary>Set during a turn to restart the recording at the end of that turn.</summary>
    public bool ForceClear
    {
        get => m_ForceClear;
        set => m_ForceClear = value;
    }

    private static LockStepMgr Clock => App.LockStepMgr!;

    // ---- the turn ----

    public void DoPreLockStepTurnAction(List<ILockStepAction> actions)
    {
        if (IsUse() && m_ReplayedTurns > 1 && m_RefereeTrack.TryDequeue(out (E_RefereeState State, bool ServeFail) judged))
        {
            referee.State = judged.State;
            referee.m_ServeFail = judged.ServeFail;
        }
        if (m_RestoreBallFlight)
        {
            m_RestoreBallFlight = false;
            _match.TennisBall?.RestoreFlight(m_PreBallFlight);
        }
        m_ForceClear = false;
        m_CurRandomValuesCount = m_RandomValues.Count;
        // The turn's copy is read only by a replay's start copy, which a character's shot or serve takes when its
        // state starts, so a turn whose actions can start neither needs no copy.
        foreach (ILockStepAction a in actions)
        {
            if (CharacterLogicFSM.MayStartShot(a))
            {
                RetrieveTempSnapData();
                break;
            }
        }
    }

    public void DoLockStepTurnAction(List<ILockStepAction> actions)
    {
        Log();
        lockStepTurn += 1;
    }

    public void DoPostLockStepTurnAction(List<ILockStepAction> actions)
    {
        if (!_match.IsPlaying)
        {
            return;
        }
        if (m_ForceClear)
        {
            foreach (Queue<RefSlot<ILockStepAction>> q in m_ReplayActionMap.Values)
            {
                q.Clear();
            }
            m_GameTurnCount.Clear();
            m_RefereeTrack.Clear();
            // The draws of this turn belong to the new recording; only the earlier ones go.
            for (int i = 0; i < m_CurRandomValuesCount && m_RandomValues.Count > 0; i++)
            {
                m_RandomValues.Dequeue();
            }
        }
        m_GameTurnCount.Enqueue(Clock.GameTurnCountPerLockStepTurn);
        m_RefereeTrack.Enqueue((referee.State, referee.m_ServeFail));
        for (int i = 0; i < actions.Count; i++)
        {
            ILockStepAction a = actions[i];
            uint peer = a.GetPeerId();
            // The turn's actions come in ascending peer id, as the queues are kept beside the map.
            Queue<RefSlot<ILockStepAction>>? q = i < _sortedPeers.Count && _sortedPeers[i] == peer ? _recordedInPeerOrder[i] : m_ReplayActionMap.GetValueOrDefault(peer);
            q?.Enqueue(new RefSlot<ILockStepAction>(a));
        }
    }

    // ---- saved copies ----

    public void RetrieveTempSnapData()
    {
        m_TempLockstepTurnId = Clock.LockStepTurnID;
        m_TempRefereeState = referee.State;
        m_TempServeFail = referee.m_ServeFail;
        m_TempBallSnapData.CopyDataFrom(ballSnap);
        m_TempBallFlight = _match.TennisBall?.SaveFlight() ?? default;
        foreach (KeyValuePair<uint, CharacterSnap> kv in characterSnapMap)
        {
            m_TempCharacterSnapMapData[kv.Key].CopyDataFrom(kv.Value);
        }
    }

    public void RetrievePreSnapData()
    {
        // A replayed serve or shot starts its state again; the copy of where the live record starts stays.
        if (IsUse())
        {
            return;
        }
        uint turn = Clock.LockStepTurnID;
        if (m_TempLockstepTurnId != turn)
        {
            if (m_PreLockStepTurnId == turn)
            {
                // A second start in the same turn: the turn's copy is the start copy already.
                return;
            }
            // The copy at hand is of an earlier turn: a replay from it would show another moment than the one this
            // recording starts at, so this point gets none.
            Engine.Log.Error("A replay's start copy was taken in a turn without a copy of its own: a shot or serve started on an action the rule says cannot start one.");
            m_ReplayStartMissing = true;
            return;
        }
        m_ReplayStartMissing = false;
        // The turn's copy becomes the start copy, and the old start copy is the one the next touch turn refills:
        // nothing is copied. Each keeps the turn it was taken at.
        (m_PreLockStepTurnId, m_TempLockstepTurnId) = (m_TempLockstepTurnId, m_PreLockStepTurnId);
        (m_PreBallSnapData, m_TempBallSnapData) = (m_TempBallSnapData, m_PreBallSnapData);
        (m_PreCharacterSnapMapData, m_TempCharacterSnapMapData) = (m_TempCharacterSnapMapData, m_PreCharacterSnapMapData);
        m_PreRefereeState = m_TempRefereeState;
        m_PreServeFail = m_TempServeFail;
        m_PreBallFlight = m_TempBallFlight;
    }

    public void RetrievePostSnapData()
    {
        m_PostLockStepTurnId = Clock.LockStepTurnID;
        m_PostRefereeState = referee.State;
        m_PostServeFail = referee.m_ServeFail;
        m_PostBallSnapData.CopyDataFrom(ballSnap);
        foreach (KeyValuePair<uint, CharacterSnap> kv in characterSnapMap)
        {
            m_PostCharacterSnapMapData[kv.Key].CopyDataFrom(kv.Value);
        }
    }

    /// <summary>Back to where the replay starts; the views follow when the next turn begins, the turn their copy was taken at.</summary>
    public void ApplyPreSnapData()
    {
        m_ReplayedTurns = 0;
        m_ReplayStartTurnId = m_PreLockStepTurnId;
        m_RestoreBallFlight = true;
        Apply(m_PreRefereeState, m_PreServeFail, m_PreBallSnapData, m_PreCharacterSnapMapData, true);
    }

    /// <summary>Back to the end of the point; the views go on from the replay's end, which shows that end.</summary>
    public void ApplyPostSnapData() => Apply(m_PostRefereeState, m_PostServeFail, m_PostBallSnapData, m_PostCharacterSnapMapData, false);

    private void Apply(E_RefereeState state, bool serveFail, BallSnapData ball, Dictionary<uint, CharacterSnapData> characters, bool views)
    {
        referee.State = state;
        referee.m_ServeFail = serveFail;
        ball.CopyDataTo(ballSnap);
        foreach (KeyValuePair<uint, CharacterSnapData> kv in characters)
        {
            CharacterSnap live = characterSnapMap[kv.Key];
            kv.Value.CopyDataTo(live);
            if (views)
            {
                live.Owner.RestoreViewAtNextTurn(kv.Value.view);
            }
        }
    }

    /// <summary>The live point ended in the turn running now (not counted during a replay).</summary>
    public void MarkPointEnd()
    {
        if (!IsUse())
        {
            m_PointEndTurnId = Clock.LockStepTurnID;
        }
    }

    /// <summary>During a replay: the turn being replayed is the one in which the live point ended.</summary>
    public bool IsReplayedPointEnd() =>
        IsUse() && m_ReplayedTurns > 0 && m_PointEndTurnId == unchecked(m_ReplayStartTurnId + m_ReplayedTurns - 1);

    /// <summary>Whether the recording has a start copy of its own to replay from.</summary>
    public bool CanReplay => !m_ReplayStartMissing;

    /// <summary>The recorded stretch's length in lockstep turns.</summary>
    public uint GetReplayLockStepTurns() => unchecked(m_PostLockStepTurnId - m_PreLockStepTurnId);

    /// <summary>Ends a replay: the recorded actions and draws go; the game-turn counts stay until the next restart.</summary>
    public void Clear()
    {
        foreach (Queue<RefSlot<ILockStepAction>> q in m_ReplayActionMap.Values)
        {
            q.Clear();
        }
        m_RandomValues.Clear();
        m_RefereeTrack.Clear();
    }

    // ---- replay input ----

    public ILockStepAction GetReplayLockStepAction(uint peerId)
    {
        if (m_ReplayActionMap.TryGetValue(peerId, out Queue<RefSlot<ILockStepAction>>? q) && q.Count > 0)
        {
            return q.Dequeue().Item;
        }
        return new LockStepAction { PeerId = peerId };
    }

    public uint GetGameTurnCount()
    {
        m_ReplayedTurns++;
        if (m_GameTurnCount.Count > 0)
        {
            return m_GameTurnCount.Dequeue();
        }
        Engine.Log.Error("Replay count not matching");
        return Clock.GameTurnCountPerLockStepTurn;
    }

    public bool IsUse() => _match.IsPlayback;

    public void AddResult(int val) => m_RandomValues.Enqueue(val);

    public int GetResult()
    {
        if (m_RandomValues.Count > 0)
        {
            return m_RandomValues.Dequeue();
        }
        Engine.Log.Error("Check Random, MatchSnap Can not get enough randoms.");
        return -1;
    }

    // ---- queries ----

    /// <summary>Every character runs its Move state and stands.</summary>
    public bool IsCharacterIdle()
    {
        foreach (CharacterSnap s in characterSnapMap.Values)
        {
            if (s.FSM.GetCurrentCharacterState() != E_CharacterState.STATE_MOVE || s.moveState != E_MoveState.Stand)
            {
                return false;
            }
        }
        return true;
    }

    public bool Compare(MatchSnap other)
    {
        if (lockStepTurn != other.lockStepTurn || characterSnapMap.Count != other.characterSnapMap.Count)
        {
            return false;
        }
        foreach (KeyValuePair<uint, CharacterSnap> kv in characterSnapMap)
        {
            if (!other.characterSnapMap.TryGetValue(kv.Key, out CharacterSnap? o) || kv.Value.x != o.x || kv.Value.z != o.z)
            {
                return false;
            }
        }
        return true;
    }

    public void From(object log)
    {
    }

    /// <summary>Writes the ball, then each player's scores and position in ascending peer id, into the open log record.</summary>
    public void Log()
    {
        if (App.LogMgr is not { HasOpenEntry: true } log)
        {
            return;
        }
        try
        {
            var scale = new FixedPoint(LockStepAction.MOVE_SCALE);
            FixedVector3 p = ballSnap.pos;
            log.DebugPBBallSnap((p.x * scale).ToInt(), (p.y * scale).ToInt(), (p.z * scale).ToInt());
            foreach (uint peer in _sortedPeers)
            {
                log.DebugPBScore(referee.GetPlayerGameScore(peer), referee.GetPlayerPoint(peer));
                CharacterSnap s = characterSnapMap[peer];
                log.DebugPBCharacterSnap(peer, s.x, s.z);
            }
        }
        catch (Exception)
        {
            Engine.Log.Warning("Log fail");
        }
    }

    private static void ReturnViewCopies(Dictionary<uint, CharacterSnapData> copies)
    {
        foreach (CharacterSnapData copy in copies.Values)
        {
            copy.ReturnViewCopies();
        }
    }

    /// <summary>Lets go of the shared random source when the match is released.</summary>
    public void OnMatchEnd()
    {
        // The next match's saved copies take these views' action copies instead of making them in its turns.
        ReturnViewCopies(m_TempCharacterSnapMapData);
        ReturnViewCopies(m_PreCharacterSnapMapData);
        ReturnViewCopies(m_PostCharacterSnapMapData);
        if (App.LockStepRandom?.m_Listener == this)
        {
            App.LockStepRandom.RegisterListener(null);
        }
    }
}
