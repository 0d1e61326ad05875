namespace Engine.Net.PomeloClient;

/// <summary>Connection states a client reports, with their wire-independent numbers.</summary>
public enum NetWorkState
{
    /// <summary>Not connected and not trying.</summary>
    CLOSED = 0,

    /// <summary>Resolving the host and opening the socket.</summary>
    CONNECTING = 1,

    /// <summary>The TCP connection stands.</summary>
    CONNECTED = 2,

    /// <summary>The connection was closed by either side or by a kick.</summary>
    DISCONNECTED = 3,

    /// <summary>A connection attempt got no answer in time.</summary>
    TIMEOUT = 4,

    /// <summary>A connection attempt failed, or the handshake was refused.</summary>
    ERROR = 5,
}
