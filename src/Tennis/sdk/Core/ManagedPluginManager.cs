/*
 * Builds plugins from configuration entries and manages them by id until they are disposed.
 * Factories are registered first, in a static table shared by all managers; Configure then looks
 * up each entry's className there, creates the plugin and hands it the entry. Initialize,
 * GetServiceProviders and the dispose methods work on the plugins that this instance created.
 */
using System.Collections.Generic;

namespace Orvane;

/// <summary>
/// The plugins written inside the application, made by factories registered under a type name. An entry of the
/// configuration can only name a registered type: no type is ever looked up by a name read from data.
/// </summary>
public class ManagedPluginManager : IConfigurablePluginManager
{
    /// <summary>
    /// Shared across instances and used as its own lock; each access in this class holds that lock.
    /// </summary>
    private static readonly Dictionary<string, IManagedPluginFactory> s_Factories = new();

    private readonly Dictionary<string, IManagedPlugin> m_Plugins = new();

    /// <summary>Registers a factory; a type name registered before keeps its first factory and this answers false.</summary>
    public static bool RegisterFactory(string pluginType, IManagedPluginFactory factory)
    {
        // The check and the insertion share one lock, so two threads registering the same name
        // cannot both pass the check.
        lock (s_Factories)
        {
            if (s_Factories.ContainsKey(pluginType))
            {
                SDK.FormatWarning("ManagedPluginManager.RegisterFactory ----> {0} is registered already", pluginType);
                return false;
            }
            s_Factories.Add(pluginType, factory);
            return true;
        }
    }

    public static bool HasFactory(string pluginType)
    {
        lock (s_Factories)
        {
            return s_Factories.ContainsKey(pluginType);
        }
    }

    public IReadOnlyDictionary<string, IManagedPlugin> Plugins => m_Plugins;

    public void Configure(string configure)
    {
        // The root must be an object whose managed key holds a non-empty list, for example
        // {"managed":[{"className":"A","id":"a1"}]}. For other shapes the method returns without
        // creating a plugin.
        if (MiniJson.Deserialize(configure) is not Dictionary<string, object?> root
            || !root.TryGetValue("managed", out object? managed) || managed is not List<object?> entries || entries.Count == 0)
        {
            return;
        }
        foreach (object? e in entries)
        {
            // An entry lacking either key is skipped without a log line, and the rest are still
            // processed.
            if (e is not Dictionary<string, object?> entry
                || !entry.TryGetValue("className", out object? cn) || !entry.TryGetValue("id", out object? idValue))
            {
                continue;
            }
            string className = cn?.ToString() ?? "";
            string id = idValue?.ToString() ?? "";
            IManagedPluginFactory? factory;
            // The lock covers the lookup only, so the factory and the plugin's own Configure run
            // without holding it.
            lock (s_Factories)
            {
                s_Factories.TryGetValue(className, out factory);
            }
            if (factory == null)
            {
                SDK.FormatWarning("ManagedPluginManager.Configure ----> plugin {0} for classname {1} cannot found factory to create!", id, className);
                continue;
            }
            IManagedPlugin plugin = factory.Create();
            // The plugin is configured before it is stored, so one that throws here does not enter
            // the table.
            plugin.Configure(entry);
            m_Plugins[id] = plugin;
            SDK.FormatDebug("ManagedPluginManager.Configure ----> created plugin {0} for classname {1}", id, className);
        }
    }

    public string Initialize()
    {
        foreach (IManagedPlugin p in m_Plugins.Values)
        {
            p.Initialize();
        }
        return "";
    }

    /// <summary>
    /// Passing kUnknownService selects each provider, even one without plugins; another number
    /// needs a plugin that lists it. A provider returned by several plugins appears once.
    /// </summary>
    public IEnumerable<IServiceProvider> GetServiceProviders(int service)
    {
        var list = new List<IServiceProvider>();
        foreach (IManagedPlugin plugin in m_Plugins.Values)
        {
            foreach (IServiceProvider provider in plugin.GetAllServices())
            {
                if (service == Constants.kUnknownService || Offers(provider, service))
                {
                    if (!list.Contains(provider))
                    {
                        list.Add(provider);
                    }
                }
            }
        }
        return list;
    }

    public void Dispose(string pluginId)
    {
        // An unknown id is ignored, so disposing the same plugin twice is harmless.
        if (!m_Plugins.TryGetValue(pluginId, out IManagedPlugin? plugin))
        {
            return;
        }
        plugin.Dispose();
        m_Plugins.Remove(pluginId);
        SDK.FormatDebug("ManagedPluginManager.Dispose ----> {0} disposed!", pluginId);
    }

    public void DisposeAll()
    {
        SDK.FormatDebug("ManagedPluginManager.DisposeAll");
        // The loop walks a copy of the keys because Dispose removes entries from the dictionary.
        foreach (string id in new List<string>(m_Plugins.Keys))
        {
            Dispose(id);
        }
        m_Plugins.Clear();
    }

    /// <summary>Forgets every registered factory; the next start registers them again.</summary>
    internal static void ResetForTests()
    {
        lock (s_Factories)
        {
            s_Factories.Clear();
        }
    }

    private static bool Offers(IServiceProvider provider, int service)
    {
        foreach (Orvane.PluginStructs.PluginDefine d in provider.GetAllPlugin())
        {
            // A plugin without a service array matches no specific service.
            if (d.allService != null && System.Array.IndexOf(d.allService, service) >= 0)
            {
                return true;
            }
        }
        return false;
    }
}
