/*
 * Waits for the opening close-up, which Match.InitView has already started. Update moves it on by
 * one turn length at a time and releases the phase when it is done; leaving the phase starts the
 * match for the players and the log.
 */
namespace Tennis;

/// <summary>The opening close-up.</summary>
public class MatchLogicStateOpening : MatchLogicState
{
    public CloseupPlayer? m_CloseupPlayer;
    public UIBaseWindow? m_BottomScore;

    public MatchLogicStateOpening(Match owner) : base(owner)
    {
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        Owner.MatchCamera?.StartTrack();
        Owner.AudioPlayer?.PlayMidApplause();
        m_CloseupPlayer = Owner.CloseupPlayer;
        Owner.SetUIVisible(false);
        m_BottomScore = App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameBottomScore, null);
    }

    public override void Update()
    {
        m_CloseupPlayer?.Update(new FixedPoint(TurnLength));
        // A missing close-up player counts as finished, so the match cannot hang here.
        if (m_CloseupPlayer == null || m_CloseupPlayer.IsCloseupFinish())
        {
            Release();
        }
    }

    public override void OnDeactivate()
    {
        base.OnDeactivate();
        m_BottomScore?.Hide();
        m_BottomScore = null;
        Owner.OnMatchStart();
    }
}
