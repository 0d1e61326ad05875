namespace Tennis;

/// <summary>Wires the online turn engine to the current match.</summary>
public class MatchLockStepHost : MatchTurnHostBase, ILockStepHost
{
    public bool IsMatchOver => Match.Current?.MatchReferee?.IsMatchOver() ?? false;

    public ILockStepAction GenerateLockStepAction() => OwnAction();
}
