using System.Reflection;
using System.Text.Json;
using Engine.Json;

namespace Engine.BehaviourTrees;

/// <summary>
/// A tree built from an asset: its nodes, the agent its tasks act for and its tick state. Each tick evaluates
/// the root once; a root that answers success or failure has completed, and with <see cref="RepeatOnCompletion"/>
/// the next tick starts it again from the top.
/// </summary>
public sealed class BehaviourTree
{
    private readonly Dictionary<string, BehaviourNode> _byId;
    private readonly List<BehaviourNode> _nodes;

    private BehaviourTree(string name, BehaviourNode root, List<BehaviourNode> nodes, Dictionary<string, BehaviourNode> byId, object? agent)
    {
        Name = name;
        Root = root;
        _nodes = nodes;
        _byId = byId;
        Agent = agent;
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The root node.</summary>
    public BehaviourNode Root { get; }

    /// <summary>Every node, parents before children, in asset order.</summary>
    public IReadOnlyList<BehaviourNode> Nodes => _nodes;

    /// <summary>What the tasks act for (the game's manager or character); set when the tree is built.</summary>
    public object? Agent { get; }

    /// <summary>When true, a completed tree starts again from its root on the next tick.</summary>
    public bool RepeatOnCompletion { get; set; }

    /// <summary>The seconds clock tasks read; the engine's frame time when none is set.</summary>
    public Func<float>? Clock { get; set; }

    /// <summary>The current time in seconds for the tasks.</summary>
    public float Now => Clock != null ? Clock() : Time.GameTime;

    /// <summary>How many ticks have evaluated the root.</summary>
    public int TickCount { get; private set; }

    /// <summary>The root's status after the last tick, or null before the first.</summary>
    public NodeStatus? Status { get; private set; }

    /// <summary>True when the last tick ended with success or failure.</summary>
    public bool IsComplete => Status is NodeStatus.Success or NodeStatus.Failure;

    /// <summary>
    /// Evaluates the root once, unless the tree has completed and does not repeat; answers the root's status,
    /// or null when nothing was evaluated.
    /// </summary>
    public NodeStatus? Tick()
    {
        if (IsComplete && !RepeatOnCompletion)
        {
            return null;
        }
        TickCount++;
        Status = Root.Evaluate();
        return Status;
    }

    /// <summary>Stops whatever runs, so the next tick starts the tree from its root.</summary>
    public void Restart()
    {
        Root.Interrupt();
        Status = null;
    }

    /// <summary>The node with that id as a T, or null.</summary>
    public T? Find<T>(string id) where T : BehaviourNode => _byId.TryGetValue(id, out BehaviourNode? n) ? n as T : null;

    /// <summary>
    /// Builds a tree from an asset: creates each node through the registry, sets its fields, resolves references,
    /// then runs every node's <see cref="BehaviourNode.OnLoad"/>. Throws <see cref="BehaviourTreeException"/> naming
    /// the node when the asset names an unknown type or field or gives a value that does not fit.
    /// </summary>
    public static BehaviourTree Build(BehaviourTreeAsset asset, TaskRegistry registry, object? agent = null) =>
        Build(asset, registry, agent, null);

    /// <summary>What a build set, by node position, for a template to set again without the asset.</summary>
    internal sealed class Recording
    {
        public readonly List<(TaskRegistry.Entry Entry, string Id)> Nodes = new();
        public readonly List<(int Node, FieldInfo Field, object? Value)> Values = new();
        public readonly List<(int Node, FieldInfo Field, int Target)> References = new();
        public readonly List<(int Parent, int Child)> Children = new();
    }

    internal static BehaviourTree Build(BehaviourTreeAsset asset, TaskRegistry registry, object? agent, Recording? recording)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(registry);
        var nodes = new List<BehaviourNode>(asset.NodeCount);
        var byId = new Dictionary<string, BehaviourNode>(StringComparer.Ordinal);
        var refs = new List<(BehaviourNode Node, FieldInfo Field, string Target, string Path)>();
        Create(asset.Root, registry, nodes, byId, refs, recording);
        foreach ((BehaviourNode node, FieldInfo field, string target, string path) in refs)
        {
            if (!byId.TryGetValue(target, out BehaviourNode? to))
            {
                throw new BehaviourTreeException(path + ": no node has the id \"" + target + "\"");
            }
            if (!field.FieldType.IsInstanceOfType(to))
            {
                throw new BehaviourTreeException(path + ": \"" + target + "\" is a " + to.GetType().Name + ", not a " + field.FieldType.Name);
            }
            field.SetValue(node, to);
            recording?.References.Add((nodes.IndexOf(node), field, nodes.IndexOf(to)));
        }
        // A recording build only checks and reads: its nodes never run, so their OnLoad (which may ask the agent) does not either.
        return Finish(asset.Name, nodes, byId, agent, load: recording == null);
    }

