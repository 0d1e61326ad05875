namespace Engine.BehaviourTrees;

/// <summary>Base of a leaf that tests something: success when the test holds, failure when not; never running.</summary>
public abstract class ConditionTask : BehaviourNode
{
    /// <summary>The test.</summary>
    protected abstract bool OnCheck();

    /// <inheritdoc />
    protected sealed override NodeStatus OnUpdate() => OnCheck() ? NodeStatus.Success : NodeStatus.Failure;
}
