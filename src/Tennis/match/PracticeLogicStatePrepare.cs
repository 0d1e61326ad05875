namespace Tennis;

/// <summary>Switches to the practice court, adds the ball machine as peer 2 and starts the offline driver; kept until the match is loaded.</summary>
public class PracticeLogicStatePrepare : PracticeLogicState
{
    /// <summary>
    /// Practice plays on the first tournament's court: the tournament table has no row 0, and a row 0 would be
    /// offered as a cup of its own.
    /// </summary>
    public const uint PracticeTournament = 1;

    public PracticeLogicStatePrepare(PracticeMatch owner) : base(owner)
    {
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        string scene = App.GDSMgr?.GetGDSObj<TournamentGDSData>().GetSceneNameById(PracticeTournament) ?? "";
        App.SceneMgr?.SwitchScene(ESceneType.SCENE_GAME, scene);
        App.AIMgr?.AddBallMachine(2);
        App.LocalRelayMgr?.StartMgr(1, 2, 16, 0);
    }

    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions) => !Owner.m_MatchLoaded;

    public override void OnDeactivate()
    {
        base.OnDeactivate();
        Owner.OnMatchStart();
    }
}
