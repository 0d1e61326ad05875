namespace Engine.BehaviourTrees;

/// <summary>
/// Base of every node of a tree: tasks, composites and decorators. A node remembers whether it is running,
/// so that <see cref="OnStart"/> runs only when the node is entered afresh and not when it is resumed.
/// </summary>
public abstract class BehaviourNode
{
    private bool _running;

    /// <summary>The id the asset gave this node (empty when it gave none); references between nodes use it.</summary>
    public string Id { get; internal set; } = "";

    /// <summary>The tree this node belongs to.</summary>
    public BehaviourTree Tree { get; internal set; } = null!;

    /// <summary>
    /// Set by the registry's makers for a type that keeps the empty <see cref="OnStart"/>: most leaves do, and a
    /// tree that completes every tick enters each node it walks afresh.
    /// </summary>
    internal bool StartsNothing;

    /// <summary>True while the node's last evaluation answered <see cref="NodeStatus.Running"/>.</summary>
    public bool IsRunning => _running;

    /// <summary>The status of the node's last evaluation, or null before it was evaluated.</summary>
    public NodeStatus? LastStatus { get; private set; }

    /// <summary>Runs once when the tree has been built, after every field and reference is set.</summary>
    public virtual void OnLoad()
    {
    }

    /// <summary>Runs each time the node is entered while not running.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>Evaluates the node once: starts it when it is not running, then updates it.</summary>
    public NodeStatus Evaluate()
    {
        if (!_running && !StartsNothing)
        {
            OnStart();
        }
        NodeStatus status = OnUpdate();
        _running = status == NodeStatus.Running;
        LastStatus = status;
        return status;
    }

    /// <summary>Stops a running node without an outcome, so its next evaluation starts it again.</summary>
    public void Interrupt()
    {
        if (!_running)
        {
            return;
        }
        _running = false;
        OnInterrupt();
    }

    /// <summary>The node's own work for one evaluation.</summary>
    protected abstract NodeStatus OnUpdate();

    /// <summary>Lets a composite pass an interruption on to its running children.</summary>
    protected virtual void OnInterrupt()
    {
    }

    /// <summary>The node's type key and id, for logs.</summary>
    public override string ToString() => GetType().Name + (Id.Length > 0 ? " '" + Id + "'" : "");
}
