namespace Tennis;

/// <summary>Holds when someone else hit the ball last; otherwise re-arms the referenced reaction delay.</summary>
public sealed class IsBallHitByOpponent : AIConditionTask
{
    public WaitForReactTime? reactTimeRef;

    protected override bool OnCheck()
    {
        BallSnap? ball = View.Ball;
        if (ball != null && ball.hitPlayerId != (int)Player.playerId)
        {
            return true;
        }
        if (reactTimeRef != null)
        {
            reactTimeRef.ReactTime = Player.reactTime;
        }
        return false;
    }
}
