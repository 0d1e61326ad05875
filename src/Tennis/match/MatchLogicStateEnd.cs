namespace Tennis;

/// <summary>The match is over: the result goes to the game manager and the turns stop doing work.</summary>
public class MatchLogicStateEnd : MatchLogicState
{
    public CloseupPlayer? m_CloseupPlayer;
    public bool m_GameEnd;

    public MatchLogicStateEnd(Match owner) : base(owner)
    {
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        App.GameMgr?.EndMatch(Referee.GetFinalScore());
        App.AudioMgr?.SetSoundSourceEnable(false);
        Owner.SetUIVisible(false);
        // Nothing after the end may change the result; the turn entry points stop here.
        Owner.OnMatchEnded();
    }

    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions) => true;
}
