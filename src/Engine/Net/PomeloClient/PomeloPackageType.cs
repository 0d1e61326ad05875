namespace Engine.Net.PomeloClient;

/// <summary>The first byte of every package on the wire.</summary>
public enum PomeloPackageType : byte
{
    /// <summary>Handshake request (client) or reply (server); JSON body.</summary>
    Handshake = 1,

    /// <summary>The client's acknowledgement of the handshake reply; empty body.</summary>
    HandshakeAck = 2,

    /// <summary>Keep-alive; empty body.</summary>
    Heartbeat = 3,

    /// <summary>One message of the message layer.</summary>
    Data = 4,

    /// <summary>The server closes the session; JSON body with the reason.</summary>
    Kick = 5,
}
