namespace MVC.interfaces;

/// <summary>Registry of commands created per notification.</summary>
public interface IController
{
    void registerCommand(uint notifyId, Func<ICommand> commandFactory);

    void executeCommand(INotification notification);

    void removeCommand(uint notifyId);

    bool hasCommand(uint notifyId);
}
