namespace Orvane;

/// <summary>A plugin manager that takes the whole SDK configuration before it initialises.</summary>
public interface IConfigurablePluginManager : IPluginManager
{
    void Configure(string configure);
}
