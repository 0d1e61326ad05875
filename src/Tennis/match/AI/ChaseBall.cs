/*
 * Steers at the ball's simulated position, and still succeeds when there is no ball.
 */
using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Runs toward the ball.</summary>
public sealed class ChaseBall : AIActionTask
{
    protected override NodeStatus OnExecute()
    {
        if (View.Ball is { } ball)
        {
            SteerTo(ball.pos);
        }
        return NodeStatus.Success;
    }
}
