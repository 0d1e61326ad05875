namespace Orvane.PluginStructs;

/// <summary>The logged-in user of a login plugin.</summary>
public class UserInfo : BaseUserInfo
{
    public string? userToken;
    public int status;
    public int[]? userPermissions;
}
