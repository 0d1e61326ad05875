namespace Orvane;

/// <summary>The shape of the SDK configuration; the configuration is read as a generic JSON document, so nothing fills this.</summary>
public class SDKJsonConfig
{
    public PluginJsonConfig[]? managed;
    public PluginJsonConfig[]? native;

    /// <summary>One plugin entry.</summary>
    public class PluginJsonConfig
    {
        public string? id;
        public string? className;
        public int[]? services;
        public string? appId;
    }
}
