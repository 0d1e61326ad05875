using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;

namespace GameServer;

/// <summary>Handles a request or notify (request id 0); answers through <see cref="PomeloServerSession.Respond"/>.</summary>
public delegate void PomeloRequestHandler(PomeloServerSession session, uint requestId, string route, JsonObject body);

/// <summary>
/// The protocol side of the local server: accepts connections on a loopback port and reads them with asynchronous
/// I/O, so an idle connection holds no thread. A connection that has not finished its handshake within the
/// handshake limit, or whose client has been silent for more than twice the heartbeat interval, is closed.
/// </summary>
public sealed class PomeloServer : IDisposable
{
    // How often the deadlines are checked; a connection outlives its limit by at most this much.
    private static readonly TimeSpan SweepPeriod = TimeSpan.FromMilliseconds(100);

    private readonly TcpListener _listener;
    private readonly List<PomeloServerSession> _sessions = new();
    private readonly PomeloRequestHandler _handler;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Timer? _sweep;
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

    /// <summary>Longest time from accepting a connection to its handshake ack.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>When set, no heartbeat is sent to clients any more: neither the first after the ack nor answers.</summary>
    public bool SilentHeartbeat { get; set; }

    public PomeloRouteDictionary Dictionary { get; }

    /// <summary>The port actually bound (useful when 0 asked for any free port).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Raised on a pool thread whenever a connection closes.</summary>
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

    /// <summary>Milliseconds on the server's clock, which the session deadlines are kept in.</summary>
    internal long NowMs => _clock.ElapsedMilliseconds;

    public void Start()
    {
        _listener.Start();
        _sweep = new Timer(_ => Sweep(), null, SweepPeriod, SweepPeriod);
        _ = AcceptLoop();
    }

    public void Dispose()
    {
        _stopped = true;
        _sweep?.Dispose();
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

    private async System.Threading.Tasks.Task AcceptLoop()
    {
        while (!_stopped)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                if (_stopped)
                {
                    return;
                }
                // A connection that failed while it was being accepted; the listener itself goes on.
                continue;
            }
            socket.NoDelay = true;
            // Writes stay synchronous; a client that stops reading holds a writer at most this long.
            socket.SendTimeout = 5000;
            var session = new PomeloServerSession(this, socket, Interlocked.Increment(ref _nextSessionId), NowMs + (long)HandshakeTimeout.TotalMilliseconds);
            lock (_sessions)
            {
                _sessions.Add(session);
            }
            _ = session.Run();
        }
    }

    private void Sweep()
    {
        long now = NowMs;
        foreach (PomeloServerSession s in Sessions)
        {
            s.CloseIfPastDeadline(now);
        }
    }
}
