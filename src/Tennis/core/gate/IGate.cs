/*
 * Joins the calls of the model, controller and view registries with the sending methods of
 * INotifyer, so callers need only one object. Proxies, commands and mediators are each addressed
 * by a uint id within their own registry.
 */
namespace MVC.interfaces;

/// <summary>The one facade over the view, controller and model registries.</summary>
public interface IGate : INotifyer
{
    void registerProxy(IModelProxy proxy);

    IModelProxy? retrieveProxy(uint proxyId);

    void removeProxy(uint proxyId);

    bool hasProxy(uint proxyId);

    void registerCommand(uint notifyId, Func<ICommand> commandFactory);

    void removeCommand(uint notifyId);

    bool hasCommand(uint notifyId);

    void registerMediator(IViewMediator mediator);

    IViewMediator? retrieveMediator(uint mediatorId);

    void removeMediator(uint mediatorId);

    bool hasMediator(uint mediatorId);

    void notifyObservers(INotification notification);
}
