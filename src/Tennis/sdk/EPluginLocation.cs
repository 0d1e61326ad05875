namespace Orvane;

/// <summary>Where a plugin lives.</summary>
public enum EPluginLocation
{
    ManagedCode = 0,
    JavaCode = 1,
    JavascriptCode = 2,
    NativeCode = 3,
}
