namespace MVC.interfaces;

/// <summary>Screen-side receiver of the notifications it lists.</summary>
public interface IViewMediator
{
    uint mediatorId { get; }

    object? viewComponent { get; set; }

    List<uint> ListReferNotification();

    void HandleNotification(INotification notification);

    void onRegister();

    void onRemove();
}
