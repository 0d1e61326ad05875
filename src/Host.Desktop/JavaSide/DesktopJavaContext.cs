using Engine.Java;
using Orvane;

namespace Host.Desktop.JavaSide;

/// <summary>What the desktop's Java plugins share: the host's data folder and the way back to the game.</summary>
public sealed class DesktopJavaContext
{
    public DesktopJavaContext(NativeMessageQueue messages, string hostDataDir)
    {
        Messages = messages;
        HostDataDir = hostDataDir;
    }

    public NativeMessageQueue Messages { get; }

    /// <summary>The host's own folder of this profile.</summary>
    public string HostDataDir { get; }

    /// <summary>Sends a result message to the SDK's receiver; it arrives at the next frame.</summary>
    public void SendPluginMessage(string json) => Messages.Post(Constants.kMessageReceiverName, Constants.kMessageReceiverMethod, json);
}
