namespace Engine.BehaviourTrees;

/// <summary>
/// The component that holds a running tree on a scene object. Its manager ticks the tree while the component is
/// enabled and its object alive; destroying the object stops the tree at once.
/// </summary>
public sealed class BehaviourTreeOwner : Component
{
    /// <summary>The tree, or null when none was given (a missing asset): then nothing is ticked.</summary>
    public BehaviourTree? Tree { get; set; }

    /// <summary>The manager that ticks this owner, or null before one adopted it.</summary>
    public BehaviourTreeManager? Manager { get; internal set; }

    /// <summary>True while the manager would tick this owner's tree.</summary>
    public bool IsTicking => Tree != null && !IsDestroyed && GameObject.IsAlive(GameObject) && IsActiveAndEnabled;
}
