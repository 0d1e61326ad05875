using System.Reflection;

namespace Engine.BehaviourTrees;

/// <summary>
/// An asset checked and read once against a registry: node types found, field values parsed, references resolved
/// to node positions. Each <see cref="Instantiate"/> makes a tree of fresh nodes from it without reading the asset
/// again, so a match that starts its opponent's trees pays only for creating nodes.
/// </summary>
public sealed class BehaviourTreeTemplate
{
    private readonly BehaviourTreeAsset _asset;
    private readonly TaskRegistry _registry;
    private readonly NodeTemplate[] _nodes;

    private sealed class NodeTemplate
    {
        public required TaskRegistry.Entry Entry;
        public required string Id;
        public bool Shared = true;
        public readonly List<(FieldInfo Field, object? Value)> Values = new();
        public readonly List<(FieldInfo Field, int Target)> References = new();
        public readonly List<int> Children = new();
    }

    private BehaviourTreeTemplate(BehaviourTreeAsset asset, TaskRegistry registry, NodeTemplate[] nodes)
    {
        _asset = asset;
        _registry = registry;
        _nodes = nodes;
    }

    /// <summary>Checks and reads an asset; throws <see cref="BehaviourTreeException"/> as building the tree would.</summary>
    public static BehaviourTreeTemplate Prepare(BehaviourTreeAsset asset, TaskRegistry registry)
    {
        // One build does every check and yields the parsed values; the template keeps what it set.
        var recording = new BehaviourTree.Recording();
        BehaviourTree.Build(asset, registry, null, recording);
        var nodes = new NodeTemplate[recording.Nodes.Count];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new NodeTemplate { Entry = recording.Nodes[i].Entry, Id = recording.Nodes[i].Id };
        }
        foreach ((int node, FieldInfo field, object? value) in recording.Values)
        {
            if (value != null && !field.FieldType.IsValueType && value is not string)
            {
                // A list or record would be one object in every tree: such fields are read again per tree.
                nodes[node].Shared = false;
            }
            nodes[node].Values.Add((field, value));
        }
        foreach ((int node, FieldInfo field, int target) in recording.References)
        {
            nodes[node].References.Add((field, target));
        }
        foreach ((int parent, int child) in recording.Children)
        {
            nodes[parent].Children.Add(child);
        }
        return new BehaviourTreeTemplate(asset, registry, nodes);
    }

    /// <summary>A tree of new nodes with the asset's values, acting for the agent; every node's OnLoad has run.</summary>
    public BehaviourTree Instantiate(object? agent = null)
    {
        foreach (NodeTemplate t in _nodes)
        {
            if (!t.Shared)
            {
                return BehaviourTree.Build(_asset, _registry, agent);
            }
        }
        var nodes = new List<BehaviourNode>(_nodes.Length);
        var byId = new Dictionary<string, BehaviourNode>(StringComparer.Ordinal);
        foreach (NodeTemplate t in _nodes)
        {
            BehaviourNode node = t.Entry.Create();
            node.Id = t.Id;
            foreach ((FieldInfo field, object? value) in t.Values)
            {
                field.SetValue(node, value);
            }
            nodes.Add(node);
            if (t.Id.Length > 0)
            {
                byId.Add(t.Id, node);
            }
        }
        for (int i = 0; i < _nodes.Length; i++)
        {
            NodeTemplate t = _nodes[i];
            BehaviourNode node = nodes[i];
            foreach (int c in t.Children)
            {
                if (node is CompositeNode composite)
                {
                    composite.ChildList.Add(nodes[c]);
                }
                else
                {
                    ((DecoratorNode)node).Child = nodes[c];
                }
            }
            foreach ((FieldInfo field, int target) in t.References)
            {
                field.SetValue(node, nodes[target]);
            }
        }
        return BehaviourTree.Finish(_asset.Name, nodes, byId, agent);
    }
}
