/*
 * Runs one client connection from opening the socket to its single close. InitClient connects on
 * the caller's thread and then starts a receive thread, which runs the connected callback before
 * it reads. Connect sends the handshake; an accepted reply stores the route dictionary and
 * heartbeat period, sends the acknowledgement, starts the heartbeat and only then lets Request
 * through. The receive thread cuts incoming bytes into packages and hands them to Process, which
 * matches responses to requests by id and pushes to handlers by event name. Send failures,
 * timeouts, kicks, unreadable data and Disconnect meet in CloseInternal, where the first caller
 * decides the reported state.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Net.PomeloClient;

/// <summary>
/// One connection to a game server: handshake, heartbeat, requests with replies and pushes by event name.
/// A client is used for one connection only; reconnecting means creating a new one.
/// </summary>
public sealed class PomeloClient : IPomeloClient, IPomeloLink
{
    /// <summary>Handshake reply code of an accepted handshake.</summary>
    public const int CodeOk = 200;

    /// <summary>Handshake reply code of a server-side failure.</summary>
    public const int CodeFail = 500;

    /// <summary>Handshake reply code for a client the server considers too old.</summary>
    public const int CodeOldClient = 501;

    /// <summary>
    /// Bytes taken by one Receive, 65536 at most. It does not limit a package, which may span many
    /// reads; MaxBodyLength is the limit handed to the reader.
    /// </summary>
    private const int ReceiveBufferBytes = 64 * 1024;

    private readonly object _sendLock = new();
    /// <summary>
    /// Guards only the _heartbeat reference. The services' start, stop and resetTimeout are called
    /// after it is released.
    /// </summary>
    private readonly object _heartbeatLock = new();
    /// <summary>
    /// Requests waiting for a response, by request id. An entry leaves when its response arrives,
    /// when its send fails or when the connection closes.
    /// </summary>
    private readonly ConcurrentDictionary<uint, Action<JsonObject>> _callbacks = new();
    private readonly ConcurrentDictionary<string, Action<JsonObject>> _handlers = new(StringComparer.Ordinal);
    private Socket? _socket;
    /// <summary>
    /// Goes from 0 to 1 at the first InitClient and never back, so a failed attempt uses the client
    /// up too.
    /// </summary>
    private int _initialised;
    /// <summary>
    /// Goes from 0 to 1 once, in CloseInternal. Other threads poll it through IsClosed to stop
    /// sending and receiving.
    /// </summary>
    private int _closed;
    /// <summary>
    /// The gate for Request and incoming data. It is set after the dictionary and heartbeat period
    /// are stored, so a thread that sees true also sees those values.
    /// </summary>
    private volatile bool _handshakeDone;
    private volatile PomeloRouteDictionary _dictionary = PomeloRouteDictionary.Empty;
    private Action<JsonObject>? _onHandshake;
    private HeartBeatService? _heartbeat;
    private int _heartbeatSeconds;
    private int _lastRequestId;
    private Timer? _handshakeTimer;

    /// <summary>Raised with every state change, on the thread that causes it.</summary>
    public event Action<NetWorkState>? NetWorkStateChangedEvent;

    /// <summary>Longest wait for the TCP connection to open.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>Longest wait from sending the handshake to its reply; past it the connection closes as timed out.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>
    /// Longest pause in the middle of a package; past it the connection closes as timed out. Bounds a body that
    /// stalls half-way even when the handshake asked for no heartbeat.
    /// </summary>
    public TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest package body accepted from the server.</summary>
    public int MaxBodyLength { get; set; } = PomeloPackage.MaxBodyLength;

    /// <summary>Client type sent in the handshake.</summary>
    public string ClientType { get; set; } = "dotnet-tcp";

    /// <summary>Client version sent in the handshake.</summary>
    public string ClientVersion { get; set; } = "1.0.0";

    /// <summary>True from a processed handshake reply until the connection closes.</summary>
    public bool IsHandshakeDone => _handshakeDone;

    /// <summary>True once the connection has closed or failed.</summary>
    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>The handshake's heartbeat interval in seconds; 0 before the handshake.</summary>
    public int HeartbeatSeconds => Volatile.Read(ref _heartbeatSeconds);

    /// <summary>The installed heartbeat service, if any.</summary>
    public HeartBeatService? HeartBeat
    {
        get
        {
            lock (_heartbeatLock)
            {
                return _heartbeat;
            }
        }
    }

    /// <inheritdoc/>
    public IPEndPoint? LocalEndPoint
    {
        get
        {
            try
            {
                // Reads the field once, so the null test, the Connected test and the address come
                // from the same socket even while another thread closes the client.
                if (Volatile.Read(ref _socket) is { Connected: true } s && s.LocalEndPoint is IPEndPoint ep)
                {
                    return ep.Address.IsIPv4MappedToIPv6 ? new IPEndPoint(ep.Address.MapToIPv4(), ep.Port) : ep;
                }
            }
            catch (ObjectDisposedException)
            {
            }
            return null;
        }
    }

    /// <inheritdoc/>
    public void InitClient(string host, int port, Action onConnected)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(onConnected);
        if (Interlocked.Exchange(ref _initialised, 1) != 0)
        {
            throw new InvalidOperationException("a client connects once; create a new client to reconnect");
        }
        Report(NetWorkState.CONNECTING);
        Socket? socket = null;
        try
        {
            // One time budget covers name lookup and connecting together: with 8 seconds, a lookup
            // that takes 3 leaves 5 for the socket.
            using var cts = new CancellationTokenSource(ConnectTimeout);
            IPAddress[] addresses = IPAddress.TryParse(host, out IPAddress? literal)
                ? new[] { literal }
                : Dns.GetHostAddressesAsync(host, cts.Token).GetAwaiter().GetResult();
            if (addresses.Length == 0)
            {
                throw new SocketException((int)SocketError.HostNotFound);
            }
            // NoDelay sends small frames at once instead of gathering them. A blocked write fails
            // after 5000 ms with a SocketException, which Send turns into a disconnect.
            socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, SendTimeout = 5000 };
            socket.ConnectAsync(addresses, port, cts.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            socket?.Dispose();
            Log.Warning("Pomelo: connecting to " + host + ":" + port + " timed out");
            CloseInternal(NetWorkState.TIMEOUT);
            return;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or NotSupportedException)
        {
            socket?.Dispose();
            Log.Warning("Pomelo: connecting to " + host + ":" + port + " failed: " + ex.Message);
            CloseInternal(NetWorkState.ERROR);
            return;
        }
        // Published before the closed check. A Disconnect that came earlier found no socket to
        // dispose and leaves that to the check; a later one finds it here.
        Volatile.Write(ref _socket, socket);
        if (IsClosed)
        {
            // Disconnect was called while the connection was opening.
            socket.Dispose();
            // Nothing is reported here, because the CloseInternal call that set the flag reports
            // its own state.
            return;
        }
        // Reported before the thread starts, so state handlers have finished with CONNECTED before
        // onConnected runs.
        Report(NetWorkState.CONNECTED);
        var thread = new Thread(() => ReceiveLoop(socket, onConnected))
        {
            IsBackground = true,
            Name = "PomeloReceive",
        };
        thread.Start();
    }

    /// <inheritdoc/>
    public void Connect(JsonObject? user, Action<JsonObject> onHandshake)
    {
        ArgumentNullException.ThrowIfNull(onHandshake);
        // Stored before the handshake is sent, because the reply is handled on the receiving
        // thread and may arrive before this method returns.
        _onHandshake = onHandshake;
        var handshake = new JsonObject
        {
            ["sys"] = new JsonObject { ["type"] = ClientType, ["version"] = ClientVersion },
            ["user"] = user ?? new JsonObject(),
        };
        // Created unarmed and put in the field first, so a close can find and dispose it. It is
        // armed before the send, so the wait covers the sending as well. A repeated call disposes
        // the earlier timer.
        var timer = new Timer(_ => OnHandshakeTimeout());
        Interlocked.Exchange(ref _handshakeTimer, timer)?.Dispose();
        timer.Change(HandshakeTimeout, Timeout.InfiniteTimeSpan);
        Send(PomeloPackageType.Handshake, Encoding.UTF8.GetBytes(handshake.ToJsonString()));
    }

    /// <summary>
    /// Runs on a timer thread. Disposing a timer does not recall a callback already queued, so the
    /// state is checked again before closing.
    /// </summary>
    private void OnHandshakeTimeout()
    {
        if (_handshakeDone || IsClosed)
        {
            return;
        }
        Log.Warning("Pomelo: no handshake reply within " + HandshakeTimeout.TotalSeconds + " s, disconnecting");
        CloseInternal(NetWorkState.TIMEOUT);
    }

    /// <summary>
    /// The exchange hands the timer to one caller only, so a handshake reply and a close at the
    /// same moment do not both dispose it.
    /// </summary>
    private void StopHandshakeTimer() => Interlocked.Exchange(ref _handshakeTimer, null)?.Dispose();

    /// <inheritdoc/>
    public void Request(string route, JsonObject body, Action<JsonObject> onReply)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(onReply);
        if (!_handshakeDone || IsClosed)
        {
            return;
        }
        // The signed counter is read as unsigned: after 2147483647 comes 2147483648, and after
        // 4294967295 comes 0, which is skipped so that the next id is 1.
        uint id = unchecked((uint)Interlocked.Increment(ref _lastRequestId));
        if (id == 0)
        {
            id = unchecked((uint)Interlocked.Increment(ref _lastRequestId));
        }
        byte[] bodyBytes = Encoding.UTF8.GetBytes(body.ToJsonString());
        var message = new PomeloMessage(PomeloMessageKind.Request, id, route, bodyBytes);
        // Registered before sending, since the response can arrive on the receiving thread before
        // Send returns. If a close has already emptied the table, Send returns false and the entry
        // is removed again below.
        _callbacks[id] = onReply;
        if (!Send(PomeloPackageType.Data, message.Encode(_dictionary)))
        {
            _callbacks.TryRemove(id, out _);
        }
    }

    /// <inheritdoc/>
    public void On(string eventName, Action<JsonObject> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[eventName] = handler;
    }

    /// <inheritdoc/>
    public void Disconnect() => CloseInternal(NetWorkState.DISCONNECTED);

    /// <inheritdoc/>
    public void SendHeartBeat() => Send(PomeloPackageType.Heartbeat, ReadOnlySpan<byte>.Empty);

    /// <inheritdoc/>
    public void SetHeartBeatService(HeartBeatService service, bool restart)
    {
        ArgumentNullException.ThrowIfNull(service);
        // A service offered before the socket is open or after closing is dropped, so install a
        // custom one from onConnected or later.
        if (Volatile.Read(ref _socket) == null || IsClosed)
        {
            return;
        }
        HeartBeatService? old;
        lock (_heartbeatLock)
        {
            old = _heartbeat;
            _heartbeat = service;
        }
        // Stopped after the swap and outside the lock, so the service's own code never runs while
        // the lock is held.
        old?.stop();
        // Before the handshake the service is only stored, and ProcessHandshake starts it once the
        // period is known. Without restart after the handshake, it is neither initialised nor
        // started here.
        if (restart && _handshakeDone)
        {
            StartHeartBeat(service);
        }
    }

    /// <summary>
    /// Passes the negotiated period on. With 0 seconds the service is initialised but not started,
    /// so no heartbeats are sent and silence between packages closes nothing.
    /// </summary>
    private void StartHeartBeat(HeartBeatService service)
    {
        int seconds = HeartbeatSeconds;
        service.init(seconds, this);
        if (seconds >= 1)
        {
            service.start();
        }
    }

    /// <summary>
    /// Returns false when there is no open connection or the write fails. A failed write also
    /// closes the client, so state handlers may run on the sender's thread before this returns.
    /// </summary>
    private bool Send(PomeloPackageType type, ReadOnlySpan<byte> body)
    {
        Socket? socket = Volatile.Read(ref _socket);
        if (socket == null || IsClosed)
        {
            return false;
        }
        byte[] frame = PomeloPackage.Encode(type, body);
        try
        {
            // Writes come from the main thread, heartbeat timers and the receiving thread; one at a time keeps frames whole.
            lock (_sendLock)
            {
                int sent = 0;
                while (sent < frame.Length)
                {
                    // Send may accept fewer bytes than offered: if 6 of 10 are taken, the next
                    // round offers the remaining 4 from offset 6.
                    sent += socket.Send(frame, sent, frame.Length - sent, SocketFlags.None);
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // Closing disposes the socket under a running send; that exception is expected and
            // needs neither a warning nor a second close.
            if (!IsClosed)
            {
                Log.Warning("Pomelo: send failed: " + ex.Message);
                CloseInternal(NetWorkState.DISCONNECTED);
            }
            return false;
        }
    }

    /// <summary>
    /// Body of the receiving thread. Callbacks run here between reads, so a slow one delays later
    /// packages and heartbeat resets, and one that waits for another reply blocks the thread that
    /// would deliver it.
    /// </summary>
    private void ReceiveLoop(Socket socket, Action onConnected)
    {
        Invoke(onConnected, "on-connected");
        var buffer = new byte[ReceiveBufferBytes];
        var reader = new PomeloPackageReader(MaxBodyLength);
        var packages = new List<PomeloPackage>();
        NetWorkState end = NetWorkState.DISCONNECTED;
        while (!IsClosed)
        {
            int n;
            try
            {
                // Polls only while a package is incomplete; between packages Receive waits without
                // limit and silence is the heartbeat's concern. The limit applies to each pause,
                // not to the whole package, because arriving bytes start a new wait.
                if (reader.HasPartialPackage && !socket.Poll(StallTimeout, SelectMode.SelectRead))
                {
                    Log.Warning("Pomelo: a package from the server stalled for " + StallTimeout.TotalSeconds + " s, disconnecting");
                    end = NetWorkState.TIMEOUT;
                    break;
                }
                n = socket.Receive(buffer);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                break;
            }
            // Zero bytes means the server has finished sending, so the loop ends with
            // DISCONNECTED.
            if (n == 0)
            {
                break;
            }
            try
            {
                reader.Feed(buffer.AsSpan(0, n), packages);
                foreach (PomeloPackage package in packages)
                {
                    // A kick or a callback may close the client in the middle of a batch; the
                    // packages left in it are dropped.
                    if (IsClosed)
                    {
                        break;
                    }
                    Process(package);
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever the server sends, this thread must survive it: a frame it cannot read ends the connection.
                Log.Warning("Pomelo: malformed data from the server, closing: " + ex.Message);
                break;
            }
            packages.Clear();
        }
        // Does nothing if the client is already closed, for example when Disconnect's disposal of
        // the socket ended the wait.
        CloseInternal(end);
    }

    /// <summary>
    /// Runs on the receiving thread. A PomeloFormatException thrown from here or below is caught in
    /// ReceiveLoop and ends the connection.
    /// </summary>
    private void Process(PomeloPackage package)
    {
        switch (package.Type)
        {
            case PomeloPackageType.Handshake:
                ProcessHandshake(package.Body);
                break;
            case PomeloPackageType.Heartbeat:
                HeartBeat?.resetTimeout();
                break;
            case PomeloPackageType.Data:
                ProcessData(package.Body);
                break;
            case PomeloPackageType.Kick:
                Log.Warning("Pomelo: kicked by the server: " + DescribeKick(package.Body));
                CloseInternal(NetWorkState.DISCONNECTED);
                break;
            default:
                throw new PomeloFormatException("unexpected " + package.Type + " package from the server");
        }
    }

    /// <summary>
    /// Checks the whole reply before storing any of it. A reply with code 200, heartbeat 3 and a
    /// dict entry of 1 gives a 3-second period and one route with code 1. On a refusal onHandshake
    /// is not called; the caller learns of it from the ERROR state.
    /// </summary>
    private void ProcessHandshake(byte[] body)
    {
        if (_handshakeDone)
        {
            throw new PomeloFormatException("second handshake reply");
        }
        JsonObject reply = PomeloJson.ParseObject(body, "handshake reply");
        // A missing code becomes -1 and counts as refused.
        int code = ReadInt(reply, "code", -1);
        if (code != CodeOk)
        {
            string why = code == CodeOldClient ? " (client version too old)" : "";
            Log.Warning("Pomelo: handshake refused with code " + code + why);
            CloseInternal(NetWorkState.ERROR);
            return;
        }
        int heartbeat = 0;
        var dictionary = new PomeloRouteDictionary();
        if (reply["sys"] is JsonObject sys)
        {
            heartbeat = ReadInt(sys, "heartbeat", 0);
            if (heartbeat < 0)
            {
                throw new PomeloFormatException("negative heartbeat interval " + heartbeat);
            }
            if (sys["dict"] is JsonObject dict)
            {
                foreach (KeyValuePair<string, JsonNode?> entry in dict)
                {
                    // A null entry becomes -1 and fails the range test below; 65535 is the highest
                    // code accepted.
                    int routeCode = ReadInt(dict, entry.Key, -1);
                    if (routeCode < 0 || routeCode > ushort.MaxValue)
                    {
                        throw new PomeloFormatException("route code of " + entry.Key + " is not a number from 0 to 65535");
                    }
                    dictionary.Add(entry.Key, (ushort)routeCode);
                }
            }
        }
        StopHandshakeTimer();
        Volatile.Write(ref _heartbeatSeconds, heartbeat);
        _dictionary = dictionary;
        // Sent while Request is still shut, so no request can go out ahead of the acknowledgement.
        if (!Send(PomeloPackageType.HandshakeAck, ReadOnlySpan<byte>.Empty))
        {
            return;
        }
        HeartBeatService service;
        lock (_heartbeatLock)
        {
            // Keeps a service installed before the handshake and creates the default one only if
            // there is none.
            service = _heartbeat ??= new HeartBeatService();
        }
        StartHeartBeat(service);
        // Set before the callback, so that onHandshake can already send requests.
        _handshakeDone = true;
        Action<JsonObject>? onHandshake = _onHandshake;
        if (onHandshake != null)
        {
            Invoke(() => onHandshake(reply), "on-handshake");
        }
    }

    private void ProcessData(byte[] body)
    {
        if (!_handshakeDone)
        {
            throw new PomeloFormatException("data package before the handshake");
        }
        // Data counts as a sign of life too, so a busy server is not taken for silent between
        // heartbeats.
        HeartBeat?.resetTimeout();
        PomeloMessage message = PomeloMessage.Decode(body, _dictionary);
        JsonObject json = message.Body.Length == 0 ? new JsonObject() : PomeloJson.ParseObject(message.Body, "message body");
        switch (message.Kind)
        {
            case PomeloMessageKind.Response:
                // Removing the entry while looking it up makes a reply run once at most; a second
                // response with the same id only logs the warning.
                if (_callbacks.TryRemove(message.Id, out Action<JsonObject>? reply))
                {
                    Invoke(() => reply(json), "on-reply");
                }
                else
                {
                    Log.Warning("Pomelo: response to unknown request id " + message.Id);
                }
                break;
            case PomeloMessageKind.Push:
                // A push without a registered handler is dropped without a log entry.
                if (_handlers.TryGetValue(message.Route, out Action<JsonObject>? handler))
                {
                    Invoke(() => handler(json), "push handler");
                }
                break;
            default:
                throw new PomeloFormatException("the server sent a " + message.Kind);
        }
    }

    /// <summary>
    /// Closes the client once, on whichever thread gets here first; later calls return at once, so
    /// one final state is reported. After a stall, for example, TIMEOUT stands even if Disconnect
    /// follows.
    /// </summary>
    private void CloseInternal(NetWorkState state)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }
        _handshakeDone = false;
        StopHandshakeTimer();
        HeartBeatService? heartbeat;
        lock (_heartbeatLock)
        {
            heartbeat = _heartbeat;
        }
        heartbeat?.stop();
        Socket? socket = Volatile.Read(ref _socket);
        if (socket != null)
        {
            try
            {
                // Shutdown throws if the peer is already gone, which does not matter here. The
                // Dispose after it also ends a Receive still waiting on the receiving thread.
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
            }
            socket.Dispose();
        }
        // Waiting requests are forgotten without calling onReply. The closed flag is already set,
        // so a request registered after this fails to send and removes itself.
        _callbacks.Clear();
        Report(state);
    }

    private void Report(NetWorkState state)
    {
        // The local copy keeps the handler from turning null between test and call if a subscriber
        // leaves meanwhile.
        Action<NetWorkState>? handler = NetWorkStateChangedEvent;
        if (handler != null)
        {
            Invoke(() => handler(state), "state handler");
        }
    }

    /// <summary>
    /// Runs user code and logs what it throws, so a failing state handler cannot cut a close or a
    /// connect short either.
    /// </summary>
    private static void Invoke(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            // A faulty callback must not take the receiving thread down with it.
            Log.Error("Pomelo: " + what + " threw " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>
    /// Reads a whole number: 3 and 3.0 both give 3, while 3.5, the text "3" or a number outside the
    /// int range throws. An absent name and a JSON null both give the missing value.
    /// </summary>
    private static int ReadInt(JsonObject obj, string name, int missing)
    {
        JsonNode? node = obj[name];
        if (node == null)
        {
            return missing;
        }
        if (node is JsonValue value && value.TryGetValue(out int i))
        {
            return i;
        }
        if (node is JsonValue d && d.TryGetValue(out double x) && x == Math.Floor(x) && x >= int.MinValue && x <= int.MaxValue)
        {
            return (int)x;
        }
        throw new PomeloFormatException(name + " is not an integer");
    }

    private static string DescribeKick(byte[] body)
    {
        if (body.Length == 0)
        {
            return "no reason given";
        }
        try
        {
            return Encoding.UTF8.GetString(body);
        }
        catch (ArgumentException)
        {
            return body.Length + " bytes";
        }
    }
}
