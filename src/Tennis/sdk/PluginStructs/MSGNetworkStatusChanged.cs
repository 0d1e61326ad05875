namespace Orvane.PluginStructs;

/// <summary>The network status changed (message 14).</summary>
public class MSGNetworkStatusChanged : MessageBase
{
    public int newStatus;
}
