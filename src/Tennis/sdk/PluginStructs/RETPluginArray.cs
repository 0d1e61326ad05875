namespace Orvane.PluginStructs;

/// <summary>A list of plugins.</summary>
public class RETPluginArray
{
    public PluginDefine[]? allPlugins;
}
