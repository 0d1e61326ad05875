using System.Net;
using System.Net.Sockets;

namespace Engine.Net.Udp;

/// <summary>A System.Net.Sockets IPv4 datagram socket, non-blocking, bound to an ephemeral port.</summary>
public sealed class SystemUdpSocket : IUdpSocket
{
    private readonly Socket _socket;
    private readonly Dictionary<string, IPAddress> _resolved = new(StringComparer.OrdinalIgnoreCase);
    private EndPoint _from = new IPEndPoint(IPAddress.Any, 0);

    /// <summary>Binds to an ephemeral port on all IPv4 interfaces.</summary>
    public SystemUdpSocket()
    {
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            _socket.Blocking = false;
            if (OperatingSystem.IsWindows())
            {
                // Windows turns an ICMP "port unreachable" into an error on the next receive; the link only wants datagrams.
                const int SioUdpConnReset = unchecked((int)0x9800000C);
                _socket.IOControl(SioUdpConnReset, [0, 0, 0, 0], null);
            }
            _socket.Bind(new IPEndPoint(IPAddress.Any, 0));
            LocalPort = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
    }

    /// <inheritdoc />
    public int LocalPort { get; }

    // Linux reports only the next datagram's size here, so an empty datagram at the head reads as 0.
    /// <inheritdoc />
    public int Available => _socket.Available;

    /// <inheritdoc />
    public bool HasDatagram => _socket.Poll(0, SelectMode.SelectRead);

    /// <inheritdoc />
    public void Send(ReadOnlySpan<byte> datagram, string host, int port)
    {
        _socket.SendTo(datagram, SocketFlags.None, new IPEndPoint(Resolve(host), port));
    }

    /// <inheritdoc />
    public int Receive(Span<byte> buffer, out IPEndPoint sender)
    {
        int n = _socket.ReceiveFrom(buffer, SocketFlags.None, ref _from);
        sender = (IPEndPoint)_from;
        return n;
    }

    /// <inheritdoc />
    public void Dispose() => _socket.Dispose();

    private IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out IPAddress? parsed))
        {
            return parsed;
        }
        // Host names are looked up once; the link sends to the same few endpoints every frame.
        if (!_resolved.TryGetValue(host, out IPAddress? address))
        {
            IPAddress[] found = UdpAddress.ResolveIPv4(host);
            if (found.Length == 0)
            {
                throw new SocketException((int)SocketError.HostNotFound);
            }
            address = found[0];
            _resolved[host] = address;
        }
        return address;
    }
}
