using System.Collections.Generic;

/// <summary>A set of plugin ids that restricts which plugins are addressed; a filter without ids passes every plugin.</summary>
public class PluginFilter
{
    private readonly HashSet<string>? m_Ids;

    public PluginFilter()
    {
    }

    public PluginFilter(string id)
    {
        m_Ids = new HashSet<string>(System.StringComparer.Ordinal) { id };
    }

    public bool PassFilter(string? pluginId) => m_Ids == null || (pluginId != null && m_Ids.Contains(pluginId));
}
