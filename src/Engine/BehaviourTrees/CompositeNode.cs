namespace Engine.BehaviourTrees;

/// <summary>Base of a node with an ordered list of children, which it evaluates from the first on.</summary>
public abstract class CompositeNode : BehaviourNode
{
    internal readonly List<BehaviourNode> ChildList = new();

    /// <summary>The children, in asset order.</summary>
    public IReadOnlyList<BehaviourNode> Children => ChildList;

    /// <inheritdoc />
    protected override void OnInterrupt()
    {
        foreach (BehaviourNode child in ChildList)
        {
            child.Interrupt();
        }
    }
}
