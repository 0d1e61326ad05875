using System.Reflection;

namespace Engine.BehaviourTrees;

/// <summary>
/// The node types a tree asset may name, by key. An asset names a registered key, never a CLR type name,
/// so a data file can only create the nodes the game has chosen to expose. A new registry knows the
/// built-in composites and decorators: "Sequence", "Selector", "Inverter", "RepeatUntilFail", "Succeeder".
/// </summary>
public sealed class TaskRegistry
{
    private readonly Dictionary<string, Entry> _types = new(StringComparer.Ordinal);

    /// <summary>Creates a registry with the built-in composites and decorators.</summary>
    public TaskRegistry()
    {
        Register<Sequence>();
        Register<Selector>();
        Register<Inverter>();
        Register<RepeatUntilFail>();
        Register<Succeeder>();
    }

    /// <summary>Registers T under a key (its class name by default); registering the same pair again is harmless.</summary>
    public void Register<T>(string? key = null) where T : BehaviourNode, new()
    {
        key ??= typeof(T).Name;
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_types.TryGetValue(key, out Entry? existing))
        {
            if (existing.Type != typeof(T))
            {
                throw new InvalidOperationException("Node key " + key + " is already bound to " + existing.Type.FullName + ".");
            }
            return;
        }
        _types.Add(key, new Entry(typeof(T), new Maker<BehaviourNode>(typeof(T), static () => new T()).Make, FieldsOf(typeof(T))));
    }

    /// <summary>True when the key names a registered node type.</summary>
    public bool IsRegistered(string key) => _types.ContainsKey(key);

    /// <summary>The type registered under a key, or null.</summary>
    public Type? Find(string key) => _types.TryGetValue(key, out Entry? e) ? e.Type : null;

    internal Entry? Get(string key) => _types.TryGetValue(key, out Entry? e) ? e : null;

    private static FieldInfo[] FieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!f.IsInitOnly && !f.IsLiteral)
            {
                list.Add(f);
            }
        }
        return list.ToArray();
    }

    internal sealed class Entry
    {
        public Entry(Type type, Func<BehaviourNode> create, FieldInfo[] fields)
        {
            Type = type;
            _create = create;
            Fields = fields;
            _startsNothing = type.GetMethod(nameof(BehaviourNode.OnStart), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.DeclaringType
                == typeof(BehaviourNode);
        }

        private readonly Func<BehaviourNode> _create;
        private readonly bool _startsNothing;

        public Type Type { get; }

        /// <summary>A new node of the type, told whether its type has a start of its own.</summary>
        public BehaviourNode Create()
        {
            BehaviourNode node = _create();
            node.StartsNothing = _startsNothing;
            return node;
        }

        public FieldInfo[] Fields { get; }

        public FieldInfo? Field(string name)
        {
            foreach (FieldInfo f in Fields)
            {
                if (f.Name == name)
                {
                    return f;
                }
            }
            return null;
        }
    }
}