    /// <summary>Makes the tree of built and linked nodes (the root first) and runs every node's OnLoad.</summary>
    internal static BehaviourTree Finish(string name, List<BehaviourNode> nodes, Dictionary<string, BehaviourNode> byId, object? agent, bool load = true)
    {
        var tree = new BehaviourTree(name, nodes[0], nodes, byId, agent);
        foreach (BehaviourNode n in nodes)
        {
            n.Tree = tree;
        }
        if (load)
        {
            foreach (BehaviourNode n in nodes)
            {
                n.OnLoad();
            }
        }
        return tree;
    }

    private static BehaviourNode Create(NodeDescription desc, TaskRegistry registry, List<BehaviourNode> nodes,
        Dictionary<string, BehaviourNode> byId, List<(BehaviourNode, FieldInfo, string, string)> refs, Recording? recording)
    {
        TaskRegistry.Entry entry = registry.Get(desc.Type) ?? throw new BehaviourTreeException(desc.Path + ": unknown node type \"" + desc.Type + "\"");
        BehaviourNode node = entry.Create();
        node.Id = desc.Id;
        int index = nodes.Count;
        nodes.Add(node);
        recording?.Nodes.Add((entry, desc.Id));
        if (desc.Id.Length > 0)
        {
            byId.Add(desc.Id, node);
        }
        foreach (KeyValuePair<string, JsonElement> f in desc.Fields)
        {
            string path = desc.Path + ".fields." + f.Key;
            FieldInfo field = entry.Field(f.Key) ?? throw new BehaviourTreeException(path + ": " + desc.Type + " has no field \"" + f.Key + "\"");
            if (typeof(BehaviourNode).IsAssignableFrom(field.FieldType))
            {
                refs.Add((node, field, ReferenceTarget(f.Value, path), path));
                continue;
            }
            object? value = ReadValue(f.Value, field.FieldType, path);
            field.SetValue(node, value);
            recording?.Values.Add((index, field, value));
        }
        switch (node)
        {
            case CompositeNode composite:
                if (desc.Children.Count > 0 && !desc.HasChildList)
                {
                    throw new BehaviourTreeException(desc.Path + ": " + desc.Type + " takes \"children\"");
                }
                foreach (NodeDescription c in desc.Children)
                {
                    int child = nodes.Count;
                    composite.ChildList.Add(Create(c, registry, nodes, byId, refs, recording));
                    recording?.Children.Add((index, child));
                }
                break;
            case DecoratorNode decorator:
                if (desc.Children.Count != 1 || desc.HasChildList)
                {
                    throw new BehaviourTreeException(desc.Path + ": " + desc.Type + " takes exactly one \"child\"");
                }
                recording?.Children.Add((index, nodes.Count));
                decorator.Child = Create(desc.Children[0], registry, nodes, byId, refs, recording);
                break;
            default:
                if (desc.Children.Count > 0 || desc.HasChildList)
                {
                    throw new BehaviourTreeException(desc.Path + ": " + desc.Type + " is a leaf and has no children");
                }
                break;
        }
        return node;
    }

    private static string ReferenceTarget(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out JsonElement id) && id.ValueKind == JsonValueKind.String)
        {
            int keys = 0;
            foreach (JsonProperty _ in value.EnumerateObject())
            {
                keys++;
            }
            if (keys == 1)
            {
                return id.GetString()!;
            }
        }
        throw new BehaviourTreeException(path + ": a reference is {\"ref\": id}");
    }

    private static object? ReadValue(JsonElement value, Type type, string path)
    {
        // Enumerations may be written by member name as well as by number.
        if (type.IsEnum && value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            if (Enum.TryParse(type, text, false, out object? parsed) && Enum.IsDefined(type, parsed!) && !char.IsDigit(text[0]) && text[0] != '-')
            {
                return parsed;
            }
            throw new BehaviourTreeException(path + ": \"" + text + "\" is not a " + type.Name);
        }
        try
        {
            return JsonRecords.FromJson(value.GetRawText(), type);
        }
        catch (JsonRecordException ex)
        {
            throw new BehaviourTreeException(path + ": " + ex.Message, ex);
        }
    }
}
