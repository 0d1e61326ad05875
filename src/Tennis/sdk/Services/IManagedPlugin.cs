using System.Collections.Generic;

namespace Orvane;

/// <summary>A plugin written inside the application.</summary>
public interface IManagedPlugin
{
    void Dispose();

    List<IServiceProvider> GetAllServices();

    /// <summary>Takes the plugin's own entry of the configuration.</summary>
    void Configure(Dictionary<string, object?> config);

    void Initialize();
}
