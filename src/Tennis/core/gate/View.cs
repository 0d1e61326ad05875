/*
 * Keeps two maps under one lock: mediators by their id, and observer lists by notification id.
 * registerMediator joins them by wrapping the mediator's handler in one Observer and adding it
 * under each id the mediator lists; removeMediator undoes this, using the mediator itself as the
 * key. notifyObservers looks up the list for a notification's id, copies it under the lock and
 * calls the copies outside it. The onRegister and onRemove hooks also run outside the lock, after
 * the maps are up to date.
 */
using MVC.entrance.observer;
using MVC.interfaces;

namespace MVC.core;

/// <summary>The mediator and observer registry; delivers notifications outside its lock.</summary>
public class View : IView
{
    protected readonly Dictionary<uint, IViewMediator> _mediatorMap = new();
    /// <summary>
    /// Lists keep registration order, which is also delivery order; removeObserver drops a list
    /// once it is empty.
    /// </summary>
    protected readonly Dictionary<uint, List<IObserver>> _observerMap = new();
    /// <summary>
    /// Volatile because the getter's first check reads it without the lock.
    /// </summary>
    private static volatile IView? _instance;
    // Monitor locks are re-entrant: registerMediator registers observers while holding it.
    protected readonly object _syncLock = new();
    private static readonly object _syncInstance = new();

    protected View()
    {
        // A virtual call from the constructor: an override runs before its own class's constructor
        // body, but the maps above already exist.
        initializeView();
    }

    /// <summary>The single view, created on first use.</summary>
    public static IView instance
    {
        get
        {
            IView? view = _instance;
            if (view == null)
            {
                lock (_syncInstance)
                {
                    view = _instance;
                    // Checked again because another thread may have created the view while this
                    // one waited for the lock.
                    if (view == null)
                    {
                        view = new View();
                        _instance = view;
                    }
                }
            }
            return view;
        }
    }

    /// <summary>Forgets the single instance so the next use builds a fresh registry.</summary>
    internal static void ResetForTests()
    {
        lock (_syncInstance)
        {
            _instance = null;
        }
    }

    protected virtual void initializeView()
    {
    }

    public virtual void registerObserver(uint notifyId, IObserver observer)
    {
        lock (_syncLock)
        {
            if (!_observerMap.TryGetValue(notifyId, out List<IObserver>? observers))
            {
                observers = new List<IObserver>();
                _observerMap[notifyId] = observers;
            }
            observers.Add(observer);
        }
    }

    public virtual void notifyObservers(INotification notification)
    {
        // The observers are copied into a rented array (match turns send notifications): an observer may
        // register or remove others while it is notified.
        IObserver[]? copy = null;
        int count = 0;
        lock (_syncLock)
        {
            if (_observerMap.TryGetValue(notification.notifyId, out List<IObserver>? observers))
            {
                count = observers.Count;
                copy = System.Buffers.ArrayPool<IObserver>.Shared.Rent(count);
                // The rented array can be longer than asked for, so count, not its length, bounds
                // the loop below. An observer removed during delivery is still called from this
                // copy, and one added then waits for the next notification.
                observers.CopyTo(copy);
            }
        }
        if (copy == null)
        {
            return;
        }
        try
        {
            // No catch: a throwing observer stops this delivery and the sender sees the failure.
            for (int i = 0; i < count; i++)
            {
                copy[i].notifyObserver(notification);
            }
        }
        finally
        {
            // Cleared on return, so the shared pool does not keep observers alive; finally covers
            // a throwing observer too.
            System.Buffers.ArrayPool<IObserver>.Shared.Return(copy, clearArray: true);
        }
    }

    public virtual void removeObserver(uint notifyId, object notifyContext)
    {
        lock (_syncLock)
        {
            if (!_observerMap.TryGetValue(notifyId, out List<IObserver>? observers))
            {
                return;
            }
            for (int i = 0; i < observers.Count; i++)
            {
                if (observers[i].compareNotifyContext(notifyContext))
                {
                    observers.RemoveAt(i);
                    // Only the first match goes: with owners A, B, A, removing A leaves B, A.
                    // Stopping here also avoids walking on over shifted indexes.
                    break;
                }
            }
            if (observers.Count == 0)
            {
                _observerMap.Remove(notifyId);
            }
        }
    }

    public virtual void registerMediator(IViewMediator mediator)
    {
        lock (_syncLock)
        {
            // The first registration of an id wins; a second one returns without calling
            // onRegister.
            if (_mediatorMap.ContainsKey(mediator.mediatorId))
            {
                return;
            }
            _mediatorMap[mediator.mediatorId] = mediator;
            List<uint> wanted = mediator.ListReferNotification();
            if (wanted.Count > 0)
            {
                var observer = new Observer(mediator.HandleNotification, mediator);
                // An id listed twice is added twice, so the handler runs twice per notification.
                foreach (uint id in wanted)
                {
                    registerObserver(id, observer);
                }
            }
        }
        mediator.onRegister();
    }

    public virtual IViewMediator? retrieveMediator(uint mediatorId)
    {
        lock (_syncLock)
        {
            return _mediatorMap.TryGetValue(mediatorId, out IViewMediator? mediator) ? mediator : null;
        }
    }

    public virtual void removeMediator(uint mediatorId)
    {
        IViewMediator? removed;
        lock (_syncLock)
        {
            if (!_mediatorMap.TryGetValue(mediatorId, out removed))
            {
                return;
            }
            // The mediator is asked for its ids again, so it must list the same ones as at
            // registration; an observer under an id left out here would stay registered.
            foreach (uint id in removed.ListReferNotification())
            {
                removeObserver(id, removed);
            }
            _mediatorMap.Remove(mediatorId);
        }
        removed.onRemove();
    }

    public virtual bool hasMediator(uint mediatorId)
    {
        lock (_syncLock)
        {
            return _mediatorMap.ContainsKey(mediatorId);
        }
    }
}
