namespace Orvane.PluginStructs;

/// <summary>What every user record has.</summary>
public class BaseUserInfo
{
    public string? userId;
    public string? userName;
    public string? email;
}
