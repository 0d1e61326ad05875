namespace Tennis;

/// <summary>Holds when the AI serves this point.</summary>
public sealed class IsAIServePlayer : AIConditionTask
{
    protected override bool OnCheck()
    {
        int serveId = View.ServeId;
        return serveId >= 0 && (uint)serveId == Player.playerId;
    }
}
