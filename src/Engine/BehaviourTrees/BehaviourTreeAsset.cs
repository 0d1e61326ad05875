using System.Text.Json;
using Engine.Resources;

namespace Engine.BehaviourTrees;

/// <summary>
/// A tree asset (file suffix ".bt.json"): a JSON object {"root": node}. A node is
/// {"type": key, "id": text, "fields": {name: value}, "children": [node...]} or with "child": node for a decorator;
/// "note" is free text. Type keys are looked up in a <see cref="TaskRegistry"/> when the tree is built; a field
/// value {"ref": id} points at the node with that id in the same tree.
/// </summary>
public sealed class BehaviourTreeAsset : Asset
{
    /// <summary>The file suffix of tree assets.</summary>
    public const string Suffix = ".bt.json";

    private static readonly object s_lock = new();
    private static bool s_registered;

    private BehaviourTreeAsset(NodeDescription root, int nodeCount)
    {
        Root = root;
        NodeCount = nodeCount;
    }

    /// <summary>The root node.</summary>
    public NodeDescription Root { get; }

    /// <summary>How many nodes the asset describes.</summary>
    public int NodeCount { get; }

    /// <summary>Makes tree assets loadable by path (every engine host does it when created); later calls do nothing.</summary>
    public static void RegisterKind()
    {
        lock (s_lock)
        {
            if (s_registered)
            {
                return;
            }
            s_registered = true;
            if (!AssetLoaders.IsRegistered(Suffix))
            {
                AssetLoaders.Register(Suffix, typeof(BehaviourTreeAsset), s => Parse(s.Text, s.Name));
            }
        }
    }

    /// <summary>Reads a tree asset from its JSON text; throws <see cref="BehaviourTreeException"/> when malformed.</summary>
    public static BehaviourTreeAsset Parse(string json, string name = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            JsonElement top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("root", out JsonElement root))
            {
                throw new BehaviourTreeException("a tree asset is an object with a \"root\" node");
            }
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int count = 0;
            NodeDescription desc = ReadNode(root, "root", ids, ref count);
            return new BehaviourTreeAsset(desc, count) { Name = name };
        }
        catch (JsonException ex)
        {
            throw new BehaviourTreeException("invalid JSON: " + ex.Message, ex);
        }
    }

    private static NodeDescription ReadNode(JsonElement e, string path, HashSet<string> ids, ref int count)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new BehaviourTreeException(path + ": a node is a JSON object");
        }
        count++;
        string type = "";
        string id = "";
        var fields = new List<KeyValuePair<string, JsonElement>>();
        var children = new List<NodeDescription>();
        bool hasChildList = false;
        bool hasChild = false;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    type = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new BehaviourTreeException(path + ".type: a text");
                    break;
                case "id":
                    id = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new BehaviourTreeException(path + ".id: a text");
                    if (id.Length > 0 && !ids.Add(id))
                    {
                        throw new BehaviourTreeException(path + ".id: \"" + id + "\" is used twice");
                    }
                    break;
                case "note":
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw new BehaviourTreeException(path + ".fields: an object");
                    }
                    foreach (JsonProperty f in p.Value.EnumerateObject())
                    {
                        foreach (KeyValuePair<string, JsonElement> seen in fields)
                        {
                            if (seen.Key == f.Name)
                            {
                                throw new BehaviourTreeException(path + ".fields." + f.Name + ": given twice");
                            }
                        }
                        fields.Add(new(f.Name, f.Value.Clone()));
                    }
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw new BehaviourTreeException(path + ".children: an array");
                    }
                    hasChildList = true;
                    int i = 0;
                    foreach (JsonElement c in p.Value.EnumerateArray())
                    {
                        children.Add(ReadNode(c, path + ".children[" + i + "]", ids, ref count));
                        i++;
                    }
                    break;
                case "child":
                    hasChild = true;
                    children.Add(ReadNode(p.Value, path + ".child", ids, ref count));
                    break;
                default:
                    throw new BehaviourTreeException(path + ": unknown key \"" + p.Name + "\"");
            }
        }
        if (type.Length == 0)
        {
            throw new BehaviourTreeException(path + ": the node has no type");
        }
        if (hasChild && hasChildList)
        {
            throw new BehaviourTreeException(path + ": a node has \"child\" or \"children\", not both");
        }
        return new NodeDescription(path, type, id, fields, children, hasChildList);
    }
}
