using Engine;
using Protocol;
using UdpSocket;

namespace Tennis;

/// <summary>
/// The online lockstep turn engine and, in every mode, the turn clock and the players that the
/// simulation reads. Online it sends the own input a few turns ahead, announces each turn with a
/// TURN that the opponent acknowledges, lets a turn run only when the opponent's TURN for it and the
/// acknowledgement of the own have arrived, and otherwise loses the waiting turn's game-turn slots.
/// Turn length and look-ahead follow the round trip through samples both devices see in the same
/// order, so both take the same decisions at the same turn. Offline the local turn driver writes its
/// timing, players and turn id here and this engine's loop stays idle.
/// </summary>
public class LockStepMgr : Component
{
    public const uint FIRST_LOCK_STEP_TURN_ID = 0;

    /// <summary>Overwritten by every start with its turn limit; nothing reads it.</summary>
    public uint MAX_LOCK_STEP_TURN_ID = 300;

    public const int MIN_LOCKSTEP_TURN_INTERVAL = 60;
    public const int MAX_LOCKSTEP_TURN_INTERVAL = 100;
    public const int MAX_CACHED_LOCKSTEP_TURN_COUNT = 5;

    // Where every match starts its look-ahead; both devices must start from the same value.
    private const int StartCachedLockStepTurnCount = 2;

    private const int MaxLockStepTurnIntervalMs = 1000;

    public bool isStarted;
    public uint selfPeerId;
    public List<uint> peerIds = new();
    public uint lockStepTurnID;
    public Dictionary<uint, Queue<Protocol.Message>> receivedPlayerMessageMap = new();
    public Queue<ILockStepAction> actionsToSend = new();
    public Queue<ILockStepAction> selfActions = new();
    public uint defaultLockStepTurnInterval = 60;
    public uint lockStepTurnInterval = 200;
    public uint gameTurnInterval = 50;
    public uint gameTurnCountPerLockStepTurn = 4;
    public uint currentGameFrame;
    public long accumilatedTime;
    public RollingAverage networkAverage = new(0, 0);
    public int cachedLockStepTurnCount = StartCachedLockStepTurnCount;
    public bool actionedThisLockStepTurn;
    public UdpSocketMgr? udpSockMgr;
    public int prepareCounter = 2;
    public int prepareAckCounter = 2;
    public Dictionary<uint, int> nextTurnCounter = new();
    public Dictionary<uint, int> nextTurnAckCounter = new();

    /// <summary>Engine time in seconds at which the own TURN of each turn was sent.</summary>
    public Dictionary<uint, double> turnAckTimer = new();

    public Queue<int> selfNetworkAverage = new();
    public Queue<int> curSelfNetworkAverage = new();
    public Queue<int> peerNetworkAverage = new();

    /// <summary>Engine time in seconds of the last received link message.</summary>
    public double m_LastRecvMsgTime;

    public double m_RecvMsgTimeout = 5;

    // Frame time below one millisecond, in microseconds, carried to the next frame (as the local driver does).
    private long _subMillisecondMicros;

    // Engine time of the frame being stepped.
    private double _engineTime;

    // Set from the first frame of this match in which turns run.
    private bool _turnsRunning;

    /// <summary>The match side of the turns; none until a match is wired in.</summary>
    public ILockStepHost? Host;

    /// <summary>The match log the per-turn entries go to.</summary>
    internal Func<LogMgr?> MatchLog = () => App.LogMgr;

    /// <summary>The session whose link-silence flag this engine keeps.</summary>
    internal Func<GameMgr?> Session = () => App.GameMgr;

    /// <summary>The window manager that shows the opponent-offline popup.</summary>
    internal Func<UIWindowManager?> Windows = () => App.UIWindowManager;

    public uint SelfPeerId
    {
        get => selfPeerId;
        set => selfPeerId = value;
    }

    public List<uint> PeerIds => peerIds;
    public uint LockStepTurnID => lockStepTurnID;
    public uint GameTurnInterval => gameTurnInterval;
    public uint GameTurnCountPerLockStepTurn => gameTurnCountPerLockStepTurn;

