using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Runs toward the net: the target lies 2 m beyond it, so the AI keeps going until the court limit stops it.</summary>
public sealed class MoveToNet : AIActionTask
{
    public float centerX;

    protected override NodeStatus OnExecute()
    {
        SteerTo(new FixedVector3(new FixedPoint(centerX), FixedPoint.Zero, new FixedPoint(2 * Sign)));
        return NodeStatus.Success;
    }
}
