namespace MVC.interfaces;

/// <summary>Work run in answer to a notification.</summary>
public interface ICommand
{
    void execute(INotification notification);
}
