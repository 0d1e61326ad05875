/*
 * Holds the id, body and type that a receiver reads; the two shorter constructors chain to the
 * third, which stores null for the parts left out. The id has no public setter and changes only
 * through the internal Reuse, which overwrites all three fields, so a receiver that keeps the
 * object after its callback may later read another message's values.
 */
using MVC.interfaces;

namespace MVC.entrance.observer;

/// <summary>A notification id with an optional body and type.</summary>
public class Notification : INotification
{
    private uint _notifyId;
    private string? _type;
    private object? _body;

    public Notification(uint notifyId)
        : this(notifyId, null, null)
    {
    }

    public Notification(uint notifyId, object? body)
        : this(notifyId, body, null)
    {
    }

    public Notification(uint notifyId, object? body, string? type)
    {
        _notifyId = notifyId;
        _body = body;
        _type = type;
    }

    public virtual uint notifyId => _notifyId;

    /// <summary>Makes this object the next notification the gate sends from its spares.</summary>
    internal void Reuse(uint notifyId, object? body, string? type)
    {
        _notifyId = notifyId;
        _body = body;
        _type = type;
    }

    public virtual object? body
    {
        get => _body;
        set => _body = value;
    }

    public virtual string? type
    {
        get => _type;
        set => _type = value;
    }

    public virtual string toString() =>
        "Notification ID: " + _notifyId.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "\nBody:" + (_body == null ? "null" : _body.ToString())
        + "\nType:" + (_type ?? "null");

    /// <summary>
    /// Forwards to the virtual toString, so overriding that one changes both texts.
    /// </summary>
    public override string ToString() => toString();
}
