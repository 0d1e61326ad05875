namespace Tennis;

/// <summary>Wires the offline turn driver to the current match, the computer opponent and the lockstep log.</summary>
public class MatchRelayHost : MatchTurnHostBase, ILocalRelayHost
{
    public ILockStepAction GenerateAIAction() => App.AIMgr?.GenerateLockStepAction() ?? new LockStepAction { PeerId = App.LockStepMgr?.PeerIds[0] ?? 0 };

    public ILockStepAction GenerateSelfAction() => OwnAction();

    public void AIDoLockStepTurn() => App.AIMgr?.DoLockStepTurn();

    public void AIDoGameTurnAction() => App.AIMgr?.DoGameTurnAction();

    public void StartLog(List<uint> peerIds, uint selfPeerId) => App.LogMgr?.StartLog(peerIds, selfPeerId);
}
