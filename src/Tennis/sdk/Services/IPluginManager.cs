using System.Collections.Generic;

namespace Orvane;

/// <summary>A source of plugins and their service providers.</summary>
public interface IPluginManager
{
    /// <summary>Empty when all went well, else a description of the problem.</summary>
    string Initialize();

    /// <summary>The providers of a service type; for type 0 those of all the manager's plugins.</summary>
    IEnumerable<IServiceProvider> GetServiceProviders(int service);

    void Dispose(string pluginId);

    void DisposeAll();
}
