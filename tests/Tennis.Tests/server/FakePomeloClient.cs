/*
 * Stands in for the network client in tests, with no sockets or threads. Connection and handshake
 * callbacks run inside the call that asks for them, while replies wait until the test invokes a
 * recorded OnReply. Pushes go through PushHandler and state changes through Report, so the test
 * decides when each server action happens.
 */
using System.Net;
using System.Text.Json.Nodes;
using Engine.Net.PomeloClient;

namespace Tennis.Tests.server;

/// <summary>A client that records what it is asked and lets the test play the server's part.</summary>
internal sealed class FakePomeloClient : IPomeloClient
{
    public event Action<NetWorkState>? NetWorkStateChangedEvent;

    public List<(string Route, JsonObject Body, Action<JsonObject> OnReply)> Requests { get; } = new();

    public Action<JsonObject>? PushHandler { get; private set; }

    public List<(HeartBeatService Service, bool Restart)> HeartBeats { get; } = new();

    public int InitCount { get; private set; }

    public bool Disconnected { get; private set; }

    /// <summary>
    /// Lets a test see whether the code under test has subscribed to, or unsubscribed from, the
    /// state event, which outside code cannot read directly.
    /// </summary>
    public bool HasStateHandler => NetWorkStateChangedEvent != null;

    private bool _handshakeDone;

    public void InitClient(string host, int port, Action onConnected)
    {
        InitCount++;
        onConnected();
    }

    public void Connect(JsonObject? user, Action<JsonObject> onHandshake)
    {
        // Set before the callback, so a request sent from inside the handshake handler is already
        // accepted.
        _handshakeDone = true;
        onHandshake(new JsonObject { ["code"] = 200 });
    }

    public void Request(string route, JsonObject body, Action<JsonObject> onReply)
    {
        // A request made before the handshake or after a disconnect is dropped silently: it is not
        // recorded and its reply callback never runs.
        if (_handshakeDone && !Disconnected)
        {
            Requests.Add((route, body, onReply));
        }
    }

    public void On(string eventName, Action<JsonObject> handler)
    {
        if (eventName == "onProtocol")
        {
            PushHandler = handler;
        }
    }

    public void Disconnect()
    {
        // The flag is set before the report, so a state handler already sees the client as
        // disconnected.
        Disconnected = true;
        Report(NetWorkState.DISCONNECTED);
    }

    public void SetHeartBeatService(HeartBeatService service, bool restart) => HeartBeats.Add((service, restart));

    public IPEndPoint? LocalEndPoint => null;

    public void Report(NetWorkState state) => NetWorkStateChangedEvent?.Invoke(state);
}
