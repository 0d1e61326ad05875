namespace Engine.BehaviourTrees;

/// <summary>
/// Ticks every tree of its owners, in the order they were added: once per frame, or only when
/// <see cref="TickAll"/> is called when <see cref="ManualTicking"/> is set.
/// </summary>
public sealed class BehaviourTreeManager : Component
{
    private readonly List<BehaviourTreeOwner> _owners = new();

    /// <summary>When true, trees advance only through <see cref="TickAll"/>; when false, once per frame as well.</summary>
    public bool ManualTicking { get; set; }

    /// <summary>How many owners are alive (their trees may be disabled).</summary>
    public int OwnerCount
    {
        get
        {
            Prune();
            return _owners.Count;
        }
    }

    /// <summary>How many owners would have their tree ticked now.</summary>
    public int TickingCount
    {
        get
        {
            int n = 0;
            foreach (BehaviourTreeOwner o in _owners)
            {
                if (o.IsTicking)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Adds an owner component with a tree to a scene object and makes this manager tick it.</summary>
    public BehaviourTreeOwner AddTree(GameObject host, BehaviourTree? tree)
    {
        ArgumentNullException.ThrowIfNull(host);
        BehaviourTreeOwner owner = host.AddComponent<BehaviourTreeOwner>();
        owner.Tree = tree;
        owner.Manager = this;
        _owners.Add(owner);
        return owner;
    }

    /// <summary>Ticks each live, enabled owner's tree once; owners whose objects are gone are dropped.</summary>
    public void TickAll()
    {
        Prune();
        // Index loop: a task may add an owner while ticking; it is ticked from the next call on.
        int count = _owners.Count;
        for (int i = 0; i < count && i < _owners.Count; i++)
        {
            BehaviourTreeOwner o = _owners[i];
            if (o.IsTicking)
            {
                o.Tree!.Tick();
            }
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (!ManualTicking)
        {
            TickAll();
        }
    }

    private void Prune()
    {
        for (int i = _owners.Count - 1; i >= 0; i--)
        {
            BehaviourTreeOwner o = _owners[i];
            if (o.IsDestroyed || !GameObject.IsAlive(o.GameObject))
            {
                _owners.RemoveAt(i);
            }
        }
    }
}
