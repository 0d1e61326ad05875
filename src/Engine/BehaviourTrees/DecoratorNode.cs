namespace Engine.BehaviourTrees;

/// <summary>Base of a node with exactly one child whose outcome it changes.</summary>
public abstract class DecoratorNode : BehaviourNode
{
    /// <summary>The decorated child.</summary>
    public BehaviourNode Child { get; internal set; } = null!;

    /// <inheritdoc />
    protected override void OnInterrupt() => Child.Interrupt();
}
