/*
 * Stores proxies by their uint id; retrieveProxy returns null for an unknown one.
 */
namespace MVC.interfaces;

/// <summary>Registry of data proxies.</summary>
public interface IModel
{
    void registerProxy(IModelProxy proxy);

    IModelProxy? retrieveProxy(uint proxyId);

    void removeProxy(uint proxyId);

    bool hasProxy(uint proxyId);
}
