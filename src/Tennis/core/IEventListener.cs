namespace EventKit;

/// <summary>Receives the events it registered for on the bus.</summary>
public interface IEventListener
{
    void OnEvent(EventId eventId, object? param);
}
