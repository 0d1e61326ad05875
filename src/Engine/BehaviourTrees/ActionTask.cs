namespace Engine.BehaviourTrees;

/// <summary>Base of a leaf that does something; it may take several ticks by answering running.</summary>
public abstract class ActionTask : BehaviourNode
{
    /// <summary>The action's work for one evaluation.</summary>
    protected abstract NodeStatus OnExecute();

    /// <inheritdoc />
    protected sealed override NodeStatus OnUpdate() => OnExecute();
}
