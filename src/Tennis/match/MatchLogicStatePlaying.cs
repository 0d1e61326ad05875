/*
 * Lets the referee check the ball each turn until it reports a decided point, then plays applause
 * and runs a timer. The phase is released once the timer has run out and the characters are idle.
 */
namespace Tennis;

/// <summary>The rally: the referee judges the ball until the point is decided; then a short wait until everyone stands.</summary>
public class MatchLogicStatePlaying : MatchLogicState
{
    public bool m_Scored;
    public bool m_TimeEnough;
    public FixedPoint m_Timer = FixedPoint.Zero;
    /// <summary>
    /// Milliseconds, as the timer grows by the turn length.
    /// </summary>
    public FixedPoint m_AdditionalTime = new(300);

    public MatchLogicStatePlaying(Match owner) : base(owner)
    {
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        // The same state object serves every rally, so the values of the last one must be cleared.
        m_Scored = false;
        m_TimeEnough = false;
        m_Timer = FixedPoint.Zero;
    }

    public override void Update()
    {
        // Once scored, the referee is not asked again, so a point is counted once even though the
        // ball keeps moving.
        if (!m_Scored && Owner.TennisBall is { } ball && Referee.CheckMatchStatus(ball.Snap) > 0)
        {
            m_Scored = true;
            if (Referee.IsMatchOver())
            {
                Owner.AudioPlayer?.PlayBigApplause();
            }
            else if (Referee.IsNewGame() || Owner.CloseupPlayer?.GetCloseupType(false) == E_CloseupType.Replay)
            {
                Owner.AudioPlayer?.PlayMidApplause();
            }
            else
            {
                Owner.AudioPlayer?.PlaySmallApplause();
            }
        }
        if (m_Scored)
        {
            m_Timer += new FixedPoint(TurnLength);
            // Strictly greater: with 100 ms turns the timer reads 100 on the scoring turn and
            // passes 300 on the fourth update, at 400.
            if (m_Timer > m_AdditionalTime)
            {
                m_TimeEnough = true;
            }
        }
        if (m_TimeEnough && (Owner.Snap?.IsCharacterIdle() ?? true))
        {
            Release();
        }
    }

    public override void OnDeactivate()
    {
        base.OnDeactivate();
        Owner.Snap?.RetrievePostSnapData();
    }

    public override void Hash(ref StateHasher h)
    {
        h.Add("playing.scored", m_Scored);
        h.Add("playing.timeEnough", m_TimeEnough);
        h.Add("playing.timer", m_Timer);
    }
}
