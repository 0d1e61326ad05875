namespace Tennis;

/// <summary>
/// What the local turn driver needs of the match, the computer opponent, the input controller,
/// the replay recorder and the match log. The application wires the real objects in.
/// </summary>
public interface ILocalRelayHost
{
    /// <summary>The match has been built.</summary>
    bool IsMatchLoaded { get; }

    /// <summary>A point replay is playing.</summary>
    bool IsPlayback { get; }

    ILockStepAction GetReplayLockStepAction(uint peerId);

    /// <summary>The computer opponent's folded action.</summary>
    ILockStepAction GenerateAIAction();

    /// <summary>The own player's folded action from the input controller.</summary>
    ILockStepAction GenerateSelfAction();

    /// <summary>Ticks the computer opponent once per lockstep turn.</summary>
    void AIDoLockStepTurn();

    void AIDoGameTurnAction();

    void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn);

    void DoGameTurnAction(uint gameFrameTurn);

    void StartLog(List<uint> peerIds, uint selfPeerId);
}
