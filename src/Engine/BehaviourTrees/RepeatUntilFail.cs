namespace Engine.BehaviourTrees;

/// <summary>
/// Runs its child again and again until it fails, then succeeds. A success counts as running and the child
/// starts afresh on the next tick, so a child that always succeeds cannot spin inside one tick.
/// </summary>
public sealed class RepeatUntilFail : DecoratorNode
{
    /// <inheritdoc />
    protected override NodeStatus OnUpdate() =>
        Child.Evaluate() == NodeStatus.Failure ? NodeStatus.Success : NodeStatus.Running;
}