    /// <summary>Always the product of the game-turn length and the game turns per lockstep turn (offline never writes the stored turn length).</summary>
    public uint LockStepTurnInterval => gameTurnInterval * gameTurnCountPerLockStepTurn;

    /// <summary>The oldest own round-trip sample not yet fed to the average, in ms; 0 when there is none.</summary>
    public float GetActionRTT() => selfNetworkAverage.Count > 0 ? selfNetworkAverage.Peek() : 0f;

    public void SyncGameFrameRate(uint gameTurnInterval, uint gameTurnCount)
    {
        this.gameTurnInterval = gameTurnInterval;
        gameTurnCountPerLockStepTurn = gameTurnCount;
    }

    /// <summary>Clears the turn state and drops the transport's peers.</summary>
    public void Reset()
    {
        lockStepTurnID = FIRST_LOCK_STEP_TURN_ID;
        lockStepTurnInterval = 200;
        gameTurnInterval = 50;
        currentGameFrame = 0;
        actionedThisLockStepTurn = false;
        actionsToSend = new Queue<ILockStepAction>();
        selfActions = new Queue<ILockStepAction>();
        peerIds = new List<uint>();
        receivedPlayerMessageMap = new Dictionary<uint, Queue<Protocol.Message>>();
        nextTurnCounter = new Dictionary<uint, int>();
        nextTurnAckCounter = new Dictionary<uint, int>();
        turnAckTimer = new Dictionary<uint, double>();
        networkAverage = new RollingAverage(0, 0);
        ResetRoundTrip();
        _turnsRunning = false;
        if (udpSockMgr != null)
        {
            udpSockMgr.Stop();
            udpSockMgr = null;
        }
    }

    /// <summary>
    /// Starts a match against one opponent sent to at ip:connectPort and heard also from its other known
    /// endpoints (public, local, relay). The turns per second play no part online.
    /// </summary>
    public void StartMgr(uint selfPeerId, uint opponentPeerId, string ip, int connectPort, UdpSocketMgr udpSockMgr,
        uint lockStepTurnPerSec, uint maxFrameCount, IEnumerable<UdpEndpoint>? opponentEndpoints = null)
    {
        MAX_LOCK_STEP_TURN_ID = maxFrameCount;
        gameTurnCountPerLockStepTurn = 4;
        lockStepTurnInterval = defaultLockStepTurnInterval;
        gameTurnInterval = lockStepTurnInterval >> 2;
        if (Log.Enabled)
        {
            Log.Warning("StartMgr, lockStepTurnInterval = " + lockStepTurnInterval + ", gameTurnInterval = " + gameTurnInterval);
        }

        // The two devices end a match at different turns, so the look-ahead each reached may differ;
        // the turn numbering needs both to start at the same one.
        ResetRoundTrip();
        _turnsRunning = false;

        peerIds.Add(opponentPeerId);
        this.selfPeerId = selfPeerId;
        this.udpSockMgr = udpSockMgr;
        udpSockMgr.AddPeer(opponentPeerId, ip, connectPort, opponentEndpoints);
        udpSockMgr.StartMgr();
        foreach (uint peerId in peerIds)
        {
            receivedPlayerMessageMap[peerId] = new Queue<Protocol.Message>();
        }
        var all = new List<uint>(peerIds) { selfPeerId };
        all.Sort();
        MatchLog()?.StartLog(all, selfPeerId);

        prepareCounter = peerIds.Count;
        prepareAckCounter = peerIds.Count;
        networkAverage = new RollingAverage(peerIds.Count + 1, (int)lockStepTurnInterval);
        udpSockMgr.BroadcastInTheRoom(new Protocol.Message { MessageType = Protocol.MessageType.Prepare, PeerId = selfPeerId });
    }

    public void StartGame()
    {
        Log.Warning("StartGame in LockStepMgr");
        isStarted = true;
    }

    public void EndGame() => isStarted = false;

    public void CheckPrepareState()
    {
        if (prepareCounter == 0 && prepareAckCounter == 0)
        {
            StartGame();
        }
    }

    public override void Update()
    {
        float delta = Time.DeltaTime;
        long micros = delta > 0f ? (long)MathF.Round(delta * 1_000_000f) : 0;
        AdvanceFrame(Time.GameTime, micros);
    }

