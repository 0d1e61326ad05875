using MVC.core;
using MVC.entrance.observer;
using MVC.interfaces;

namespace MVC.entrance.gate;

/// <summary>The facade over the three registries; logic sends notifications here and screens register mediators.</summary>
public class Gate : IGate, INotifyer
{
    protected IController? _controller;
    protected IModel? _model;
    protected IView? _view;
    private static volatile IGate? _instance;
    private static readonly object _syncLockInstance = new();

    protected Gate()
    {
        initializeGate();
    }

    /// <summary>The single gate, created on first use.</summary>
    public static IGate instance
    {
        get
        {
            IGate? gate = _instance;
            if (gate == null)
            {
                lock (_syncLockInstance)
                {
                    gate = _instance;
                    if (gate == null)
                    {
                        gate = new Gate();
                        _instance = gate;
                    }
                }
            }
            return gate;
        }
    }

    /// <summary>Drops the gate and its registries so each test starts from empty ones.</summary>
    internal static void ResetForTests()
    {
        lock (_syncLockInstance)
        {
            _instance = null;
            View.ResetForTests();
            Controller.ResetForTests();
            Model.ResetForTests();
        }
    }

    public virtual void registerProxy(IModelProxy proxy) => _model!.registerProxy(proxy);

    public virtual IModelProxy? retrieveProxy(uint proxyId) => _model!.retrieveProxy(proxyId);

    public virtual void removeProxy(uint proxyId) => _model!.removeProxy(proxyId);

    public virtual bool hasProxy(uint proxyId) => _model!.hasProxy(proxyId);

    public virtual void registerMediator(IViewMediator mediator) => _view!.registerMediator(mediator);

    public virtual IViewMediator? retrieveMediator(uint mediatorId) => _view!.retrieveMediator(mediatorId);

    public virtual void removeMediator(uint mediatorId) => _view!.removeMediator(mediatorId);

    public virtual bool hasMediator(uint mediatorId) => _view!.hasMediator(mediatorId);

    public virtual void registerCommand(uint notifyId, Func<ICommand> commandFactory) => _controller!.registerCommand(notifyId, commandFactory);

    public virtual void removeCommand(uint notifyId) => _controller!.removeCommand(notifyId);

    public virtual bool hasCommand(uint notifyId) => _controller!.hasCommand(notifyId);

    public virtual void notifyObservers(INotification notification) => _view!.notifyObservers(notification);

    public virtual void SendNotification(uint notifyId) => SendNotification(notifyId, null, null);

    public virtual void SendNotification(uint notifyId, object? notifyBody) => SendNotification(notifyId, notifyBody, null);

    /// <summary>
    /// Match turns send notifications, so the gate's own thread sends from spare objects, one per level of sends
    /// made while a delivery runs: a notification is the observers' only while it is delivered, and keeping it
    /// afterwards sees the next send. Other threads, and sends nested deeper than the spares, get new ones.
    /// </summary>
    public virtual void SendNotification(uint notifyId, object? notifyBody, string? notifyType)
    {
        int depth = _sendDepth;
        if (Environment.CurrentManagedThreadId != _ownThread || depth >= _spares.Length)
        {
            notifyObservers(new Notification(notifyId, notifyBody, notifyType));
            return;
        }
        Notification note = _spares[depth] ??= new Notification(0);
        note.Reuse(notifyId, notifyBody, notifyType);
        _sendDepth = depth + 1;
        try
        {
            notifyObservers(note);
        }
        finally
        {
            _sendDepth = depth;
            // The body is not held on past its delivery.
            note.Reuse(notifyId, null, null);
        }
    }

    private readonly Notification?[] _spares = new Notification?[4];
    private readonly int _ownThread = Environment.CurrentManagedThreadId;
    private int _sendDepth;

    protected virtual void initializeGate()
    {
        initializeModel();
        initializeController();
        initializeView();
    }

    protected virtual void initializeController()
    {
        _controller ??= Controller.instance;
    }

    protected virtual void initializeModel()
    {
        _model ??= Model.instance;
    }

    protected virtual void initializeView()
    {
        _view ??= View.instance;
    }
}
