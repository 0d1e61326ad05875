using System.Numerics;
using System.Text.Json;
using Engine.Json;

namespace Engine.Resources;

/// <summary>
/// A scene-object template: a tree of named objects with transforms and components whose public fields
/// are preset. Instantiating makes a fresh copy of the tree in the active scene.
/// </summary>
public sealed class ObjectTemplate : Asset, ISceneObjectAsset
{
    private readonly Node _root;

    private ObjectTemplate(string name, Node root)
    {
        Name = name;
        _root = root;
        _nodes = root.AllNodes().ToArray();
        _parents = new int[_nodes.Length];
        _entryNodes = new int[_nodes.Sum(n => n.Components.Count)];
        _entries = new ComponentEntry[_entryNodes.Length];
        var index = new Dictionary<Node, int>(ReferenceEqualityComparer.Instance);
        int e = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            index.Add(_nodes[i], i);
            foreach (ComponentEntry entry in _nodes[i].Components)
            {
                _entryNodes[e] = i;
                _entries[e++] = entry;
            }
        }
        _parents[0] = -1;
        for (int i = 0; i < _nodes.Length; i++)
        {
            foreach (Node child in _nodes[i].Children)
            {
                _parents[index[child]] = i;
            }
        }
    }

    // The tree laid out flat, depth first as a copy makes it: each node with its parent's index (-1 for the root),
    // and every component entry with its node's index. A copy is a walk over these arrays.
    private readonly Node[] _nodes;
    private readonly int[] _parents;
    private readonly ComponentEntry[] _entries;
    private readonly int[] _entryNodes;

    /// <summary>Name of the template's root object.</summary>
    public string RootName => _root.Name;

    /// <summary>Every component key the template names, depth first.</summary>
    public IEnumerable<string> ComponentKeys => _root.AllNodes().SelectMany(n => n.Components.Select(c => c.Key));

    /// <summary>Every object name in the template, depth first.</summary>
    public IEnumerable<string> ObjectNames => _root.AllNodes().Select(n => n.Name);

    /// <summary>Reads a template from its JSON text.</summary>
    public static ObjectTemplate Parse(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 128 });
            return new ObjectTemplate(name, ReadNode(doc.RootElement, "$"));
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException(name + ": invalid JSON: " + ex.Message, ex);
        }
    }

    internal static object FromSource(AssetSource src) => Parse(src.Name, src.Text);

    /// <summary>
    /// Creates a copy: objects first, then components with their fields set, then each component's awake.
    /// Returns null (and creates nothing) when a component key is unknown or a field value does not fit.
    /// </summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        if (!_prepared && !Prepare())
        {
            return null;
        }
        var objects = new GameObject[_nodes.Length];
        for (int i = 0; i < _nodes.Length; i++)
        {
            if (!_merged[i])
            {
                objects[i] = Build(_nodes[i], i == 0 ? parent : objects[_parents[i]].Transform);
            }
        }
        GameObject root = objects[0];
        root.Name = _root.Name + "(Clone)";
        var made = new Component?[_entries.Length];
        for (int j = 0; j < _entries.Length; j++)
        {
            if (!_merged[_entryNodes[j]])
            {
                made[j] = _entries[j].Make();
            }
        }
        for (int j = 0; j < made.Length; j++)
        {
            if (made[j] is { } c)
            {
                objects[_entryNodes[j]].AttachComponent(c, _entries[j].Hooks);
            }
        }
        foreach (MergedShapes m in _merges)
        {
            GameObject group = objects[m.Node];
            foreach (ShapeMerge.Part part in m.Parts)
            {
                var obj = new GameObject(part.Mesh.Name, group.Transform) { Layer = group.Layer };
                obj.AddComponent<MeshFilter>().Mesh = part.Mesh;
                obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(part.Mesh.Name, part.Shader);
            }
        }
        return root;
    }

    // Per node, true for a plain shape of a static group, drawn by its group's merged meshes and made by no copy; and
    // the merged meshes of each static group, worked out once, at the first copy, and shared by every copy.
    private bool[] _merged = Array.Empty<bool>();
    private MergedShapes[] _merges = Array.Empty<MergedShapes>();

    private sealed record MergedShapes(int Node, ShapeMerge.Part[] Parts);

    // A static node's children that are plain shapes with nothing else to them (no children, model, tag, other layer,
    // other component, switch off; opaque, lit or unlit, no bones) go into its merged meshes; any other child is made
    // as it stands.
    private void MergeStaticShapes()
    {
        _merged = new bool[_nodes.Length];
        var merges = new List<MergedShapes>();
        var firstEntry = new int[_nodes.Length];
        for (int j = _entries.Length - 1; j >= 0; j--)
        {
            firstEntry[_entryNodes[j]] = j;
        }
        for (int g = 0; g < _nodes.Length; g++)
        {
            Node group = _nodes[g];
            if (!group.Static)
            {
                continue;
            }
            var merge = new ShapeMerge();
            for (int i = g + 1; i < _nodes.Length; i++)
            {
                Node n = _nodes[i];
                if (_parents[i] != g || n.Children.Count > 0 || n.Model != null || !n.Active || n.Tag != "Untagged" || n.Layer != group.Layer ||
                    n.Components.Count != 1 || ComponentTypes.Find(n.Components[0].Key) != typeof(Shape))
                {
                    continue;
                }
                var shape = (Shape)_entries[firstEntry[i]].Make();
                if (shape.MergeablePart() is not { } part)
                {
                    continue;
                }
                merge.Add(shape.Shader, part.Mesh, part.Color, n.Position, Quaternion.Normalize(n.Rotation), n.Scale);
                _merged[i] = true;
            }
            ShapeMerge.Part[] parts = merge.Build(group.Name + " shapes");
            if (parts.Length > 0)
            {
                merges.Add(new MergedShapes(g, parts));
            }
        }
        _merges = merges.ToArray();
    }

    // Reads the components' fields for their types once; every copy sets them from there. False (logged) when a
    // type is unknown or a value does not fit, and the template is tried again at the next copy.
    private bool Prepare()
    {
        foreach (ComponentEntry entry in _entries)
        {
            if (!ComponentTypes.IsRegistered(entry.Key))
            {
                Log.Error("Template " + Name + ": unknown component type \"" + entry.Key + "\" on " + entry.Owner.Name);
                return false;
            }
        }
        try
        {
            foreach (ComponentEntry entry in _entries)
            {
                // A key's type never changes once registered, so a preset stays right.
                entry.Create ??= ComponentTypes.Creator(entry.Key);
                Type type = ComponentTypes.Find(entry.Key)!;
                entry.Preset ??= JsonRecords.Preset(entry.Fields ?? EmptyObject, type);
                entry.Hooks = EngineHost.HooksOf(type);
            }
        }
        catch (JsonRecordException ex)
        {
            Log.Error("Template " + Name + ": " + ex.Message);
            return false;
        }
        MergeStaticShapes();
        _prepared = true;
        return true;
    }

    private bool _prepared;

    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    private static GameObject Build(Node node, Transform? parent)
    {
        var obj = new GameObject(node.Name, parent) { Tag = node.Tag, Layer = node.Layer };
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (!node.Active)
        {
            obj.SetActive(false);
        }
        if (node.Model != null)
        {
            // A node may stand for a 3D model file: its node tree and renderers become this object's children.
            if (BuiltinResources.Load<GltfModel>(node.Model) is { } model)
            {
                model.BuildInto(obj.Transform);
            }
            else
            {
                Log.Error("Template node " + node.Name + ": model " + node.Model + " not found");
            }
        }
        return obj;
    }

    private static Node ReadNode(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new JsonRecordException(path + ": an object is expected");
        }
        var node = new Node();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = path + "." + p.Name;
            switch (p.Name)
            {
                case "name":
                    node.Name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new JsonRecordException(at + ": a string is expected");
                    break;
                case "active":
                    node.Active = ReadBool(p.Value, at);
                    break;
                case "static":
                    node.Static = ReadBool(p.Value, at);
                    break;
                case "tag":
                    node.Tag = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new JsonRecordException(at + ": a string is expected");
                    break;
                case "layer":
                    node.Layer = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int layer) && layer is >= 0 and < 32
                        ? layer
                        : throw new JsonRecordException(at + ": a layer from 0 to 31 is expected");
                    break;
                case "position":
                    node.Position = ReadVector(p.Value, at);
                    break;
                case "euler":
                    node.Rotation = EulerMath.FromEuler(ReadVector(p.Value, at));
                    break;
                case "scale":
                    node.Scale = ReadVector(p.Value, at);
                    break;
                case "model":
                    node.Model = p.Value.ValueKind == JsonValueKind.String && AssetPaths.IsSafeRelative(p.Value.GetString()!)
                        ? p.Value.GetString()
                        : throw new JsonRecordException(at + ": a relative resource path is expected");
                    break;
                case "components":
                    foreach ((JsonElement c, int i) in Items(p.Value, at))
                    {
                        node.Components.Add(ReadComponent(c, at + "[" + i + "]", node));
                    }
                    break;
                case "children":
                    foreach ((JsonElement c, int i) in Items(p.Value, at))
                    {
                        node.Children.Add(ReadNode(c, at + "[" + i + "]"));
                    }
                    break;
            }
        }
        return node;
    }

    private static ComponentEntry ReadComponent(JsonElement e, string path, Node owner)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String)
        {
            throw new JsonRecordException(path + ": a component needs a \"type\" key");
        }
        // Kept parsed: a court, a character or a window is made from its template at every match.
        JsonElement? fields = null;
        if (e.TryGetProperty("fields", out JsonElement f))
        {
            if (f.ValueKind != JsonValueKind.Object)
            {
                throw new JsonRecordException(path + ".fields: an object is expected");
            }
            fields = f.Clone();
        }
        return new ComponentEntry(type.GetString()!, fields, owner);
    }

    private static IEnumerable<(JsonElement, int)> Items(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new JsonRecordException(path + ": an array is expected");
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            yield return (item, i++);
        }
    }

    private static bool ReadBool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonRecordException(path + ": true or false is expected"),
    };

    private static Vector3 ReadVector(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var v = new float[3];
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                {
                    break;
                }
                i++;
            }
            if (i == 3)
            {
                return new Vector3(v[0], v[1], v[2]);
            }
        }
        throw new JsonRecordException(path + ": three finite numbers are expected");
    }

    private sealed class ComponentEntry(string key, JsonElement? fields, Node owner)
    {
        public string Key { get; } = key;

        public JsonElement? Fields { get; } = fields;

        public Node Owner { get; } = owner;

        // The key's type's constructor, the fields read for that type and its frame hooks, set at the first copy.
        public Func<Component>? Create;
        public RecordPreset? Preset;
        public EngineHost.Hooks Hooks;

        public Component Make()
        {
            Component c = Create!();
            Preset!.ApplyTo(c);
            return c;
        }
    }

    private sealed class Node
    {
        public string Name = "GameObject";
        public bool Active = true;
        public string Tag = "Untagged";
        public int Layer;
        public Vector3 Position;
        // The rotation the node's Euler angles give, turned once at reading rather than at every copy.
        public Quaternion Rotation = EulerMath.FromEuler(Vector3.Zero);
        public Vector3 Scale = Vector3.One;
        public string? Model;
        // Its children stand still for good (a court's stands and crowd): their plain shapes are drawn as one mesh per
        // look, and a copy makes no object for each.
        public bool Static;
        public readonly List<ComponentEntry> Components = new();
        public readonly List<Node> Children = new();

        public IEnumerable<Node> AllNodes()
        {
            yield return this;
            foreach (Node c in Children)
            {
                foreach (Node n in c.AllNodes())
                {
                    yield return n;
                }
            }
        }
    }
}
