namespace Orvane;

/// <summary>Makes a new T for each plugin entry that names its type.</summary>
public class ManagedPluginFactory<T> : IManagedPluginFactory where T : IManagedPlugin, new()
{
    public IManagedPlugin Create() => new T();
}
