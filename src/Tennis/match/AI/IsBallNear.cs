namespace Tennis;

/// <summary>Holds when the ball is within the decision's ball_near distance of the AI, across the ground.</summary>
public sealed class IsBallNear : AIConditionTask
{
    public float distance = 10f;

    protected override bool OnCheck()
    {
        distance = Player.ball_near;
        BallSnap? ball = View.Ball;
        if (ball == null)
        {
            return false;
        }
        FixedVector3 d = ball.pos - Position;
        d.y = FixedPoint.Zero;
        return d.Magnitude <= new FixedPoint(distance);
    }
}
