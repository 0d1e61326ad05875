namespace Tennis;

/// <summary>Holds when the decision is a right angled shot.</summary>
public sealed class IsHitRightBevelAngle : AIConditionTask
{
    protected override bool OnCheck() => Player.isHitRightBevelAngle;
}
