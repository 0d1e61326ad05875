using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;

namespace GameServer;

/// <summary>Handles a request or notify (request id 0); answers through <see cref="PomeloServerSession.Respond"/>.</summary>
public delegate void PomeloRequestHandler(PomeloServerSession session, uint requestId, string route, JsonObject body);

/// <summary>The protocol side of the local server: accepts connections on a loopback port and runs one session per client.</summary>
public sealed class PomeloServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly List<PomeloServerSession> _sessions = new();
    private readonly PomeloRequestHandler _handler;
    private Thread? _acceptThread;
    private int _nextSessionId;
    private volatile bool _stopped;

    public PomeloServer(IPAddress address, int port, int heartbeatSeconds, PomeloRouteDictionary dictionary, PomeloRequestHandler handler)
    {
        _listener = new TcpListener(address, port);
        HeartbeatSeconds = heartbeatSeconds;
        Dictionary = dictionary;
        _handler = handler;
    }

    /// <summary>Heartbeat interval offered in the handshake.</summary>
    public int HeartbeatSeconds { get; set; }

    /// <summary>When set, heartbeats from clients are no longer answered.</summary>
    public bool SilentHeartbeat { get; set; }

    public PomeloRouteDictionary Dictionary { get; }

    /// <summary>The port actually bound (useful when 0 asked for any free port).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Raised on a session's thread whenever a connection closes.</summary>
    public event Action<PomeloServerSession>? SessionClosed;

    /// <summary>Sessions that are still open, oldest first.</summary>
    public IReadOnlyList<PomeloServerSession> Sessions
    {
        get
        {
            lock (_sessions)
            {
                return _sessions.ToArray();
            }
        }
    }

    public void Start()
    {
        _listener.Start();
        _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "GameServerAccept" };
        _acceptThread.Start();
    }

    public void Dispose()
    {
        _stopped = true;
        _listener.Stop();
        foreach (PomeloServerSession s in Sessions)
        {
            s.Close();
        }
    }

    internal void OnSessionClosed(PomeloServerSession session)
    {
        lock (_sessions)
        {
            _sessions.Remove(session);
        }
        SessionClosed?.Invoke(session);
    }

    internal void OnMessage(PomeloServerSession session, PomeloMessage message, JsonObject body)
    {
        switch (message.Kind)
        {
            case PomeloMessageKind.Request:
            case PomeloMessageKind.Notify:
                _handler(session, message.Id, message.Route, body);
                break;
            default:
                throw new PomeloFormatException("a client sent a " + message.Kind);
        }
    }

    private void AcceptLoop()
    {
        while (!_stopped)
        {
            Socket socket;
            try
            {
                socket = _listener.AcceptSocket();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            socket.NoDelay = true;
            var session = new PomeloServerSession(this, socket, Interlocked.Increment(ref _nextSessionId));
            lock (_sessions)
            {
                _sessions.Add(session);
            }
            var thread = new Thread(() =>
            {
                try
                {
                    session.Run();
                }
                catch (Exception ex)
                {
                    Log.Error("GameServer: connection " + session.Id + " failed: " + ex.Message);
                    session.Abort();
                }
            })
            { IsBackground = true, Name = "GameServerSession" + session.Id };
            thread.Start();
        }
    }
}
