namespace Engine.BehaviourTrees;

/// <summary>Succeeds whatever its child answers, except that a running child keeps it running.</summary>
public sealed class Succeeder : DecoratorNode
{
    /// <inheritdoc />
    protected override NodeStatus OnUpdate() =>
        Child.Evaluate() == NodeStatus.Running ? NodeStatus.Running : NodeStatus.Success;
}
