namespace Tennis;

/// <summary>Wires the online turn engine to the current match.</summary>
public class MatchLockStepHost : ILockStepHost
{
    public bool IsMatchLoaded => Match.Current is { Loaded: true };

    public bool IsPlayback => Match.Current is { IsPlayback: true };

    public bool IsMatchOver => Match.Current?.MatchReferee?.IsMatchOver() ?? false;

    public ILockStepAction GenerateLockStepAction() =>
        Match.Current?.InputMgr?.GenerateLockStepAction() ?? new LockStepAction { PeerId = App.LockStepMgr?.SelfPeerId ?? 0 };

    public ILockStepAction GetReplayLockStepAction(uint peerId) =>
        Match.Current?.Snap?.GetReplayLockStepAction(peerId) ?? new LockStepAction { PeerId = peerId };

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn) =>
        Match.Current?.DoLockStepTurnAction(actions, gameTurnCount, lockStepTurn);

    public void DoGameTurnAction(uint gameFrameTurn) => Match.Current?.DoGameTurnAction(gameFrameTurn);
}
