/*
 * Pairs a callback with an owner object: notifyObserver runs the callback, and
 * compareNotifyContext lets a registry find the entry again by owner. Both can be replaced after
 * construction, so those accesses go through _syncLock.
 */
using MVC.interfaces;

namespace MVC.entrance.observer;

/// <summary>A notification callback and the owner it belongs to, by which it is found again.</summary>
public class Observer : IObserver
{
    private Action<INotification> _notifyMethod;
    private object _notifyContext;
    private readonly object _syncLock = new();

    public Observer(Action<INotification> notifyMethod, object notifyContext)
    {
        _notifyMethod = notifyMethod;
        _notifyContext = notifyContext;
    }

    public virtual Action<INotification> notifyMethod
    {
        set
        {
            lock (_syncLock)
            {
                _notifyMethod = value;
            }
        }
    }

    public virtual object notifyContext
    {
        set
        {
            lock (_syncLock)
            {
                _notifyContext = value;
            }
        }
    }

    public virtual void notifyObserver(INotification notification)
    {
        Action<INotification> method;
        lock (_syncLock)
        {
            method = _notifyMethod;
        }
        // Runs after the lock is released, so a slow callback does not hold up the setters.
        method(notification);
    }

    public virtual bool compareNotifyContext(object obj)
    {
        lock (_syncLock)
        {
            // Uses the owner's Equals override if it has one; otherwise only the same object
            // matches.
            return Equals(_notifyContext, obj);
        }
    }
}
