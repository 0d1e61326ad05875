namespace Orvane.PluginStructs;

/// <summary>A login request.</summary>
public class PARAMLogin
{
    public int[]? permissions;
    public string? context;
}
