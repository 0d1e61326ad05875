namespace Orvane;

/// <summary>Analytics events.</summary>
public interface IDataStatProvider : IServiceProvider
{
    /// <summary>Records one event at the given UTC time in whole seconds (the game counts them from 0001-01-01).</summary>
    void TrackEvent(string eventId, long secondsInUTC, string info);

    string? GetTrackeeID();
}
