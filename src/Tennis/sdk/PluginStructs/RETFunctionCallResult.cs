namespace Orvane.PluginStructs;

/// <summary>The answer of a free function call.</summary>
public class RETFunctionCallResult
{
    public string? pluginId;
    public string? result;
}
