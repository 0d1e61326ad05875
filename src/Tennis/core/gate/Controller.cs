/*
 * Maps notification ids to command factories and runs a command when a notification arrives.
 * Registering an id also registers an observer with the view, whose callback is executeCommand; a
 * delivery therefore comes back here, where the factory is looked up and its command executed. The
 * map is guarded by _syncLock, and the single instance by _syncInstance.
 */
using MVC.entrance.observer;
using MVC.interfaces;

namespace MVC.core;

/// <summary>The command registry: one view observer per notification id, a new command per delivery.</summary>
public class Controller : IController
{
    protected IView? _view;
    protected readonly Dictionary<uint, Func<ICommand>> _commandMap = new();
    /// <summary>
    /// Volatile because the getter reads it once without the lock; a thread that sees a reference
    /// also sees the finished object.
    /// </summary>
    private static volatile IController? _instance;
    protected readonly object _syncLock = new();
    private static readonly object _syncInstance = new();

    protected Controller()
    {
        initializeController();
    }

    /// <summary>The single controller, created on first use.</summary>
    public static IController instance
    {
        get
        {
            IController? controller = _instance;
            if (controller == null)
            {
                lock (_syncInstance)
                {
                    // Read again under the lock, as another thread may have created the controller
                    // while this one waited.
                    controller = _instance;
                    if (controller == null)
                    {
                        controller = new Controller();
                        _instance = controller;
                    }
                }
            }
            return controller;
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

    protected virtual void initializeController()
    {
        _view = View.instance;
    }

    public virtual void executeCommand(INotification notification)
    {
        Func<ICommand>? factory;
        lock (_syncLock)
        {
            if (!_commandMap.TryGetValue(notification.notifyId, out factory))
            {
                return;
            }
        }
        // The factory and the command run outside the lock, so a slow command does not hold up
        // other threads that use the registry.
        ICommand command = factory();
        command.execute(notification);
    }

    public virtual void registerCommand(uint notifyId, Func<ICommand> commandFactory)
    {
        lock (_syncLock)
        {
            // An observer is added only for a new id. Registering 20001 twice leaves one observer
            // and the second factory, so one notification runs one command.
            if (!_commandMap.ContainsKey(notifyId))
            {
                _view!.registerObserver(notifyId, new Observer(executeCommand, this));
            }
            _commandMap[notifyId] = commandFactory;
        }
    }

    public virtual bool hasCommand(uint notifyId)
    {
        lock (_syncLock)
        {
            return _commandMap.ContainsKey(notifyId);
        }
    }

    public virtual void removeCommand(uint notifyId)
    {
        lock (_syncLock)
        {
            if (_commandMap.Remove(notifyId))
            {
                // Passes the same context the observer was created with, which is how the view can
                // tell this controller's observer from others on that id.
                _view!.removeObserver(notifyId, this);
            }
        }
    }
}
