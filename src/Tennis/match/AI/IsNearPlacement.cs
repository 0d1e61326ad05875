namespace Tennis;

/// <summary>Holds when the AI is within the decision's near_placement of the ball's landing spot moved 2 m back.</summary>
public sealed class IsNearPlacement : AIConditionTask
{
    public float minDistance;

    protected override bool OnCheck()
    {
        minDistance = Player.near_placement;
        BallSnap? ball = View.Ball;
        if (ball == null)
        {
            return false;
        }
        FixedVector3 target = ball.targetPlacement + new FixedVector3(FixedPoint.Zero, FixedPoint.Zero, new FixedPoint(2 * FixedPoint.Sign(ball.targetPlacement.z)));
        FixedVector3 d = target - Position;
        d.y = FixedPoint.Zero;
        return d.Magnitude <= new FixedPoint(minDistance);
    }
}
