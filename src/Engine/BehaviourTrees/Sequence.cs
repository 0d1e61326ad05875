namespace Engine.BehaviourTrees;

/// <summary>
/// Evaluates its children in order until one fails (failure) or all succeed (success). A running child
/// is resumed on the next tick without evaluating the children before it again.
/// </summary>
public sealed class Sequence : CompositeNode
{
    private int _current;

    /// <inheritdoc />
    public override void OnStart() => _current = 0;

    /// <inheritdoc />
    protected override NodeStatus OnUpdate()
    {
        while (_current < ChildList.Count)
        {
            NodeStatus status = ChildList[_current].Evaluate();
            if (status != NodeStatus.Success)
            {
                return status;
            }
            _current++;
        }
        return NodeStatus.Success;
    }
}
