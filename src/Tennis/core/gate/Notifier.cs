using MVC.entrance.gate;
using MVC.interfaces;

namespace MVC.entrance.observer;

/// <summary>Base of mediators, proxies and commands: sends through the gate it found at construction.</summary>
public class Notifier : INotifyer
{
    protected readonly IGate _gate;

    public Notifier()
    {
        _gate = Gate.instance;
    }

    public IGate gate => _gate;

    public virtual void SendNotification(uint notifyId) => _gate.SendNotification(notifyId);

    public virtual void SendNotification(uint notifyId, object? notifyBody) => _gate.SendNotification(notifyId, notifyBody);

    public virtual void SendNotification(uint notifyId, object? notifyBody, string? notifyType) =>
        _gate.SendNotification(notifyId, notifyBody, notifyType);
}
