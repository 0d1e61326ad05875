namespace Orvane;

/// <summary>Makes one kind of managed plugin.</summary>
public interface IManagedPluginFactory
{
    IManagedPlugin Create();
}