    /// <summary>One frame: reads the link, then runs the game-turn slots that are due. The engine time is in seconds.</summary>
    public void AdvanceFrame(double engineTime, long frameMicros)
    {
        _engineTime = engineTime;
        if (udpSockMgr != null)
        {
            udpSockMgr.RecvMessages();
            foreach (Protocol.Message msg in udpSockMgr.ReadPeerMessages())
            {
                OnMessageRecv(msg);
            }
        }
        if (!isStarted || Host is not { IsMatchLoaded: true })
        {
            return;
        }
        if (!_turnsRunning)
        {
            // While this device was still loading, nothing was asked of the opponent, so its silence
            // then is no sign of trouble: the silence limit counts from the first frame that runs turns.
            _turnsRunning = true;
            m_LastRecvMsgTime = Math.Max(m_LastRecvMsgTime, engineTime);
        }

        bool blocked = engineTime - m_LastRecvMsgTime > m_RecvMsgTimeout;
        if (Session() is { } session)
        {
            session.UdpBlocked = blocked;
        }
        if (blocked && Windows() is { } windows && !windows.IsShown(EWindowID.EWindowOpponentOffline))
        {
            windows.ShowWindow(EWindowID.EWindowOpponentOffline);
        }

        _subMillisecondMicros += frameMicros;
        long wholeMillis = _subMillisecondMicros / 1000;
        _subMillisecondMicros -= wholeMillis * 1000;
        accumilatedTime += wholeMillis;
        if (gameTurnInterval == 0)
        {
            return;
        }
        while (accumilatedTime > gameTurnInterval)
        {
            GameTurnSlot();
            accumilatedTime -= gameTurnInterval;
        }
    }

    private void GameTurnSlot()
    {
        if (currentGameFrame == 0)
        {
            TryToConfirmCurrentLockStepTurn();
            if (!LockStepTurn())
            {
                // The slot is spent without a game turn; a stall is never made up.
                return;
            }
        }
        if (Host is { IsMatchLoaded: true } host)
        {
            host.DoGameTurnAction(currentGameFrame);
        }
        currentGameFrame++;
        if (currentGameFrame >= gameTurnCountPerLockStepTurn)
        {
            currentGameFrame = 0;
        }
    }

    /// <summary>Sends the own input and TURN for the turn c ahead, once per turn.</summary>
    public void TryToConfirmCurrentLockStepTurn()
    {
        uint key = lockStepTurnID + (uint)cachedLockStepTurnCount;
        if (nextTurnAckCounter.ContainsKey(key))
        {
            return;
        }
        SendActionForThisTurn(key);
        nextTurnAckCounter[key] = peerIds.Count;
        if (!curSelfNetworkAverage.TryDequeue(out int sample))
        {
            // Cannot happen while both devices run with the same look-ahead: the default samples cover
            // the announcements made before the first acknowledgement.
            Log.Assert("no round-trip sample left to report for turn " + key);
            sample = (int)defaultLockStepTurnInterval;
        }
        udpSockMgr?.BroadcastInTheRoom(new Protocol.Message
        {
            MessageType = Protocol.MessageType.Turn,
            PeerId = selfPeerId,
            Turn = new Turn { TurnNo = key, NetworkAverage = (uint)sample },
        });
        turnAckTimer[key] = _engineTime;
    }

    private void SendActionForThisTurn(uint turnNo)
    {
        if (actionedThisLockStepTurn)
        {
            return;
        }
        actionedThisLockStepTurn = true;
        ILockStepAction action = Host?.GenerateLockStepAction() ?? new LockStepAction { PeerId = selfPeerId };
        actionsToSend.Enqueue(action);
        selfActions.Enqueue(action);
        while (actionsToSend.TryDequeue(out ILockStepAction? toSend))
        {
            Protocol.Message msg = toSend.Serialize();
            msg.PeerId = selfPeerId;
            msg.Action ??= new Protocol.Action();
            msg.Action.TurnNo = turnNo;
            // Queued before the turn's TURN, so the in-order link delivers it first.
            udpSockMgr?.BroadcastInTheRoom(msg);
        }
    }

