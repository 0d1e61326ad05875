namespace Orvane.PluginStructs;

/// <summary>One ad unit of one plugin.</summary>
public class AdsUnitDefine
{
    public string? unitId;
    public string? pluginId;
    public int type;

    // Computed once: the ads manager keys its sets by it, so it must not follow later field changes.
    [System.NonSerialized]
    private string? m_Key;

    /// <summary>The unit's key, unit id "@" plugin id.</summary>
    public string GetKey()
    {
        if (string.IsNullOrEmpty(m_Key))
        {
            m_Key = string.Format("{0}@{1}", unitId, pluginId);
        }
        return m_Key;
    }
}
