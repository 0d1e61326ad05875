namespace Tennis;

/// <summary>Holds when the local player's shown model stands on its own left.</summary>
public sealed class IsOpponentAtLeftSide : AIConditionTask
{
    protected override bool OnCheck()
    {
        uint main = View.MainPlayerId;
        return View.ModelPosition(main).X * View.Sign(main) > 0f;
    }
}