    private bool ReadyToNextTurn()
    {
        if (lockStepTurnID < (uint)cachedLockStepTurnCount)
        {
            return true;
        }
        uint next = lockStepTurnID + 1;
        if (nextTurnCounter.TryGetValue(next, out int turns) && turns == 0
            && nextTurnAckCounter.TryGetValue(next, out int acks) && acks == 0)
        {
            nextTurnCounter.Remove(next);
            nextTurnAckCounter.Remove(next);
            return true;
        }
        return false;
    }

    /// <summary>Advances to the next turn when it is ready and runs it; false when it must wait.</summary>
    public bool LockStepTurn()
    {
        if (!ReadyToNextTurn())
        {
            return false;
        }
        lockStepTurnID++;
        actionedThisLockStepTurn = false;
        if (lockStepTurnID > (uint)cachedLockStepTurnCount + 2)
        {
            networkAverage.Add(TakeSample(selfNetworkAverage), 0);
            networkAverage.Add(TakeSample(peerNetworkAverage), 1);
            UpdateGameFrameRate();
        }
        ProcessActions(gameTurnCountPerLockStepTurn);
        return true;
    }

    private int TakeSample(Queue<int> samples)
    {
        if (samples.TryDequeue(out int sample))
        {
            return sample;
        }
        Log.Assert("no round-trip sample to feed at turn " + lockStepTurnID);
        return (int)defaultLockStepTurnInterval;
    }

    // The turn's actions, in one list kept from turn to turn: the turn's objects read it only during the call.
    private readonly List<ILockStepAction> _turnActions = new(3);

    private void ProcessActions(uint gameTurnCount)
    {
        uint turn = lockStepTurnID;
        if (turn <= FIRST_LOCK_STEP_TURN_ID + (uint)cachedLockStepTurnCount || Host is not { } host)
        {
            return;
        }
        LogMgr? log = MatchLog();
        if (!host.IsMatchOver)
        {
            log?.NewEntry(turn);
        }
        bool playback = host.IsPlayback;
        List<ILockStepAction> actions = _turnActions;
        actions.Clear();
        foreach ((uint peerId, Queue<Protocol.Message> queue) in receivedPlayerMessageMap)
        {
            if (!queue.TryDequeue(out Protocol.Message? msg))
            {
                Log.Assert("no input of peer " + peerId + " for turn " + turn);
            }
            if (playback)
            {
                actions.Add(host.GetReplayLockStepAction(peerId));
            }
            else
            {
                var action = new LockStepAction { PeerId = peerId };
                if (msg != null)
                {
                    action.Deserialize(msg);
                }
                actions.Add(action);
            }
        }
        if (!selfActions.TryDequeue(out ILockStepAction? own))
        {
            Log.Assert("no own input for turn " + turn);
            own = new LockStepAction { PeerId = selfPeerId };
        }
        actions.Add(playback ? host.GetReplayLockStepAction(selfPeerId) : own);
        actions.Sort(static (a, b) => a.GetPeerId().CompareTo(b.GetPeerId()));
        foreach (ILockStepAction action in actions)
        {
            action.LogSelf();
        }
        host.DoLockStepTurnAction(actions, gameTurnCount, turn);
        log?.PushEntry();
    }

    /// <summary>Adapts the turn length and the look-ahead to the rolling maximum round trip.</summary>
    public void UpdateGameFrameRate()
    {
        int ahead = cachedLockStepTurnCount;
        int max = networkAverage.GetMax();
        int interval = Math.Clamp(max, MIN_LOCKSTEP_TURN_INTERVAL, MAX_LOCKSTEP_TURN_INTERVAL);
        lockStepTurnInterval = (uint)interval;
        if (max > (long)(ahead - 1) * interval)
        {
            // Both queues take the extra sample at the same place, so the reported sequence stays the
            // same as the fed one on the other device.
            curSelfNetworkAverage.Enqueue((int)defaultLockStepTurnInterval);
            selfNetworkAverage.Enqueue((int)defaultLockStepTurnInterval);
            TryToConfirmCurrentLockStepTurn();
            actionedThisLockStepTurn = false;
            cachedLockStepTurnCount = Math.Min(MAX_CACHED_LOCKSTEP_TURN_COUNT, ahead + 1);
        }
        else if (ahead > StartCachedLockStepTurnCount && max < (long)(ahead - 2) * interval)
        {
            cachedLockStepTurnCount = ahead - 1;
        }

        if (gameTurnInterval == 0)
        {
            return;
        }
        if (gameTurnInterval > interval)
        {
            lockStepTurnInterval = gameTurnInterval;
        }
        gameTurnCountPerLockStepTurn = lockStepTurnInterval / gameTurnInterval;
        if (lockStepTurnInterval % gameTurnInterval != 0)
        {
            lockStepTurnInterval = gameTurnCountPerLockStepTurn * gameTurnInterval;
        }
        lockStepTurnInterval = Math.Min(lockStepTurnInterval, MaxLockStepTurnIntervalMs);
    }

