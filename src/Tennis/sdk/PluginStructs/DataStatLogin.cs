namespace Orvane.PluginStructs;

/// <summary>The information of the "login" analytics event.</summary>
public class DataStatLogin
{
    public string? userId;
}
