namespace MVC.interfaces;

/// <summary>Registry of mediators and of the observers that deliver notifications to them.</summary>
public interface IView
{
    void registerObserver(uint notifyId, IObserver observer);

    void removeObserver(uint notifyId, object notifyContext);

    void notifyObservers(INotification notification);

    void registerMediator(IViewMediator mediator);

    IViewMediator? retrieveMediator(uint mediatorId);

    void removeMediator(uint mediatorId);

    bool hasMediator(uint mediatorId);
}
