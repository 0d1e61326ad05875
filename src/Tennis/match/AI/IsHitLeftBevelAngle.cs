namespace Tennis;

/// <summary>Holds when the decision is a left angled shot.</summary>
public sealed class IsHitLeftBevelAngle : AIConditionTask
{
    protected override bool OnCheck() => Player.isHitLeftBevelAngle;
}
