namespace Tennis;

/// <summary>
/// What the online and the offline turn hosts share: each member reaches the match current at the call, so one
/// host serves every match of the process.
/// </summary>
public abstract class MatchTurnHostBase
{
    public bool IsMatchLoaded => Match.Current is { Loaded: true };

    public bool IsPlayback => Match.Current is { IsPlayback: true };

    public ILockStepAction GetReplayLockStepAction(uint peerId) =>
        Match.Current?.Snap?.GetReplayLockStepAction(peerId) ?? new LockStepAction { PeerId = peerId };

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn) =>
        Match.Current?.DoLockStepTurnAction(actions, gameTurnCount, lockStepTurn);

    public void DoGameTurnAction(uint gameFrameTurn) => Match.Current?.DoGameTurnAction(gameFrameTurn);

    /// <summary>The own player's folded input; an empty action of the own peer when there is no input controller.</summary>
    protected static ILockStepAction OwnAction() =>
        Match.Current?.InputMgr?.GenerateLockStepAction() ?? new LockStepAction { PeerId = App.LockStepMgr?.SelfPeerId ?? 0 };
}
