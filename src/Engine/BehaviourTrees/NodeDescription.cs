using System.Text.Json;

namespace Engine.BehaviourTrees;

/// <summary>One node as a tree asset describes it: its type key, id, field values and children.</summary>
public sealed class NodeDescription
{
    internal NodeDescription(string path, string type, string id, List<KeyValuePair<string, JsonElement>> fields, List<NodeDescription> children, bool hasChildList)
    {
        Path = path;
        Type = type;
        Id = id;
        Fields = fields;
        Children = children;
        HasChildList = hasChildList;
    }

    /// <summary>Where the node lies in the asset ("root.children[1]"), for error messages.</summary>
    public string Path { get; }

    /// <summary>The registry key of the node's type.</summary>
    public string Type { get; }

    /// <summary>The node's id, empty when it has none.</summary>
    public string Id { get; }

    /// <summary>The field values by field name, in asset order.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; }

    /// <summary>The child nodes, in asset order (one for "child", several for "children").</summary>
    public IReadOnlyList<NodeDescription> Children { get; }

    internal bool HasChildList { get; }
}
