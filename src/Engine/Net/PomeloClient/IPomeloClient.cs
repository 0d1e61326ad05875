using System.Net;
using System.Text.Json.Nodes;

namespace Engine.Net.PomeloClient;

/// <summary>A client of the request/response/push protocol over one TCP connection.</summary>
public interface IPomeloClient
{
    /// <summary>Raised with every state change, on the thread that causes it.</summary>
    event Action<NetWorkState>? NetWorkStateChangedEvent;

    /// <summary>Opens the TCP connection, waiting on the caller's thread at most the connect timeout; runs onConnected on a client thread.</summary>
    void InitClient(string host, int port, Action onConnected);

    /// <summary>Runs the handshake; onHandshake gets the server's reply on the receiving thread.</summary>
    void Connect(JsonObject? user, Action<JsonObject> onHandshake);

    /// <summary>Sends a request; onReply gets the response body on the receiving thread. Dropped silently before the handshake or after closing.</summary>
    void Request(string route, JsonObject body, Action<JsonObject> onReply);

    /// <summary>Registers the handler of a pushed event name; a later registration replaces it.</summary>
    void On(string eventName, Action<JsonObject> handler);

    /// <summary>Closes the connection and reports disconnected on the caller's thread.</summary>
    void Disconnect();

    /// <summary>Replaces the heartbeat service; with restart it is initialised and started at once.</summary>
    void SetHeartBeatService(HeartBeatService service, bool restart);

    /// <summary>The socket's local endpoint, or null without a connected socket.</summary>
    IPEndPoint? LocalEndPoint { get; }
}
