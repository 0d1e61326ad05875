using System.Diagnostics;

namespace Engine;

/// <summary>A source of real time in seconds; frames read it once each.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed origin; never decreases.</summary>
    double NowSeconds { get; }
}

/// <summary>Wall time from a stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double NowSeconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; headless hosts advance it by a fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double stepSeconds = 1.0 / 30.0)
    {
        StepSeconds = stepSeconds;
    }

    public double NowSeconds { get; private set; }

    /// <summary>Added before each frame by a host that drives this clock.</summary>
    public double StepSeconds { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "time cannot run backwards");
        }
        NowSeconds += seconds;
    }
}
