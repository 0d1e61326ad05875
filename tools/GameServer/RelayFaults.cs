namespace GameServer;

/// <summary>Faults the relay puts on forwarded datagrams, for tests of a bad network; all off by default.</summary>
public sealed class RelayFaults
{
    /// <summary>Share of datagrams dropped, 0 to 1.</summary>
    public double LossRate { get; set; }

    /// <summary>Delay added to every forwarded datagram, in milliseconds.</summary>
    public int DelayMs { get; set; }

    /// <summary>Share of datagrams sent twice, 0 to 1.</summary>
    public double DuplicateRate { get; set; }

    /// <summary>Share of datagrams held back long enough that later ones overtake them, 0 to 1.</summary>
    public double ReorderRate { get; set; }

    /// <summary>Extra hold of a reordered datagram, in milliseconds.</summary>
    public int ReorderHoldMs { get; set; } = 30;

    /// <summary>Seed of the fault generator, so a run can be repeated.</summary>
    public int Seed { get; set; } = 1;

    public bool Any => LossRate > 0 || DelayMs > 0 || DuplicateRate > 0 || ReorderRate > 0;
}
