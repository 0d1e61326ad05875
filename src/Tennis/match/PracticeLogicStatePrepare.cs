namespace Tennis;

/// <summary>Switches to the practice court, adds the ball machine as peer 2 and starts the offline driver; kept until the match is loaded.</summary>
public class PracticeLogicStatePrepare : PracticeLogicState
{
    public PracticeLogicStatePrepare(PracticeMatch owner) : base(owner)
    {
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        string scene = App.GDSMgr?.GetGDSObj<TournamentGDSData>().GetSceneNameById(0) ?? "";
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
