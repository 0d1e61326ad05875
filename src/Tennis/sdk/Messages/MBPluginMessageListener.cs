/*
 * Turns JSON messages from the native side into events on the SDK's dispatchers.
 * ReceiveNativeMessage accepts a single method name and passes the text to OnPluginMessage, which
 * reads the shared header, checks the message type and calls Dispatch. Dispatch uses the header
 * alone for the login group and parses the text a second time into a fuller record for the other
 * types. Unreadable text is logged and dropped, and subscribers run synchronously before the call
 * returns.
 */
using Engine;
using Engine.Java;
using Engine.Json;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// The receiver of the Java side's result messages on the scene object "__PLUGIN_RECEIVER__": reads the header,
/// parses the message's own record and raises the matching event of the SDK's dispatchers.
/// </summary>
public class MBPluginMessageListener : Component, INativeMessageReceiver
{
    // Messages arrive one at a time on the main thread, so one header serves them all.
    private readonly MessageBase m_Header = new();

    public static MBPluginMessageListener Create()
    {
        // The object's name is the address the native side sends to, so it must stay equal to the
        // constant.
        var go = new GameObject(Constants.kMessageReceiverName);
        MBPluginMessageListener listener = go.AddComponent<MBPluginMessageListener>();
        // Keeps the receiver alive across scene changes; otherwise results arriving after a scene
        // load would find no object.
        go.DontDestroyOnLoad();
        return listener;
    }

    /// <summary>
    /// Returns false only for a foreign method name; a message that was dropped as unreadable or
    /// unknown still counts as received.
    /// </summary>
    public bool ReceiveNativeMessage(string method, string message)
    {
        if (method != Constants.kMessageReceiverMethod)
        {
            return false;
        }
        OnPluginMessage(message);
        return true;
    }

    public void OnPluginMessage(string message)
    {
        SDK.FormatDebug("MBPluginMessageListener.OnPluginMessage ----> recieve message:{0}", message);
        // The header is reused, and a member missing from the text does not overwrite its field,
        // so without this an old error or context could leak into the next message.
        m_Header.Clear();
        try
        {
            JsonRecords.FromJsonOverwrite(message, m_Header);
        }
        catch (JsonRecordException ex)
        {
            SDK.FormatError("MBPluginMessageListener.OnPluginMessage ----> message is not readable:{0}", ex.Message);
            return;
        }
        int type = m_Header.msg;
        // Zero is what Clear leaves behind, so a text without a msg member ends here without a log
        // entry.
        if (type <= 0)
        {
            return;
        }
        // The network status type is the highest one handled, 14 by its record's summary, so 15 is
        // logged and dropped. A new type above it needs this bound raised as well as a case in
        // Dispatch.
        if (type > Constants.kMessageTypeNetworkStatusChanged)
        {
            SDK.FormatError("MBPluginMessageListener.OnPluginMessage ----> handler of {0} is not found", type);
            return;
        }
        try
        {
            // Subscribers run inside this try, but only JsonRecordException is caught; any other
            // exception they throw goes on to the caller.
            Dispatch(type, message);
        }
        catch (JsonRecordException ex)
        {
            SDK.FormatError("MBPluginMessageListener.OnPluginMessage ----> message {0} is not readable:{1}", type, ex.Message);
        }
    }

    private void Dispatch(int type, string message)
    {
        SDK sdk = SDK.GetInstance();
        // Absent strings become "" because the dispatchers declare these parameters as non-null;
        // the error stays null when the message has none.
        string context = m_Header.context ?? "";
        string pluginId = m_Header.pluginId ?? "";
        SDKError? error = m_Header.error;
        switch (type)
        {
            case Constants.kMessageTypeLoginOver:
                // If the dispatcher is null, the result is skipped silently.
                sdk.loginDispatcher?.ProcessLoginOver(context, pluginId, error);
                break;
            case Constants.kMessageTypeLogoutOver:
                sdk.loginDispatcher?.ProcessLogoutOver(context, pluginId, error);
                break;
            case Constants.kMessageTypeRefreshUserInfoOver:
                sdk.loginDispatcher?.ProcessRefreshUserInfoOver(context, pluginId, error);
                break;
            case Constants.kMessageTypeChangePermissionOver:
                sdk.loginDispatcher?.ProcessChangePermissionOver(context, pluginId, error);
                break;
            case Constants.kMessageTypePayOver:
            {
                // The header has no payment field, so the whole text is read again as the fuller
                // record, which inherits the header fields too. Parsing comes before the
                // dispatcher check, so a bad record is reported even when no dispatcher exists.
                var m = PluginJson.FromJson<MSGPayment>(message);
                sdk.iapDispatcher?.ProcessPaymentOver(m.paymentInfo, m.context ?? "", m.pluginId ?? "", m.error);
                break;
            }
            case Constants.kMessageTypeRestoreOver:
            {
                var m = PluginJson.FromJson<MSGPaymentArray>(message);
                // The array is passed on as it was parsed, possibly null, unlike the strings.
                sdk.iapDispatcher?.ProcessRestoreOver(m.paymentInfos, m.context ?? "", m.pluginId ?? "", m.error);
                break;
            }
            case Constants.kMessageTypeConsumeOver:
            {
                var m = PluginJson.FromJson<MSGPayment>(message);
                sdk.iapDispatcher?.ProcessConsumeOver(m.paymentInfo, m.context ?? "", m.pluginId ?? "", m.error);
                break;
            }
            case Constants.kMessageTypeGetUnfinishedOver:
            {
                var m = PluginJson.FromJson<MSGPaymentArray>(message);
                sdk.iapDispatcher?.ProcessGetUnfinishedOver(m.paymentInfos, m.context ?? "", m.pluginId ?? "", m.error);
                break;
            }
            case Constants.kMessageTypeGetProductListOver:
            {
                var m = PluginJson.FromJson<MSGProductArray>(message);
                sdk.iapDispatcher?.ProcessGetProductListOver(m.productInfos, m.context ?? "", m.pluginId ?? "", m.error);
                break;
            }
            case Constants.kMessageTypeAdsLoaded:
            {
                var m = PluginJson.FromJson<MSGAdsLoaded>(message);
                // A load result passes on no context or plugin id of its own; the plugin id is to
                // be found in the ad unit.
                sdk.adsDispatcher?.ProcessAdsLoaded(m.adsUnit, m.error);
                break;
            }
            case Constants.kMessageTypeAdsWatched:
            {
                var m = PluginJson.FromJson<MSGAdsWatched>(message);
                sdk.adsDispatcher?.ProcessAdsWatched(m.adsUnit, m.context ?? "");
                break;
            }
            case Constants.kMessageTypeAdsPlayFinished:
            {
                var m = PluginJson.FromJson<MSGAdsPlayFinished>(message);
                sdk.adsDispatcher?.ProcessAdsPlayFinished(m.adsUnit, m.context ?? "", m.error);
                break;
            }
            case Constants.kMessageTypeAdsAvailabilityChanged:
            {
                var m = PluginJson.FromJson<MSGAdsAvailabilityChanged>(message);
                sdk.adsDispatcher?.ProcessAdsAvailabilityChanged(m.adsUnit, m.newAvailability);
                break;
            }
            case Constants.kMessageTypeNetworkStatusChanged:
            {
                var m = PluginJson.FromJson<MSGNetworkStatusChanged>(message);
                // Passes the plugin id and the raw status number, without checking its range.
                sdk.osDispatcher?.ProcessNetworkStatusChange(m.pluginId ?? "", m.newStatus);
                break;
            }
        }
    }
}
