namespace Orvane.PluginStructs;

/// <summary>The header of every native message; messages 1 to 4 are this record alone.</summary>
public class MessageBase
{
    public int msg;
    public string? pluginId;
    public string? context;
    public SDKError? error;

    public void Clear()
    {
        msg = 0;
        pluginId = "";
        context = "";
        error = null;
    }
}
