using System.Net;
using System.Net.Sockets;

namespace Engine.Net.Udp;

/// <summary>A whole UDP network in one process: sockets on made-up endpoints joined by one lossy pipe, timed by an injected clock.</summary>
public sealed class InMemoryUdpNetwork : IUdpNetwork
{
    private readonly Dictionary<IPEndPoint, InMemoryUdpSocket> _bound = new();
    private readonly TimeProvider _clock;
    private int _nextPort = 50000;

    /// <summary>Creates a network whose datagrams travel through a pipe with these settings.</summary>
    public InMemoryUdpNetwork(TimeProvider clock, LossyPipeSettings settings)
    {
        _clock = clock;
        Pipe = new LossyPipe(settings);
    }

    /// <summary>The pipe every datagram travels through (its counters show what it did).</summary>
    public LossyPipe Pipe { get; }

    /// <summary>Datagrams that arrived at an endpoint where no socket was bound.</summary>
    public long Undeliverable { get; private set; }

    /// <summary>Binds a socket to 127.0.0.1 on the next free port.</summary>
    public IUdpSocket Open()
    {
        while (_bound.ContainsKey(new IPEndPoint(IPAddress.Loopback, _nextPort)))
        {
            _nextPort++;
        }
        return Open(new IPEndPoint(IPAddress.Loopback, _nextPort++));
    }

    /// <summary>Binds a socket to a chosen endpoint, for example a stranger's address.</summary>
    public IUdpSocket Open(IPEndPoint at)
    {
        if (_bound.ContainsKey(at))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        var socket = new InMemoryUdpSocket(this, at);
        _bound.Add(at, socket);
        return socket;
    }

    internal long NowMs => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    internal void Unbind(InMemoryUdpSocket socket) => _bound.Remove(socket.EndPoint);

    internal void Send(InMemoryUdpSocket from, ReadOnlySpan<byte> datagram, string host, int port)
    {
        if (!IPAddress.TryParse(host, out IPAddress? address) || port is <= 0 or > 65535)
        {
            throw new SocketException((int)SocketError.HostNotFound);
        }
        Pipe.Push(datagram, from.EndPoint, new IPEndPoint(address, port), NowMs);
    }

    // Moves every datagram that is due into the queue of the socket it is addressed to.
    internal void Pump()
    {
        foreach (InFlightDatagram d in Pipe.TakeDue(NowMs))
        {
            if (_bound.TryGetValue(d.To, out InMemoryUdpSocket? target))
            {
                target.Deliver(d.Bytes, d.From);
            }
            else
            {
                Undeliverable++;
            }
        }
    }
}
