namespace Engine.Resources;

/// <summary>
/// The component types templates may name. A template names a registered key, never a CLR type name,
/// so a data file can only create components the game has chosen to expose.
/// </summary>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, (Type Type, Func<Component> Create)> s_types = new(StringComparer.Ordinal);

    /// <summary>Registers T under a key (its class name by default); registering the same pair again is harmless.</summary>
    public static void Register<T>(string? key = null) where T : Component, new()
    {
        key ??= typeof(T).Name;
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (s_lock)
        {
            if (s_types.TryGetValue(key, out var existing))
            {
                if (existing.Type != typeof(T))
                {
                    throw new InvalidOperationException("Component key " + key + " is already bound to " + existing.Type.FullName + ".");
                }
                return;
            }
            s_types.Add(key, (typeof(T), new Maker<Component>(typeof(T), static () => new T()).Make));
        }
    }

    /// <summary>True when the key names a registered component type.</summary>
    public static bool IsRegistered(string key)
    {
        lock (s_lock)
        {
            return s_types.ContainsKey(key);
        }
    }

    /// <summary>The type registered under a key, or null.</summary>
    public static Type? Find(string key)
    {
        lock (s_lock)
        {
            return s_types.TryGetValue(key, out var t) ? t.Type : null;
        }
    }

    /// <summary>What makes a new, unattached component of the type registered under the key, or null.</summary>
    internal static Func<Component>? Creator(string key)
    {
        lock (s_lock)
        {
            return s_types.TryGetValue(key, out var t) ? t.Create : null;
        }
    }

    /// <summary>A new, unattached component of the type registered under the key, or null.</summary>
    internal static Component? Create(string key)
    {
        Func<Component> create;
        lock (s_lock)
        {
            if (!s_types.TryGetValue(key, out var t))
            {
                return null;
            }
            create = t.Create;
        }
        return create();
    }
}
