namespace MVC.interfaces;

/// <summary>Anything that can send a notification through the gate.</summary>
public interface INotifyer
{
    void SendNotification(uint notifyId);

    void SendNotification(uint notifyId, object? notifyBody);

    void SendNotification(uint notifyId, object? notifyBody, string? notifyType);
}
