namespace Tennis;

/// <summary>Holds when this AI returns to the centre after its shots.</summary>
public sealed class IsReturnToCenter : AIConditionTask
{
    protected override bool OnCheck() => Player.returnToCenter;
}
