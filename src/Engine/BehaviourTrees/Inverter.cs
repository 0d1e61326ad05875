namespace Engine.BehaviourTrees;

/// <summary>Turns its child's success into failure and failure into success; running stays running.</summary>
public sealed class Inverter : DecoratorNode
{
    /// <inheritdoc />
    protected override NodeStatus OnUpdate() => Child.Evaluate() switch
    {
        NodeStatus.Success => NodeStatus.Failure,
        NodeStatus.Failure => NodeStatus.Success,
        _ => NodeStatus.Running,
    };
}
