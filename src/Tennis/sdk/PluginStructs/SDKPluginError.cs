namespace Orvane.PluginStructs;

/// <summary>A plugin's id with an error.</summary>
public struct SDKPluginError
{
    public string? pluginId;
    public SDKError? error;
}
