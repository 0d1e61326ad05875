namespace Engine.Net.PomeloClient;

/// <summary>What a heartbeat service may do with the connection it keeps alive.</summary>
public interface IPomeloLink
{
    /// <summary>Sends one heartbeat package; nothing when the connection is closed.</summary>
    void SendHeartBeat();

    /// <summary>Closes the connection; the client reports disconnected.</summary>
    void Disconnect();
}
