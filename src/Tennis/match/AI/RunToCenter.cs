using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Runs toward the spot centreZ metres behind the net on the AI's own half.</summary>
public sealed class RunToCenter : AIActionTask
{
    public float centerX;
    public float centerZ = 5f;

    protected override NodeStatus OnExecute()
    {
        SteerTo(new FixedVector3(new FixedPoint(centerX), FixedPoint.Zero, -(new FixedPoint(centerZ) * Sign)));
        return NodeStatus.Success;
    }
}
