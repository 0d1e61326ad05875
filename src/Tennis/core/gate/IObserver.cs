namespace MVC.interfaces;

/// <summary>A callback bound to an owner, through which the view delivers notifications.</summary>
public interface IObserver
{
    Action<INotification> notifyMethod { set; }

    object notifyContext { set; }

    void notifyObserver(INotification notification);

    bool compareNotifyContext(object obj);
}
