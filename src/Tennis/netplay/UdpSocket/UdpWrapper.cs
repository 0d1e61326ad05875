using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Net.Udp;
using Tennis;
using Protocol;

namespace UdpSocket;

/// <summary>Owns the socket and one receive queue per registered peer config.</summary>
public sealed class UdpWrapper
{
    // Large enough for any UDP payload, so no datagram is ever cut short.
    private const int ReceiveBufferSize = 65536;

    private readonly IUdpNetwork _network;
    private readonly byte[] _buffer = new byte[ReceiveBufferSize];

    /// <summary>Registered configs in registration order, each with its own queue.</summary>
    private readonly List<KeyValuePair<UdpConnectionConfig, Queue<Package>>> recvBuffer = new();

    public IUdpSocket udpClient = null!;

    /// <summary>The sender of the datagram last received.</summary>
    public IPEndPoint anyIP = new(IPAddress.Any, 0);

    public UdpWrapper(IUdpNetwork network) => _network = network;

    public UdpWrapperCounters Counters { get; } = new();

    /// <summary>Number of registered configs (for leak checks).</summary>
    public int ConnectionCount => recvBuffer.Count;

    /// <summary>Binds a new socket to an ephemeral port on all IPv4 interfaces.</summary>
    public void Init() => Init(_network.Open());

    /// <summary>Takes a socket bound elsewhere.</summary>
    public void Init(IUdpSocket socket)
    {
        udpClient = socket;
        recvBuffer.Clear();
    }

    public IUdpSocket GetUdpClient() => udpClient;

    public void AddConnection(UdpConnectionConfig cfg)
    {
        if (IndexOf(cfg) < 0)
        {
            recvBuffer.Add(new(cfg, new Queue<Package>()));
        }
    }

    /// <summary>Unregisters the config and drops whatever its queue still holds.</summary>
    public void RemoveConnection(UdpConnectionConfig cfg)
    {
        int i = IndexOf(cfg);
        if (i >= 0)
        {
            recvBuffer.RemoveAt(i);
        }
    }

    /// <summary>Reads every waiting datagram and queues each package for every peer it belongs to.</summary>
    public void RecvLoop()
    {
        while (true)
        {
            int n;
            try
            {
                // Not Available > 0: on Linux an empty datagram at the head reads as 0 bytes and would stall the socket for good.
                if (!udpClient.HasDatagram)
                {
                    return;
                }
                n = udpClient.Receive(_buffer, out anyIP);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                Counters.ReceiveErrors++;
                Log.Warning(ex.Message);
                return;
            }
            Take(_buffer.AsSpan(0, n), anyIP);
        }
    }

    /// <summary>Accounts for one received datagram and queues its package for every peer it belongs to.</summary>
    /// <remarks>Also for a datagram the match room read from the socket while punching that was not its own.
    /// What is not a package is only counted: a log line each would flood the log at every game start.</remarks>
    public void Take(ReadOnlySpan<byte> datagram, IPEndPoint from)
    {
        int n = datagram.Length;
        Counters.DatagramsReceived++;
        Counters.BytesReceived += n;
        if (n == 0)
        {
            Counters.DatagramsEmpty++;
            return;
        }
        if (IsHolePunch(datagram))
        {
            Counters.DatagramsHolePunch++;
            return;
        }
        MessageCodecResult<Package> parsed = MessageCodec.Parse<Package>(datagram);
        if (parsed.Value is not { } pack)
        {
            Counters.DatagramsInvalid++;
            return;
        }
        anyIP = from;
        bool matched = false;
        foreach (KeyValuePair<UdpConnectionConfig, Queue<Package>> entry in recvBuffer)
        {
            if (entry.Key.IsSame(anyIP, pack))
            {
                entry.Value.Enqueue(pack);
                matched = true;
            }
        }
        if (!matched)
        {
            Counters.DatagramsUnknownSender++;
        }
    }

    /// <summary>The match room's punching words, "syn" and "ack" in ASCII.</summary>
    public static bool IsHolePunch(ReadOnlySpan<byte> datagram) =>
        datagram.SequenceEqual("syn"u8) || datagram.SequenceEqual("ack"u8);

    /// <summary>The next package queued for this config, or null.</summary>
    public Package? RecvPakcage(UdpConnectionConfig cfg)
    {
        int i = IndexOf(cfg);
        if (i < 0)
        {
            return null;
        }
        return recvBuffer[i].Value.TryDequeue(out Package? pack) ? pack : null;
    }

    /// <summary>Sends one datagram to the config's endpoint; false (logged) when the socket throws.</summary>
    public bool SendBinary(UdpConnectionConfig cfg, byte[] bytes) => Send(bytes, cfg.IP, cfg.port);

    /// <summary>Sends one datagram; false (logged) when the socket throws.</summary>
    public bool Send(byte[] bytes, string ip, int port)
    {
        try
        {
            udpClient.Send(bytes, ip, port);
            Counters.DatagramsSent++;
            Counters.BytesSent += bytes.Length;
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or ArgumentException)
        {
            Counters.SendErrors++;
            Log.Warning(ex.Message);
            return false;
        }
    }

    private int IndexOf(UdpConnectionConfig cfg)
    {
        for (int i = 0; i < recvBuffer.Count; i++)
        {
            if (ReferenceEquals(recvBuffer[i].Key, cfg))
            {
                return i;
            }
        }
        return -1;
    }
}
