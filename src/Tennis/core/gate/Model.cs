/*
 * Keeps proxies in a dictionary by proxyId and tells each one when it enters or leaves. Every
 * access to the dictionary takes _syncLock, while the onRegister and onRemove callbacks run after
 * it is released. The single instance is created under a separate static lock.
 */
using MVC.interfaces;

namespace MVC.core;

/// <summary>The proxy registry.</summary>
public class Model : IModel
{
    protected readonly Dictionary<uint, IModelProxy> _proxyMap = new();
    private static volatile IModel? _instance;
    protected readonly object _syncLock = new();
    private static readonly object _syncLockInstance = new();

    protected Model()
    {
        initializeModel();
    }

    /// <summary>The single model, created on first use.</summary>
    public static IModel instance
    {
        get
        {
            IModel? model = _instance;
            if (model == null)
            {
                lock (_syncLockInstance)
                {
                    // Second look under the lock, so two threads racing on first use still share
                    // one model.
                    model = _instance;
                    if (model == null)
                    {
                        model = new Model();
                        _instance = model;
                    }
                }
            }
            return model;
        }
    }

    /// <summary>Forgets the single instance so the next use builds a fresh registry.</summary>
    internal static void ResetForTests()
    {
        lock (_syncLockInstance)
        {
            _instance = null;
        }
    }

    protected virtual void initializeModel()
    {
    }

    public virtual void registerProxy(IModelProxy proxy)
    {
        lock (_syncLock)
        {
            // A proxy with an id already present replaces the earlier one, which gets no onRemove
            // call.
            _proxyMap[proxy.proxyId] = proxy;
        }
        // Called once the proxy is in the map, so onRegister can already retrieve it by id.
        proxy.onRegister();
    }

    public virtual IModelProxy? retrieveProxy(uint proxyId)
    {
        lock (_syncLock)
        {
            return _proxyMap.TryGetValue(proxyId, out IModelProxy? proxy) ? proxy : null;
        }
    }

    public virtual bool hasProxy(uint proxyId)
    {
        lock (_syncLock)
        {
            return _proxyMap.ContainsKey(proxyId);
        }
    }

    public virtual void removeProxy(uint proxyId)
    {
        IModelProxy? proxy;
        lock (_syncLock)
        {
            // Removes and fetches in one step under the lock, so of two threads removing the same
            // id only one goes on to onRemove; an unknown id does nothing.
            if (!_proxyMap.Remove(proxyId, out proxy))
            {
                return;
            }
        }
        proxy.onRemove();
    }
}
