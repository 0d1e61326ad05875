namespace Tennis;

/// <summary>One test of whether a point earns its replay.</summary>
public class BaseCloseupCondition
{
    public virtual bool Check(CloseupPlayer player, MatchReferee referee) => false;
}

/// <summary>A long rally (both players counted, the serve included) won by the player who hit last.</summary>
public class RoundTimesEnough : BaseCloseupCondition
{
    public int m_TargetRoundTimes;

    public RoundTimesEnough(int targetRoundTimes) => m_TargetRoundTimes = targetRoundTimes;

    public override bool Check(CloseupPlayer player, MatchReferee referee) =>
        player.HitTimes >= m_TargetRoundTimes * 2 && referee.LastScorePid == player.LastHitPid;
}

/// <summary>A smash won by its hitter.</summary>
public class SmashScore : BaseCloseupCondition
{
    // A point without a hit (a serve clock run out) must not pick up the previous point's smash.
    public override bool Check(CloseupPlayer player, MatchReferee referee) =>
        player.HitTimes > 0 && player.LastHitType == E_SpecialHitType.Smash && referee.LastScorePid == player.LastHitPid;
}

/// <summary>Conditions tried in order; the first that holds decides.</summary>
public class BaseCloseup
{
    public readonly List<BaseCloseupCondition> m_Conditions = new();

    public bool Check(CloseupPlayer player, MatchReferee referee)
    {
        foreach (BaseCloseupCondition c in m_Conditions)
        {
            if (c.Check(player, referee))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>The replay rule: twelve or more hits won by the last hitter, or a smash won by its hitter.</summary>
public class ReplayCloseup : BaseCloseup
{
    public ReplayCloseup()
    {
        m_Conditions.Add(new RoundTimesEnough(6));
        m_Conditions.Add(new SmashScore());
    }
}
