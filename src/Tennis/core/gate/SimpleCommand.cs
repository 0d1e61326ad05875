using MVC.entrance.observer;
using MVC.interfaces;

namespace MVC.entrance.command;

/// <summary>Base of a single command; does nothing by itself.</summary>
public class SimpleCommand : Notifier, ICommand
{
    public virtual void execute(INotification notification)
    {
    }
}
