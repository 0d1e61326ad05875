namespace Orvane.PluginStructs;

/// <summary>A friend of the logged-in user.</summary>
public class FriendInfo : BaseUserInfo
{
}
