namespace Tennis;

/// <summary>Holds while a shot decision is drawn and not yet used.</summary>
public sealed class IsHitDecisionMade : AIConditionTask
{
    protected override bool OnCheck() => Player.isHitDecisionMade;
}
