using System.Net;

namespace Engine.Net.Udp;

/// <summary>One non-blocking IPv4 UDP socket bound to a local port; the seam between link code and the network.</summary>
public interface IUdpSocket : IDisposable
{
    /// <summary>The local port the socket is bound to.</summary>
    int LocalPort { get; }

    /// <summary>Bytes of the next waiting datagram as the platform reports them; 0 when none, and also when an empty datagram is next.</summary>
    int Available { get; }

    /// <summary>True when a datagram, empty ones included, is waiting to be received.</summary>
    bool HasDatagram { get; }

    /// <summary>Sends one datagram to an IPv4 address text (or host name) and port; throws on failure.</summary>
    void Send(ReadOnlySpan<byte> datagram, string host, int port);

    /// <summary>Receives the next datagram into the buffer and returns its length (cut to the buffer) and its sender; throws when none is waiting.</summary>
    int Receive(Span<byte> buffer, out IPEndPoint sender);
}
