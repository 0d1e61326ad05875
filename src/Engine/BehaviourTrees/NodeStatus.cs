namespace Engine.BehaviourTrees;

/// <summary>The outcome of one evaluation of a behaviour-tree node.</summary>
public enum NodeStatus
{
    /// <summary>The node has done what it does.</summary>
    Success,

    /// <summary>The node could not do it, or its condition does not hold.</summary>
    Failure,

    /// <summary>The node needs more ticks; it resumes on the next one.</summary>
    Running,
}
