/*
 * Runs the pause between points. Activation resets the rally, starts a close-up if the score
 * changed and plays the closing sounds; Update then advances the close-up, and the phase lasts
 * until it has finished.
 */
namespace Tennis;

/// <summary>After a point, a fault or a time violation: the celebration, then the next point or the end.</summary>
public class MatchLogicStateBreak : MatchLogicState
{
    public CloseupPlayer? m_CloseupPlayer;

    public MatchLogicStateBreak(Match owner) : base(owner)
    {
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        Owner.ResetGameTurn();
        MatchReferee referee = Referee;
        bool isMatchOver = referee.IsMatchOver();
        m_CloseupPlayer = Owner.CloseupPlayer;
        // A break can begin without a score change, for example after a first fault, and then no
        // close-up is started.
        if (referee.HasPointChange())
        {
            m_CloseupPlayer?.PlayCloseup(isMatchOver);
        }
        if (isMatchOver)
        {
            App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameBottomScore, referee.GetFinalScore());
        }
        bool won = referee.LastScorePid == (App.GameMgr?.PlayerId ?? 0);
        if (referee.BreakType == E_BreakStateType.MATCH_END)
        {
            Owner.AudioPlayer?.PlayMatchEnd(won);
        }
        else if (referee.BreakType == E_BreakStateType.GAME_END)
        {
            Owner.AudioPlayer?.PlayGameEnd(won);
        }
        Owner.SetUIVisible(false);
        Owner.OnPointFinish();
    }

    public override void Update() => m_CloseupPlayer?.Update(new FixedPoint(TurnLength));

    /// <summary>
    /// Replaces the base check, so this phase ends without Release. With no close-up player it ends
    /// on the next turn.
    /// </summary>
    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions) =>
        m_CloseupPlayer != null && !m_CloseupPlayer.IsCloseupFinish();

    public override void OnDeactivate()
    {
        base.OnDeactivate();
        // Also runs on the way to the end phase, which hides the interface again.
        Owner.SetUIVisible(true);
    }
}
