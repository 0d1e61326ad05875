using Engine.BehaviourTrees;

namespace Engine.Tests.BehaviourTrees;

/// <summary>The trace every test task writes to: the tree's agent.</summary>
public sealed class Trace
{
    public readonly List<string> Lines = new();

    public override string ToString() => string.Join(" ", Lines);
}

/// <summary>An action that answers the letters of its script in turn (S, F, R), the last one from then on.</summary>
public sealed class Scripted : ActionTask
{
    public string script = "S";
    public string label = "";
    private int _step;

    public override void OnStart() => ((Trace)Tree.Agent!).Lines.Add(label + "+");

    protected override NodeStatus OnExecute()
    {
        char c = script[Math.Min(_step, script.Length - 1)];
        _step++;
        ((Trace)Tree.Agent!).Lines.Add(label + c);
        return c switch
        {
            'S' => NodeStatus.Success,
            'F' => NodeStatus.Failure,
            _ => NodeStatus.Running,
        };
    }
}

/// <summary>A condition that holds when its flag is set; records each check.</summary>
public sealed class Flag : ConditionTask
{
    public bool value;
    public string label = "";

    protected override bool OnCheck()
    {
        ((Trace)Tree.Agent!).Lines.Add(label + "?" + (value ? "y" : "n"));
        return value;
    }
}

public enum Mood
{
    Calm = 0,
    Eager = 3,
}

/// <summary>A task with fields of every kind an asset can set, and a reference read at load time.</summary>
public sealed class Fielded : ActionTask
{
    public float speed = 1.5f;
    public int count = 7;
    public uint turns;
    public bool on;
    public string name = "none";
    public Mood mood = Mood.Calm;
    public Scripted? partner;
    public string partnerAtLoad = "";
    public int loads;
    public float[] bounds = new float[2];

    public override void OnLoad()
    {
        loads++;
        partnerAtLoad = partner?.label ?? "-";
    }

    protected override NodeStatus OnExecute() => NodeStatus.Success;
}

/// <summary>A start written once in a base class, for leaves that have none of their own.</summary>
public abstract class Announced : ActionTask
{
    public string label = "";

    public override void OnStart() => ((Trace)Tree.Agent!).Lines.Add(label + "+");
}

/// <summary>An action that always succeeds, announced by its base class's start.</summary>
public sealed class Quiet : Announced
{
    protected override NodeStatus OnExecute() => NodeStatus.Success;
}

/// <summary>
/// A composite of a game's own: evaluates every child at each tick; running while any child runs, otherwise
/// failure when one failed and success when all succeeded.
/// </summary>
public sealed class All : CompositeNode
{
    protected override NodeStatus OnUpdate()
    {
        NodeStatus result = NodeStatus.Success;
        foreach (BehaviourNode child in Children)
        {
            NodeStatus status = child.Evaluate();
            if (status == NodeStatus.Running || (status == NodeStatus.Failure && result == NodeStatus.Success))
            {
                result = status;
            }
        }
        return result;
    }
}
