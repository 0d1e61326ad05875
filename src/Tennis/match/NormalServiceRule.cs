/*
 * Picks the server by parity once the first server is settled: firstServeId on an even GameCount,
 * the other player on an odd one.
 */
namespace Tennis;

/// <summary>The server alternates every game.</summary>
public class NormalServiceRule : ServiceRuleBase
{
    public override int GetServeId(ref int firstServeId)
    {
        SettleFirstServer(ref firstServeId);
        return GameCount % 2 == 0 ? firstServeId : Other(firstServeId);
    }
}
