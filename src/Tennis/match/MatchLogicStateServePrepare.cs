/*
 * Opens a serve attempt in OnActivate, then holds in Update until the close-up player, if there is
 * one, reports that it has finished. OnActivate settles the referee's point count before it starts
 * the serve, then asks the referee for the server and for a key point. The Owner match supplies
 * the recorder, audio, camera, characters and UI that it drives.
 */
namespace Tennis;

/// <summary>Start of every point, also of the second serve: places the players, queues the own serve and plays a key-point close-up.</summary>
public class MatchLogicStateServePrepare : MatchLogicState
{
    public CloseupPlayer? m_CloseupPlayer;

    // Each key point boxed once instead of at every send.
    private static readonly object[] s_keyPointBodies =
        { E_KeyPointType.NONE, E_KeyPointType.BREAK_POINT, E_KeyPointType.SET_POINT, E_KeyPointType.MATCH_POINT };

    public MatchLogicStateServePrepare(Match owner) : base(owner)
    {
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        MatchReferee referee = Referee;
        // Has to precede the serve: the referee's serve direction is worked out from the applied
        // count. After a first fault both counts are equal, so the second serve keeps its
        // direction.
        referee.ApplyPointCountChange();
        if (Owner.Snap != null)
        {
            Owner.Snap.ForceClear = true;
        }
        Owner.StartServe();
        Owner.AudioPlayer?.PlayPointAudio(referee);
        App.GateManager.SendNotification(MsgId.MSG_BEGIN_SERVE);
        int server = referee.GetServeId();
        if (server >= 0 && (uint)server == App.LockStepMgr!.SelfPeerId)
        {
            Owner.InputMgr?.create(InputCommand.E_TYPE.E_SERVE);
        }
        Owner.OnPointBegin();
        // False on a second serve, because the first fault is still counted, so OnGameBegin does
        // not run twice for one game.
        if (referee.IsNewGame())
        {
            Owner.OnGameBegin();
        }
        if (Owner.MatchCamera is { } camera)
        {
            camera.Mode = E_CameraMode.CM_Normal;
            camera.Reset();
        }
        m_CloseupPlayer = Owner.CloseupPlayer;
        E_KeyPointType keyPoint = referee.GetKeyPointType(out uint holder);
        if (keyPoint != E_KeyPointType.NONE && Owner.CharacterMgr?.GetPlayerById(holder) is { } character)
        {
            int serverNow = referee.GetServeId();
            m_CloseupPlayer?.PlayKeyPoint(character, serverNow >= 0 && (uint)serverNow == holder);
            Owner.SetUIVisible(true);
            // Input stays hidden during the close-up; MatchLogicStateServeBegin shows it again
            // when it activates.
            Owner.SetInputUIVisible(false);
            // The enum's number is the index, so s_keyPointBodies must list the values in their
            // numeric order.
            App.GateManager.SendNotification(MsgId.MSG_KEY_POINT, s_keyPointBodies[(int)keyPoint]);
        }
        else
        {
            Owner.SetUIVisible(true);
            Owner.SetInputUIVisible(true);
        }
    }

    public override void Update()
    {
        m_CloseupPlayer?.Update(new FixedPoint(TurnLength));
        if (m_CloseupPlayer == null || m_CloseupPlayer.IsCloseupFinish())
        {
            Release();
        }
    }
}
