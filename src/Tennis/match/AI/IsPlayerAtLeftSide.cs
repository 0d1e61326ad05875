namespace Tennis;

/// <summary>Holds when the AI's shown model stands on its own left.</summary>
public sealed class IsPlayerAtLeftSide : AIConditionTask
{
    protected override bool OnCheck() => View.ModelPosition(Player.playerId).X * Sign > 0f;
}
