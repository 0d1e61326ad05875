namespace Engine.BehaviourTrees;

/// <summary>Thrown when a tree asset cannot be read or cannot be built into a tree (malformed content, so the resources layer logs it).</summary>
public sealed class BehaviourTreeException : FormatException
{
    /// <summary>Creates the failure with the node path that caused it.</summary>
    public BehaviourTreeException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
