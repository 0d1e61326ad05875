namespace Tennis;

/// <summary>Holds when the AI's own record of its serve step is targetServeState.</summary>
public sealed class CompareServeStatus : AIConditionTask
{
    public E_ServeState targetServeState;

    protected override bool OnCheck() => Player.serveState == targetServeState;
}
