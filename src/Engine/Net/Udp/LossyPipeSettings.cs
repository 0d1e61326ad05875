namespace Engine.Net.Udp;

/// <summary>How a lossy pipe mistreats datagrams; chances are in percent.</summary>
public sealed record LossyPipeSettings
{
    /// <summary>A pipe that delivers everything once, in order, after the latency.</summary>
    public static LossyPipeSettings Perfect { get; } = new();

    /// <summary>Chance that a datagram is lost.</summary>
    public int DropPercent { get; init; }

    /// <summary>Chance that a delivered datagram arrives twice.</summary>
    public int DuplicatePercent { get; init; }

    /// <summary>Chance that a datagram is held back so later ones overtake it.</summary>
    public int ReorderPercent { get; init; }

    /// <summary>Delay of every datagram.</summary>
    public int LatencyMs { get; init; }

    /// <summary>Largest extra delay of a held-back or duplicated datagram.</summary>
    public int ReorderDelayMs { get; init; } = 50;

    /// <summary>Seed of the pipe's generator, so a failing run can be repeated.</summary>
    public ulong Seed { get; init; } = 1;
}
