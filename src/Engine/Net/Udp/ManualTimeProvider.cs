namespace Engine.Net.Udp;

/// <summary>A wall clock that moves only when told, for link tests and benchmarks.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset _now;

    /// <summary>Starts at the given UTC time.</summary>
    public ManualTimeProvider(DateTimeOffset start) => _now = start;

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan step)
    {
        if (step < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(step), "time cannot run backwards");
        }
        _now += step;
    }

    /// <summary>Moves the clock forward by whole milliseconds.</summary>
    public void AdvanceMilliseconds(long ms) => Advance(TimeSpan.FromMilliseconds(ms));
}
