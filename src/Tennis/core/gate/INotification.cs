namespace MVC.interfaces;

/// <summary>A numbered message with an optional body and type.</summary>
public interface INotification
{
    uint notifyId { get; }

    string? type { get; set; }

    object? body { get; set; }

    string toString();
}
