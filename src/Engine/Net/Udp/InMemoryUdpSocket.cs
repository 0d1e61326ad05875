/*
 * Holds the datagrams that have reached one endpoint of an in-memory network until they are
 * received. Sending only puts bytes into the network's shared pipe. No background work moves them
 * on: checking for or receiving a datagram on a socket first pumps the whole network, which fills
 * the queue of whichever bound socket each due datagram addresses.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Net.Udp;

/// <summary>A socket of an <see cref="InMemoryUdpNetwork"/>; reports and cuts datagrams the way Linux does.</summary>
public sealed class InMemoryUdpSocket : IUdpSocket
{
    private readonly InMemoryUdpNetwork _network;
    private readonly Queue<(byte[] Bytes, IPEndPoint From)> _queue = new();
    private bool _disposed;

    internal InMemoryUdpSocket(InMemoryUdpNetwork network, IPEndPoint endPoint)
    {
        _network = network;
        EndPoint = endPoint;
    }

    /// <summary>The endpoint other sockets send to to reach this one.</summary>
    public IPEndPoint EndPoint { get; }

    /// <inheritdoc />
    public int LocalPort => EndPoint.Port;

    /// <inheritdoc />
    public int Available
    {
        get
        {
            Pump();
            return _queue.Count == 0 ? 0 : _queue.Peek().Bytes.Length;
        }
    }

    /// <inheritdoc />
    public bool HasDatagram
    {
        get
        {
            Pump();
            return _queue.Count > 0;
        }
    }

    /// <inheritdoc />
    public void Send(ReadOnlySpan<byte> datagram, string host, int port)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _network.Send(this, datagram, host, port);
    }

    /// <inheritdoc />
    public int Receive(Span<byte> buffer, out IPEndPoint sender)
    {
        Pump();
        if (_queue.Count == 0)
        {
            throw new SocketException((int)SocketError.WouldBlock);
        }
        (byte[] bytes, IPEndPoint from) = _queue.Dequeue();
        // A 1500-byte datagram read into a 512-byte buffer returns 512; the other 988 bytes are
        // lost, since the datagram has already left the queue.
        int n = Math.Min(bytes.Length, buffer.Length);
        bytes.AsSpan(0, n).CopyTo(buffer);
        sender = from;
        return n;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // Unbinding goes by endpoint, so a repeated call without this guard could unbind a newer
        // socket opened on the same endpoint.
        if (!_disposed)
        {
            _disposed = true;
            _network.Unbind(this);
        }
    }

    /// <summary>
    /// The array is kept uncopied and may be shared with a duplicate from the pipe, so it must not
    /// be modified.
    /// </summary>
    internal void Deliver(byte[] bytes, IPEndPoint from) => _queue.Enqueue((bytes, from));

    private void Pump()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _network.Pump();
    }
}
