using System.Net;

namespace Engine.Net.Udp;

/// <summary>Datagrams in flight between endpoints, dropped, duplicated and reordered by a seeded generator.</summary>
public sealed class LossyPipe
{
    private readonly LossyPipeSettings _settings;
    private readonly List<InFlightDatagram> _inFlight = new();
    private ulong _state;
    private long _order;

    /// <summary>Creates an empty pipe with its generator seeded from the settings.</summary>
    public LossyPipe(LossyPipeSettings settings)
    {
        _settings = settings;
        LatencyMs = settings.LatencyMs;
        // splitmix64 needs a non-zero start; any seed works.
        _state = settings.Seed ^ 0x9E3779B97F4A7C15UL;
    }

    /// <summary>Delay of every datagram pushed from now on; starts at the settings' latency, tests swing it.</summary>
    public int LatencyMs { get; set; }

    /// <summary>Datagrams handed to the pipe.</summary>
    public long Pushed { get; private set; }

    /// <summary>Datagrams the pipe lost.</summary>
    public long Dropped { get; private set; }

    /// <summary>Extra copies the pipe made.</summary>
    public long Duplicated { get; private set; }

    /// <summary>Datagrams the pipe held back.</summary>
    public long Reordered { get; private set; }

    /// <summary>Datagrams still travelling.</summary>
    public int InFlight => _inFlight.Count;

    /// <summary>Puts a datagram (copied) into the pipe at time nowMs.</summary>
    public void Push(ReadOnlySpan<byte> datagram, IPEndPoint from, IPEndPoint to, long nowMs)
    {
        Pushed++;
        if (Chance(_settings.DropPercent))
        {
            Dropped++;
            return;
        }
        byte[] bytes = datagram.ToArray();
        long delay = LatencyMs;
        if (Chance(_settings.ReorderPercent))
        {
            Reordered++;
            delay += 1 + Next(_settings.ReorderDelayMs);
        }
        Add(bytes, from, to, nowMs + delay);
        if (Chance(_settings.DuplicatePercent))
        {
            Duplicated++;
            Add(bytes, from, to, nowMs + LatencyMs + Next(_settings.ReorderDelayMs + 1));
        }
    }

    /// <summary>Takes every datagram due by nowMs, earliest first (ties in push order).</summary>
    public List<InFlightDatagram> TakeDue(long nowMs)
    {
        var due = new List<InFlightDatagram>();
        for (int i = 0; i < _inFlight.Count;)
        {
            if (_inFlight[i].DeliverAtMs <= nowMs)
            {
                due.Add(_inFlight[i]);
                _inFlight[i] = _inFlight[^1];
                _inFlight.RemoveAt(_inFlight.Count - 1);
            }
            else
            {
                i++;
            }
        }
        due.Sort(static (a, b) => a.DeliverAtMs != b.DeliverAtMs ? a.DeliverAtMs.CompareTo(b.DeliverAtMs) : a.Order.CompareTo(b.Order));
        return due;
    }

    private void Add(byte[] bytes, IPEndPoint from, IPEndPoint to, long at) =>
        _inFlight.Add(new InFlightDatagram(bytes, from, to, at, _order++));

    private bool Chance(int percent) => percent > 0 && Next(100) < percent;

    // Below bound (0 when bound is 0 or less).
    private int Next(int bound)
    {
        if (bound <= 0)
        {
            return 0;
        }
        _state += 0x9E3779B97F4A7C15UL;
        ulong z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)bound);
    }
}
