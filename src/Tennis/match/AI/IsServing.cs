namespace Tennis;

/// <summary>Holds between the AI's serve command and its serve's second touch.</summary>
public sealed class IsServing : AIConditionTask
{
    protected override bool OnCheck() => Player.isServing;
}
