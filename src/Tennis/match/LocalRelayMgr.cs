using Engine;

namespace Tennis;

/// <summary>
/// The offline turn driver: turns against the computer opponent, practice and the tutorial run
/// on the device alone. Frame time accumulates in whole milliseconds; a game turn runs while the
/// accumulator is strictly greater than one game-turn length, and every fourth game turn starts
/// a lockstep turn.
/// </summary>
public class LocalRelayMgr : Component
{
    public const uint FIRST_LOCK_STEP_TURN_ID = 0;

    public uint MAX_LOCK_STEP_TURN_ID = 300;

    public bool isStarted;
    public uint selfPeerId;
    public uint lockStepTurnID;
    public Queue<ILockStepAction> actionsToSend = new();
    public List<uint> peerIds = new();
    public Dictionary<uint, Queue<Protocol.Message>> receivedPlayerMessageMap = new();
    public uint lockStepTurnInterval = 200;
    public uint gameTurnInterval = 50;
    public uint currentGameFrame;
    public uint gameTurnCountPerLockStepTurn = 4;
    public long accumilatedTime;

    // Frame time below one millisecond, in microseconds, carried to the next frame. Rounding every
    // frame to whole milliseconds would lose a tenth of the time at 300 frames per second.
    private long _subMillisecondMicros;

    /// <summary>The turn clock the simulation reads.</summary>
    public LockStepMgr? LockStep;

    /// <summary>The match side of the turn.</summary>
    public ILocalRelayHost? Host;

    public uint SelfPeerId => selfPeerId;
    public List<uint> PeerIds => peerIds;

    public void Reset()
    {
        lockStepTurnID = FIRST_LOCK_STEP_TURN_ID;
        lockStepTurnInterval = 200;
        gameTurnInterval = 50;
        actionsToSend = new Queue<ILockStepAction>();
        peerIds = new List<uint>();
        receivedPlayerMessageMap = new Dictionary<uint, Queue<Protocol.Message>>();
    }

    public void StartMgr(uint selfPeerId, uint opponentPeerId, uint lockStepTurnPerSec, uint maxFrameCount)
    {
        MAX_LOCK_STEP_TURN_ID = maxFrameCount;
        lockStepTurnInterval = 1000 / lockStepTurnPerSec;
        gameTurnInterval = lockStepTurnInterval / gameTurnCountPerLockStepTurn;
        peerIds.Add(opponentPeerId);
        this.selfPeerId = selfPeerId;
        if (LockStep is { } clock)
        {
            clock.gameTurnInterval = gameTurnInterval;
            clock.gameTurnCountPerLockStepTurn = 4;
            clock.peerIds.Add(opponentPeerId);
            clock.selfPeerId = selfPeerId;
        }
        OnAllPlayerConnected();
    }

    public void OnAllPlayerConnected()
    {
        foreach (uint peerId in peerIds)
        {
            receivedPlayerMessageMap.Add(peerId, new Queue<Protocol.Message>());
        }
        var all = new List<uint>(peerIds) { selfPeerId };
        all.Sort();
        Host?.StartLog(all, selfPeerId);
        isStarted = true;
    }

    public void StartGame() => isStarted = true;
    public void ResumeGame() => isStarted = true;
    public void EndGame() => isStarted = false;
    public void PauseGame() => isStarted = false;

    public void SyncToLockstepMgr()
    {
        if (LockStep is { } clock)
        {
            clock.gameTurnInterval = gameTurnInterval;
            clock.gameTurnCountPerLockStepTurn = gameTurnCountPerLockStepTurn;
        }
    }

    public override void Update() => AdvanceFrame(Time.DeltaTime);

    /// <summary>One frame of the driver with the frame time in seconds.</summary>
    public void AdvanceFrame(float deltaSeconds)
    {
        if (!isStarted)
        {
            return;
        }
        long micros = deltaSeconds > 0f ? (long)MathF.Round(deltaSeconds * 1_000_000f) : 0;
        AdvanceMicroseconds(micros);
    }

    /// <summary>One frame of the driver with the frame time in microseconds; whole milliseconds feed the turns, the rest carries.</summary>
    public void AdvanceMicroseconds(long frameMicros)
    {
        if (!isStarted)
        {
            return;
        }
        _subMillisecondMicros += frameMicros;
        long wholeMillis = _subMillisecondMicros / 1000;
        _subMillisecondMicros -= wholeMillis * 1000;
        accumilatedTime += wholeMillis;
        while (accumilatedTime > gameTurnInterval)
        {
            RunGameTurn();
            accumilatedTime -= gameTurnInterval;
        }
    }

    private void RunGameTurn()
    {
        bool loaded = Host is { IsMatchLoaded: true };
        if (currentGameFrame == 0)
        {
            if (!loaded)
            {
                // No lockstep turn before the match is built: the game turn is spent and the
                // index stays at the start of a lockstep turn.
                return;
            }
            ILocalRelayHost host = Host!;
            ILockStepAction peer = host.IsPlayback ? host.GetReplayLockStepAction(peerIds[0]) : host.GenerateAIAction();
            ILockStepAction self = host.IsPlayback ? host.GetReplayLockStepAction(selfPeerId) : host.GenerateSelfAction();
            RunLockStepTurn(host, peer, self);
        }
        if (loaded)
        {
            Host!.DoGameTurnAction(currentGameFrame);
            Host.AIDoGameTurnAction();
        }
        currentGameFrame++;
        if (currentGameFrame == gameTurnCountPerLockStepTurn)
        {
            currentGameFrame = 0;
        }
    }

    // The turn's actions, in one list kept from turn to turn: the turn's objects read it only during the call.
    private readonly List<ILockStepAction> _turnActions = new(2);

    private void RunLockStepTurn(ILocalRelayHost host, ILockStepAction peer, ILockStepAction self)
    {
        lockStepTurnID++;
        if (LockStep is { } clock)
        {
            clock.lockStepTurnID = lockStepTurnID;
        }
        host.AIDoLockStepTurn();
        List<ILockStepAction> actions = _turnActions;
        // In unsigned peer id order; the opponent's first unless its id is the greater.
        bool peerFirst = peer.GetPeerId() <= self.GetPeerId();
        actions.SetPair(peerFirst ? peer : self, peerFirst ? self : peer);
        host.DoLockStepTurnAction(actions, gameTurnCountPerLockStepTurn, lockStepTurnID);
    }
}
