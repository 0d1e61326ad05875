using System.Collections.Generic;
using System.Text;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// One kind of service in front of any number of providers. Commands go to every member that passes the
/// group's filter; queries ask the passing members in order and take the first useful answer. Membership and
/// plugin listing ignore the filter.
/// </summary>
public class GroupServiceProvider : IServiceProvider
{
    protected readonly List<IServiceProvider> m_AllService = new();

    /// <summary>Stored as given; null lets every member pass.</summary>
    public PluginFilter? PluginFilter { get; set; }

    /// <summary>The members in the order they were added.</summary>
    public IReadOnlyList<IServiceProvider> Members => m_AllService;

    /// <summary>Appends a provider; null or a member already present changes nothing.</summary>
    public void AddService(IServiceProvider? provider)
    {
        if (provider == null || m_AllService.Contains(provider))
        {
            return;
        }
        m_AllService.Add(provider);
    }

    public IEnumerable<PluginDefine> GetAllPlugin()
    {
        var all = new List<PluginDefine>();
        foreach (IServiceProvider m in m_AllService)
        {
            all.AddRange(m.GetAllPlugin());
        }
        return all;
    }

    public IEnumerable<PluginDefine> GetAllPluginFilted(PluginFilter? filter)
    {
        var all = new List<PluginDefine>();
        foreach (IServiceProvider m in m_AllService)
        {
            all.AddRange(m.GetAllPluginFilted(filter));
        }
        return all;
    }

    public bool CanPassFilter(PluginFilter? filter)
    {
        foreach (IServiceProvider m in m_AllService)
        {
            if (m.CanPassFilter(filter))
            {
                return true;
            }
        }
        return false;
    }

    public bool HasFunction(string functionId)
    {
        foreach (IServiceProvider m in m_AllService)
        {
            if (m.HasFunction(functionId))
            {
                return true;
            }
        }
        return false;
    }

    public RETFunctionCallResult? CallFunction(string functionId, object? parameter)
    {
        foreach (IServiceProvider m in m_AllService)
        {
            RETFunctionCallResult? r = m.CallFunction(functionId, parameter);
            if (r != null)
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>Tells every member; a member left without plugins leaves the group.</summary>
    public virtual void DisposePlugin(string pluginId)
    {
        int i = 0;
        while (i < m_AllService.Count)
        {
            IServiceProvider m = m_AllService[i];
            m.DisposePlugin(pluginId);
            IEnumerable<PluginDefine>? left = m.GetAllPlugin();
            if (left == null || !HasAny(left))
            {
                m_AllService.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder("{\n");
        foreach (PluginDefine d in GetAllPlugin())
        {
            sb.AppendFormat("\tpluginId:{0}, pluginType:{1}, pluginPosition:{2}, version:{3}\n", d.pluginId, d.pluginType, d.pluginLocation, d.pluginVersion);
        }
        return sb.Append("}\n").ToString();
    }

    /// <summary>
    /// The members as T that pass the filter, in order. The count is read before every step, so members added
    /// while an operation runs are seen.
    /// </summary>
    protected IEnumerable<T> IterateWithFilter<T>(PluginFilter? filter) where T : class
    {
        for (int i = 0; i < m_AllService.Count; i++)
        {
            if (m_AllService[i] is T member && m_AllService[i].CanPassFilter(filter))
            {
                yield return member;
            }
        }
    }

    /// <summary>Hands a command to every passing member of the group's own filter.</summary>
    protected void ForEachPassing<T>(System.Action<T> command) where T : class
    {
        foreach (T m in Passing<T>())
        {
            command(m);
        }
    }

    /// <summary>The passing members of the group's own filter.</summary>
    protected IEnumerable<T> Passing<T>() where T : class => IterateWithFilter<T>(PluginFilter);

    private static bool HasAny(IEnumerable<PluginDefine> plugins)
    {
        foreach (PluginDefine _ in plugins)
        {
            return true;
        }
        return false;
    }
}
