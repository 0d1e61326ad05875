namespace Tennis;

/// <summary>
/// What the online turn engine needs of the running match: whether it is built, replaying or over,
/// the own input for a turn, recorded inputs during a replay, and the two turn entry points.
/// The match never learns that its turns come over the network.
/// </summary>
public interface ILockStepHost
{
    /// <summary>The match has been built; no turn runs before.</summary>
    bool IsMatchLoaded { get; }

    /// <summary>A point replay is playing.</summary>
    bool IsPlayback { get; }

    /// <summary>The referee reports the match over.</summary>
    bool IsMatchOver { get; }

    /// <summary>The own input of the turn, folded from the input controller's queue.</summary>
    ILockStepAction GenerateLockStepAction();

    ILockStepAction GetReplayLockStepAction(uint peerId);

    void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn);

    void DoGameTurnAction(uint gameFrameTurn);
}
