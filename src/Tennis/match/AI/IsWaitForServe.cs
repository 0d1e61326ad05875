namespace Tennis;

/// <summary>Holds while the referee waits for the serve.</summary>
public sealed class IsWaitForServe : AIConditionTask
{
    protected override bool OnCheck() => View.IsWaitingForServe;
}
