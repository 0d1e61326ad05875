/*
 * Starts the scene change and then one of two turn drivers: the local relay with a computer
 * opponent, or the online engine over UDP. The phase does no work per turn; it just holds the
 * machine until Match.StartMatch has set Loaded.
 */
using Engine;

namespace Tennis;

/// <summary>Loads the court and starts the turn driver; waits until the court scene has built the match.</summary>
public class MatchLogicStatePrepare : MatchLogicState
{
    public MatchLogicFSMStartPara? startPara;

    public MatchLogicStatePrepare(Match owner, MatchLogicFSMStartPara? startPara) : base(owner) => this.startPara = startPara;

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        uint tournamentId = App.GameMgr?.TournamentId ?? 0;
        string scene = App.GDSMgr?.GetGDSObj<TournamentGDSData>().GetSceneNameById(tournamentId) ?? "";
        App.SceneMgr?.SwitchScene(ESceneType.SCENE_GAME, scene, null);
        // Without parameters the scene is still switched, but no driver is started here.
        if (startPara == null)
        {
            return;
        }
        if (startPara.isLocal)
        {
            int robotId = App.GameMgr?.Room?.m_RobotId ?? 0;
            AISettingGDSItem? row = App.GDSMgr?.GetGDSObj<AISettingGDSData>().GetData(robotId);
            if (Log.Enabled)
            {
                Log.Warning("isLocal RobotId:" + robotId + " ball_near:" + row?.ball_near + " near_placement:" + row?.near_placement + " AiType:" + row?.ai_type);
            }
            // A robot id without a settings row adds no computer player, yet the relay is started
            // all the same.
            if (row != null)
            {
                App.AIMgr?.AddAIPlayer(startPara.opponentId, row);
            }
            App.LocalRelayMgr?.StartMgr(startPara.selfId, startPara.opponentId, startPara.lockStepTurnPerSec, startPara.maxFrameCount);
        }
        else if (App.UdpSocketMgr is { } udp)
        {
            // Reached only with a socket manager; knownEndpoints limits where the opponent's
            // packets may come from.
            App.LockStepMgr?.StartMgr(startPara.selfId, startPara.opponentId, startPara.ip, startPara.connectPort,
                udp, startPara.lockStepTurnPerSec, startPara.maxFrameCount, startPara.knownEndpoints);
        }
    }

    /// <summary>
    /// Tests the match's flag instead of IsFinished, so loading itself ends the phase and no
    /// Release is needed.
    /// </summary>
    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions) => !Owner.Loaded;
}
