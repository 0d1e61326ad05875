namespace Tennis;

/// <summary>Wires the offline turn driver to the current match, the computer opponent and the lockstep log.</summary>
public class MatchRelayHost : ILocalRelayHost
{
    public bool IsMatchLoaded => Match.Current is { Loaded: true };

    public bool IsPlayback => Match.Current is { IsPlayback: true };

    public ILockStepAction GetReplayLockStepAction(uint peerId) =>
        Match.Current?.Snap?.GetReplayLockStepAction(peerId) ?? new LockStepAction { PeerId = peerId };

    public ILockStepAction GenerateAIAction() => App.AIMgr?.GenerateLockStepAction() ?? new LockStepAction { PeerId = App.LockStepMgr?.PeerIds[0] ?? 0 };

    public ILockStepAction GenerateSelfAction() =>
        Match.Current?.InputMgr?.GenerateLockStepAction() ?? new LockStepAction { PeerId = App.LockStepMgr?.SelfPeerId ?? 0 };

    public void AIDoLockStepTurn() => App.AIMgr?.DoLockStepTurn();

    public void AIDoGameTurnAction() => App.AIMgr?.DoGameTurnAction();

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn) =>
        Match.Current?.DoLockStepTurnAction(actions, gameTurnCount, lockStepTurn);

    public void DoGameTurnAction(uint gameFrameTurn) => Match.Current?.DoGameTurnAction(gameFrameTurn);

    public void StartLog(List<uint> peerIds, uint selfPeerId) => App.LogMgr?.StartLog(peerIds, selfPeerId);
}
