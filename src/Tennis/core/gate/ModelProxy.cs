/*
 * Stores an id and a data object for the model registry, with empty onRegister and onRemove hooks
 * for subclasses to override.
 */
using MVC.entrance.observer;
using MVC.interfaces;

namespace MVC.entrance.gate;

/// <summary>Base of data proxies held by the model registry.</summary>
public class ModelProxy : Notifier, IModelProxy
{
    /// <summary>
    /// Has no initializer, so it is 0. Proxies built without an id share it and replace one another
    /// in the registry.
    /// </summary>
    public static readonly uint DEFAULT_ID;

    protected uint _proxyId;
    protected object? _data;

    public ModelProxy()
        : this(DEFAULT_ID)
    {
    }

    public ModelProxy(uint proxyId)
    {
        _proxyId = proxyId;
    }

    public ModelProxy(uint proxyId, object? data)
        : this(proxyId)
    {
        if (data != null)
        {
            _data = data;
        }
    }

    public virtual uint proxyId => _proxyId;

    public virtual object? data
    {
        get => _data;
        set => _data = value;
    }

    public virtual void onRegister()
    {
    }

    public virtual void onRemove()
    {
    }
}
