namespace Orvane.PluginStructs;

/// <summary>A list of friends.</summary>
public class FriendInfoList
{
    public FriendInfo[]? friends;
}