    /// <summary>Handles one delivered link message.</summary>
    public void OnMessageRecv(Protocol.Message msg)
    {
        m_LastRecvMsgTime = _engineTime;
        if (!receivedPlayerMessageMap.TryGetValue(msg.PeerId, out Queue<Protocol.Message>? queue))
        {
            return;
        }
        switch (msg.MessageType)
        {
            case Protocol.MessageType.Action:
                queue.Enqueue(msg);
                break;
            case Protocol.MessageType.Turn:
                if (msg.Turn is { } turn)
                {
                    OnTurn(msg.PeerId, turn);
                }
                break;
            case Protocol.MessageType.TurnAck:
                if (msg.TurnAck is { } ack)
                {
                    OnTurnAck(ack.TurnNo);
                }
                break;
            case Protocol.MessageType.Prepare:
                prepareCounter--;
                udpSockMgr?.SendUdpMessage(msg.PeerId, new Protocol.Message { MessageType = Protocol.MessageType.PrepareAck, PeerId = selfPeerId });
                if (prepareCounter == 0 && prepareAckCounter == 0)
                {
                    StartGame();
                }
                break;
            case Protocol.MessageType.PrepareAck:
                prepareAckCounter--;
                if (prepareAckCounter == 0 && prepareCounter == 0)
                {
                    StartGame();
                }
                break;
        }
    }

    private void OnTurn(uint sender, Turn turn)
    {
        uint turnNo = turn.TurnNo;
        if (!nextTurnCounter.ContainsKey(turnNo))
        {
            nextTurnCounter[turnNo] = peerIds.Count;
            // A value off the wire above int.MaxValue would turn negative.
            peerNetworkAverage.Enqueue((int)Math.Min(turn.NetworkAverage, int.MaxValue));
        }
        nextTurnCounter[turnNo]--;
        udpSockMgr?.SendUdpMessage(sender, new Protocol.Message
        {
            MessageType = Protocol.MessageType.TurnAck,
            PeerId = selfPeerId,
            TurnAck = new TurnAck { TurnNo = turnNo },
        });
    }

    private void OnTurnAck(uint turnNo)
    {
        // Only an announced turn still waiting for its acknowledgement takes one. Anything else would add
        // a round-trip sample the other device never reports and split the two devices' decisions.
        if (!nextTurnAckCounter.TryGetValue(turnNo, out int waiting) || waiting <= 0 || !turnAckTimer.TryGetValue(turnNo, out double sentAt))
        {
            Log.Warning("TURN_ACK for turn " + turnNo + ", which is not awaited, ignored");
            return;
        }
        nextTurnAckCounter[turnNo] = waiting - 1;
        int sample = (int)((_engineTime - sentAt) * 1000);
        selfNetworkAverage.Enqueue(sample);
        curSelfNetworkAverage.Enqueue(sample);
    }

    // Look-ahead back to its start value with its default samples, the peer's reported ones dropped.
    private void ResetRoundTrip()
    {
        cachedLockStepTurnCount = StartCachedLockStepTurnCount;
        selfNetworkAverage = new Queue<int>();
        curSelfNetworkAverage = new Queue<int>();
        peerNetworkAverage = new Queue<int>();
        for (int i = 0; i < 2 * cachedLockStepTurnCount; i++)
        {
            selfNetworkAverage.Enqueue((int)defaultLockStepTurnInterval);
            curSelfNetworkAverage.Enqueue((int)defaultLockStepTurnInterval);
        }
    }
}
