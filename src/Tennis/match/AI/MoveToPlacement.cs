using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Runs toward the ball's landing spot moved 2 m further from the net.</summary>
public sealed class MoveToPlacement : AIActionTask
{
    protected override NodeStatus OnExecute()
    {
        if (View.Ball is { } ball)
        {
            SteerTo(ball.targetPlacement + new FixedVector3(FixedPoint.Zero, FixedPoint.Zero, new FixedPoint(2 * FixedPoint.Sign(ball.targetPlacement.z))));
        }
        return NodeStatus.Success;
    }
}
