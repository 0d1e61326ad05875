/*
 * Receives datagrams on one loopback socket and either hands them to the rendezvous callback or
 * forwards them to the endpoint that the relay callback names. The receive thread runs Take, which
 * tries TryRendezvous first and Forward second. Without faults Forward sends at once; with faults
 * it may drop the datagram or queue it with a due time for the send thread. The queue, the fault
 * settings and the random generator are shared under _queueLock. A third thread drains the sink
 * socket. The constructor starts all three threads, and Dispose ends them by setting _stopped
 * before it closes the sockets.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Google.Protobuf;
using Tennis;

namespace GameServer;

/// <summary>
/// The UDP side of the local server: takes the rendezvous datagrams and relays lockstep traffic between the two
/// endpoints registered in one room. Everything else that arrives is counted and dropped.
/// </summary>
public sealed class RendezvousService : IDisposable
{
    private readonly UdpClient _socket;
    private readonly UdpClient _sink;
    private readonly Func<string, IPEndPoint, CRendezvous, bool> _onRendezvous;
    private readonly Func<IPEndPoint, IPEndPoint?> _relayTarget;
    private readonly Thread _receiveThread;
    private readonly Thread _sendThread;
    private readonly object _queueLock = new();
    /// <summary>
    /// Kept unsorted and guarded by _queueLock. The due time is in milliseconds of _clock; order
    /// numbers the entries as they are added and settles equal due times.
    /// </summary>
    private readonly List<(long due, long order, byte[] data, IPEndPoint to)> _queue = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// Random is not safe for use from several threads, so it is drawn from and replaced under
    /// _queueLock.
    /// </summary>
    private Random _faultRandom;
    private RelayFaults _faults = new();
    private long _order;
    /// <summary>
    /// Set by the thread that calls Dispose and read by the three loops, hence volatile.
    /// </summary>
    private volatile bool _stopped;
    private int _relayed, _dropped, _rendezvous, _faultLost;

    /// <param name="onRendezvous">Takes a parsed rendezvous record with its source; true when the token counted.</param>
    /// <param name="relayTarget">The endpoint a datagram from the given source goes to; null when it has none.</param>
    public RendezvousService(int port, Func<string, IPEndPoint, CRendezvous, bool> onRendezvous, Func<IPEndPoint, IPEndPoint?> relayTarget)
    {
        // Callbacks and sockets must be in place before the threads start, since a datagram may
        // arrive at once.
        _onRendezvous = onRendezvous;
        _relayTarget = relayTarget;
        _socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
        // Port 0 lets the system pick a free port; SinkPort reads back which one it was.
        _sink = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        IgnoreConnectionResets(_socket);
        IgnoreConnectionResets(_sink);
        _faultRandom = new Random(1);
        _receiveThread = new Thread(ReceiveLoop) { IsBackground = true, Name = "GameServerUdp" };
        _sendThread = new Thread(SendLoop) { IsBackground = true, Name = "GameServerRelay" };
        _receiveThread.Start();
        _sendThread.Start();
        var sinkThread = new Thread(SinkLoop) { IsBackground = true, Name = "GameServerSink" };
        sinkThread.Start();
    }

    public int Port => ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;

    /// <summary>A port that swallows every datagram: announced as both endpoints when the relay is forced.</summary>
    public int SinkPort => ((IPEndPoint)_sink.Client.LocalEndPoint!).Port;

    /// <summary>
    /// Counts successful sends, not arrivals: a datagram that the faults duplicate adds two.
    /// </summary>
    public int Relayed => Volatile.Read(ref _relayed);

    /// <summary>Datagrams that were neither a counted rendezvous nor relayable.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Rendezvous datagrams that counted.</summary>
    public int RendezvousCount => Volatile.Read(ref _rendezvous);

    /// <summary>Forwarded datagrams lost on purpose by the fault settings.</summary>
    public int FaultLost => Volatile.Read(ref _faultLost);

    public RelayFaults Faults
    {
        get => _faults;
        set
        {
            // Settings and generator change together, so Forward cannot pair new rates with the
            // old sequence. Assigning settings with the same seed again restarts the sequence;
            // changing a property of the current object does not.
            lock (_queueLock)
            {
                _faults = value;
                _faultRandom = new Random(value.Seed);
            }
        }
    }

    public void Dispose()
    {
        // Must come before the sockets close: the blocked receives then fail, and their loops
        // return only if they see this flag set.
        _stopped = true;
        _socket.Dispose();
        _sink.Dispose();
        lock (_queueLock)
        {
            // Wakes the send thread, which could otherwise sleep out its wait of up to 100 ms.
            Monitor.PulseAll(_queueLock);
        }
    }

    private static void IgnoreConnectionResets(UdpClient client)
    {
        if (OperatingSystem.IsWindows())
        {
            // Without this a closed peer port makes the next receive throw.
            const int SioUdpConnReset = -1744830452;
            client.Client.IOControl(SioUdpConnReset, new byte[] { 0 }, null);
        }
    }

    private void ReceiveLoop()
    {
        while (!_stopped)
        {
            UdpReceiveResult got;
            try
            {
                got = _socket.ReceiveAsync().GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                if (_stopped)
                {
                    return;
                }
                // A socket error while running costs one pass, not the thread.
                continue;
            }
            Take(got.Buffer, got.RemoteEndPoint);
        }
    }

    private void Take(byte[] data, IPEndPoint from)
    {
        // Tried before the relay lookup because a client that is only now registering may have no
        // relay target yet.
        if (TryRendezvous(data, from))
        {
            return;
        }
        IPEndPoint? to = _relayTarget(from);
        if (to == null)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }
        Forward(data, to);
    }

    private bool TryRendezvous(byte[] data, IPEndPoint from)
    {
        Message message;
        try
        {
            // Relayed traffic need not be a Message, so a parse failure is no error; false sends
            // the datagram on to the relay lookup.
            message = Message.Parser.ParseFrom(data);
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
        // Parsing alone proves little: an empty datagram, for one, parses as a default Message.
        // Type, record and token must be there too.
        if (message.MessageType != MessageType.CRendezvous || message.CRendezvous == null || message.CRendezvous.Token.Length == 0)
        {
            return false;
        }
        if (!_onRendezvous(message.CRendezvous.Token, from, message.CRendezvous))
        {
            // A token of no open room: not ours to relay either.
            Interlocked.Increment(ref _dropped);
            // True means the datagram is used up, whether or not the token counted, so Take does
            // not relay it.
            return true;
        }
        Interlocked.Increment(ref _rendezvous);
        return true;
    }

    private void Forward(byte[] data, IPEndPoint to)
    {
        lock (_queueLock)
        {
            RelayFaults f = _faults;
            if (!f.Any)
            {
                // Sent directly on the receive thread. Entries queued before the faults were
                // switched off still leave at their own due times.
                Send(data, to);
                return;
            }
            // NextDouble stays below 1, so a rate of 1 loses every datagram; at 0 no number is
            // drawn.
            if (f.LossRate > 0 && _faultRandom.NextDouble() < f.LossRate)
            {
                Interlocked.Increment(ref _faultLost);
                return;
            }
            long due = _clock.ElapsedMilliseconds + f.DelayMs;
            if (f.ReorderRate > 0 && _faultRandom.NextDouble() < f.ReorderRate)
            {
                // With DelayMs 50 and a hold of 30, a datagram held at clock 1000 is due at 1080,
                // and one arriving at 1010 without a hold is due at 1060 and overtakes it.
                due += f.ReorderHoldMs;
            }
            _queue.Add((due, _order++, data, to));
            if (f.DuplicateRate > 0 && _faultRandom.NextDouble() < f.DuplicateRate)
            {
                // The copy leaves 1 ms later under its own order number. Both entries share one
                // array, which nothing here changes.
                _queue.Add((due + 1, _order++, data, to));
            }
            Monitor.PulseAll(_queueLock);
        }
    }

    private void SendLoop()
    {
        var ready = new List<(long due, long order, byte[] data, IPEndPoint to)>();
        while (!_stopped)
        {
            lock (_queueLock)
            {
                long now = _clock.ElapsedMilliseconds;
                long next = long.MaxValue;
                // Walked from the end so that RemoveAt does not shift entries still to be visited.
                for (int i = _queue.Count - 1; i >= 0; i--)
                {
                    if (_queue[i].due <= now)
                    {
                        ready.Add(_queue[i]);
                        _queue.RemoveAt(i);
                    }
                    else
                    {
                        next = Math.Min(next, _queue[i].due);
                    }
                }
                if (ready.Count == 0)
                {
                    // Wait gives up the lock while sleeping, so Forward can add entries and wake
                    // it. An entry due in 7 ms waits 7, one due in 400 waits 100, and an empty
                    // queue waits 100; the clamp also keeps the cast to int in range.
                    Monitor.Wait(_queueLock, next == long.MaxValue ? 100 : (int)Math.Clamp(next - now, 1, 100));
                    continue;
                }
            }
            // The backward scan collected entries in reverse, and List.Sort does not keep equal
            // items in place, so order is compared as well.
            ready.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
            foreach (var item in ready)
            {
                // Sent outside the lock, so a slow send does not hold up Forward.
                Send(item.data, item.to);
            }
            ready.Clear();
        }
    }

    private void Send(byte[] data, IPEndPoint to)
    {
        try
        {
            _socket.Send(data, data.Length, to);
            Interlocked.Increment(ref _relayed);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // The datagram is lost, as UDP allows, and not counted; catching here keeps the
            // calling thread alive.
            Log.Warning("GameServer: relay send failed: " + ex.Message);
        }
    }

    private void SinkLoop()
    {
        while (!_stopped)
        {
            try
            {
                _sink.ReceiveAsync().GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                if (_stopped)
                {
                    return;
                }
            }
        }
    }
}
