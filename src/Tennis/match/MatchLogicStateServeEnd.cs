namespace Tennis;

/// <summary>The serve is in the air; ends once the serve hit has been reported.</summary>
public class MatchLogicStateServeEnd : MatchLogicState
{
    public MatchLogicStateServeEnd(Match owner) : base(owner)
    {
    }

    public override void Update()
    {
        if (Referee.State != E_RefereeState.WAITING_FOR_SERVE)
        {
            Release();
        }
    }
}
