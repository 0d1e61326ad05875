using Engine;

namespace Tennis;

/// <summary>
/// The turn clock and the players of the running match, read by the simulation in every mode.
/// Offline the local turn driver writes its timing, players and turn id here.
/// </summary>
public class LockStepMgr : Component
{
    public uint gameTurnInterval = 50;
    public uint gameTurnCountPerLockStepTurn = 4;
    public List<uint> peerIds = new();
    public uint selfPeerId;
    public uint lockStepTurnID;

    public uint GameTurnInterval => gameTurnInterval;
    public uint GameTurnCountPerLockStepTurn => gameTurnCountPerLockStepTurn;

    /// <summary>Always the product of the game-turn length and the game turns per lockstep turn.</summary>
    public uint LockStepTurnInterval => gameTurnInterval * gameTurnCountPerLockStepTurn;

    public List<uint> PeerIds => peerIds;
    public uint SelfPeerId => selfPeerId;
    public uint LockStepTurnID => lockStepTurnID;

    /// <summary>Turn id 0, game turn 50 ms, a new empty peer list; the game turns per lockstep turn and the own id stay.</summary>
    public void Reset()
    {
        lockStepTurnID = 0;
        gameTurnInterval = 50;
        peerIds = new List<uint>();
    }
}
