using System.Collections.Generic;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The base of every service interface: the plugins a provider speaks for, its filter and free functions.</summary>
public interface IServiceProvider
{
    IEnumerable<PluginDefine> GetAllPlugin();

    /// <summary>The plugins that pass the filter; all of them when it is null.</summary>
    IEnumerable<PluginDefine> GetAllPluginFilted(PluginFilter? filter);

    /// <summary>True when the filter is null or at least one plugin passes it.</summary>
    bool CanPassFilter(PluginFilter? filter);

    PluginFilter? PluginFilter { get; set; }

    void DisposePlugin(string pluginId);

    bool HasFunction(string functionId);

    RETFunctionCallResult? CallFunction(string functionId, object? parameter);
}
