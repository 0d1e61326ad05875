namespace Tennis;

/// <summary>Holds while the match takes input.</summary>
public sealed class IsGamePlaying : AIConditionTask
{
    protected override bool OnCheck() => View.IsInputAvailable;
}
