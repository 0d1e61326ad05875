namespace Tennis;

/// <summary>Holds when the AI's shown model is closer to the net than near_net_len.</summary>
public sealed class IsNearNet : AIConditionTask
{
    public float near_net_len = 4f;

    protected override bool OnCheck() => Math.Abs(View.ModelPosition(Player.playerId).Z) < near_net_len;
}
