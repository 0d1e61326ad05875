/*
 * Runs a queue of sub-commands with one shared notification. Execution empties the queue, so a
 * second execute on the same object runs only what was added since.
 */
using MVC.entrance.observer;
using MVC.interfaces;

namespace MVC.entrance.command;

/// <summary>Runs its sub-commands in order, each created fresh from its factory.</summary>
public class MacroCommand : Notifier, ICommand
{
    protected readonly List<Func<ICommand>> _subCommands = new();

    public MacroCommand()
    {
        // Calls the override before the subclass constructor's body has run.
        initializeMacroCommand();
    }

    protected virtual void initializeMacroCommand()
    {
    }

    public void addSubCommand(Func<ICommand> commandFactory) => _subCommands.Add(commandFactory);

    public void execute(INotification notification)
    {
        while (_subCommands.Count > 0)
        {
            ICommand command = _subCommands[0]();
            command.execute(notification);
            // Removed only after success; a throw leaves this entry first.
            _subCommands.RemoveAt(0);
        }
    }
}
