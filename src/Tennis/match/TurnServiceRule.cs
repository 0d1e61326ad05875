/*
 * Picks the server from the parity of PointCount: even counts, 0 included, give the first server.
 */
namespace Tennis;

/// <summary>The server alternates every point.</summary>
public class TurnServiceRule : ServiceRuleBase
{
    public override int GetServeId(ref int firstServeId)
    {
        // Must come first, as it takes firstServeId by reference and the next line reads it.
        SettleFirstServer(ref firstServeId);
        return PointCount % 2 == 0 ? firstServeId : Other(firstServeId);
    }
}
