namespace Tennis;

/// <summary>Pairs of points, the order reversed every game.</summary>
public class StrangeServiceRule : ServiceRuleBase
{
    public override int GetServeId(ref int firstServeId)
    {
        SettleFirstServer(ref firstServeId);
        int m = PointCount % 4;
        bool f = m == 0 || m == 3;
        bool first = GameCount % 2 == 0 ? f : !f;
        return first ? firstServeId : Other(firstServeId);
    }
}
