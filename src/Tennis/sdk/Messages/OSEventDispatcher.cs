/*
 * Passes network status changes from the message listener to subscribers, who receive the plugin
 * id and the status number unchanged; a change with no subscriber is dropped.
 */
namespace Orvane;

/// <summary>Device events.</summary>
public class OSEventDispatcher
{
    public delegate void NetworkStatusCallback(string pluginId, int newStatus);

    private NetworkStatusCallback? m_onNetworkStatusChange;

    public event NetworkStatusCallback? onNetworkStatusChange
    {
        add => DelegateSwap.Change(ref m_onNetworkStatusChange, value, true);
        remove => DelegateSwap.Change(ref m_onNetworkStatusChange, value, false);
    }

    public void ProcessNetworkStatusChange(string pluginId, int newStatus) => m_onNetworkStatusChange?.Invoke(pluginId, newStatus);
}
