/*
 * Pairs an array of plugin records with one Java object. Queries about plugins and filters are
 * answered from the array alone, while function lookups and calls go straight to the Java object.
 * Assigning PluginFilter joins the two sides: it runs the same filter query and sends the
 * resulting ids to Java.
 */
using System.Collections.Generic;
using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>A provider over one Java caller object and the plugins it speaks for.</summary>
public class AndroidServiceProvider : IServiceProvider
{
    private PluginFilter? m_Filter;
    /// <summary>
    /// DisposePlugin replaces the array instead of editing it, so a caller still enumerating an
    /// earlier GetAllPlugin result finishes over the old one.
    /// </summary>
    protected PluginDefine[] m_Plugins;
    protected readonly JavaObject m_Caller;

    public AndroidServiceProvider(JavaObject caller, PluginDefine[] plugins)
    {
        m_Caller = caller;
        m_Plugins = plugins;
    }

    public IEnumerable<PluginDefine> GetAllPlugin() => m_Plugins;

    public IEnumerable<PluginDefine> GetAllPluginFilted(PluginFilter? filter)
    {
        // No filter means no restriction, and the array itself is handed out; with a filter the
        // caller gets a new list in array order.
        if (filter == null)
        {
            return m_Plugins;
        }
        var list = new List<PluginDefine>();
        foreach (PluginDefine p in m_Plugins)
        {
            if (filter.PassFilter(p.pluginId))
            {
                list.Add(p);
            }
        }
        return list;
    }

    public bool CanPassFilter(PluginFilter? filter)
    {
        // A null filter passes even with zero plugins, whereas a real filter needs at least one
        // matching plugin.
        if (filter == null)
        {
            return true;
        }
        foreach (PluginDefine p in m_Plugins)
        {
            if (filter.PassFilter(p.pluginId))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Setting the filter tells the caller object which plugins to address from then on.</summary>
    public PluginFilter? PluginFilter
    {
        get => m_Filter;
        set
        {
            m_Filter = value;
            var ids = new List<string?>();
            // Assigning null sends the ids of the whole array, which widens the Java target again.
            foreach (PluginDefine p in GetAllPluginFilted(value))
            {
                ids.Add(p.pluginId);
            }
            m_Caller.Call("setTargetPlugins", Util.EncodeStructString(ids.ToArray()));
        }
    }

    /// <summary>Forgets the plugin; the Java side is not told.</summary>
    public void DisposePlugin(string pluginId)
    {
        var left = new List<PluginDefine>();
        foreach (PluginDefine p in m_Plugins)
        {
            if (p.pluginId != pluginId)
            {
                left.Add(p);
            }
        }
        // Equal counts mean no record had this id, so the array is kept.
        if (left.Count != m_Plugins.Length)
        {
            m_Plugins = left.ToArray();
        }
    }

    public bool HasFunction(string functionId) => m_Caller.Call<bool>("Plugin_hasFunction", functionId);

    public RETFunctionCallResult? CallFunction(string functionId, object? parameter)
    {
        // A text parameter is passed as it is; a record travels as its JSON.
        string json = parameter switch
        {
            null => "",
            string text => text,
            _ => PluginJson.ToJson(parameter),
        };
        string? answer = m_Caller.Call<string>("Plugin_callFunction", functionId, json);
        // A null or empty answer becomes null and is not parsed.
        return string.IsNullOrEmpty(answer) ? null : PluginJson.FromJson<RETFunctionCallResult>(answer);
    }
}
