/*
 * Supplies overridable defaults for a mediator: with nothing overridden it asks for no
 * notifications and ignores any it is handed. A view reads mediatorId and ListReferNotification
 * when registering, passes matching notifications to HandleNotification, and calls onRegister and
 * onRemove at either end.
 */
using Engine;
using MVC.entrance.observer;
using MVC.interfaces;

namespace MVC.entrance.gate;

/// <summary>Base of the screens' mediators: lists the notifications it wants and reacts to them.</summary>
public class ViewMediator : Notifier, IViewMediator
{
    public static readonly uint ID = 0;

    protected uint _mediatorId;
    protected object? _viewComponent;

    public ViewMediator()
        : this(0, null)
    {
    }

    public ViewMediator(uint mediatorId)
        : this(mediatorId, null)
    {
    }

    public ViewMediator(uint mediatorId, object? viewComponent)
    {
        _mediatorId = mediatorId;
        _viewComponent = viewComponent;
    }

    public virtual List<uint> ListReferNotification() => new();

    public virtual void HandleNotification(INotification notification)
    {
    }

    public virtual void onRegister()
    {
    }

    public virtual void onRemove()
    {
    }

    public virtual uint mediatorId => _mediatorId;

    public virtual object? viewComponent
    {
        get => _viewComponent;
        set
        {
            // Only this setter logs; the constructor writes the field directly.
            Log.Warning("SetViewComponent " + value);
            _viewComponent = value;
        }
    }
}
