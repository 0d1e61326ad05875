namespace Tennis;

/// <summary>Holds when the local player's shown model is closer to the net than distanceToNet.</summary>
public sealed class OpponentDistanceToNet : AIConditionTask
{
    public float distanceToNet = 3f;

    protected override bool OnCheck() => Math.Abs(View.ModelPosition(View.MainPlayerId).Z) < distanceToNet;
}
