using System.Net;

namespace Engine.Net.Udp;

/// <summary>A relay on a real socket that passes datagrams between two endpoints through a lossy pipe; for link tests and benchmarks.</summary>
public sealed class LossyUdpForwarder : IDisposable
{
    private readonly IUdpSocket _socket;
    private readonly TimeProvider _clock;
    private readonly byte[] _buffer = new byte[65536];
    private IPEndPoint? _a;
    private IPEndPoint? _b;

    /// <summary>Opens the forwarder's socket on the given network.</summary>
    public LossyUdpForwarder(IUdpNetwork network, TimeProvider clock, LossyPipeSettings settings)
    {
        _socket = network.Open();
        _clock = clock;
        Pipe = new LossyPipe(settings);
    }

    /// <summary>The port both sides send to.</summary>
    public int LocalPort => _socket.LocalPort;

    /// <summary>The pipe between the two sides.</summary>
    public LossyPipe Pipe { get; }

    /// <summary>Datagrams from endpoints other than the two sides; not forwarded.</summary>
    public long Strangers { get; private set; }

    /// <summary>Names the two endpoints whose traffic is passed across.</summary>
    public void Connect(IPEndPoint a, IPEndPoint b)
    {
        _a = a;
        _b = b;
    }

    /// <summary>Reads every waiting datagram into the pipe and sends on whatever is due.</summary>
    public void Pump()
    {
        long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        while (_socket.HasDatagram)
        {
            int n = _socket.Receive(_buffer, out IPEndPoint from);
            if (from.Equals(_a) && _b != null)
            {
                Pipe.Push(_buffer.AsSpan(0, n), from, _b, now);
            }
            else if (from.Equals(_b) && _a != null)
            {
                Pipe.Push(_buffer.AsSpan(0, n), from, _a, now);
            }
            else
            {
                Strangers++;
            }
        }
        foreach (InFlightDatagram d in Pipe.TakeDue(now))
        {
            _socket.Send(d.Bytes, d.To.Address.ToString(), d.To.Port);
        }
    }

    /// <inheritdoc />
    public void Dispose() => _socket.Dispose();
}
