/*
 * Passes payment and product results on to subscribers, one event for each kind of result. The
 * message listener calls a Process method with the context before the plugin id, and that method
 * swaps the two before it invokes the event's delegate field. Handlers run synchronously inside
 * that call, and a result with no subscriber is dropped. Subscriptions belong to one instance, so
 * they must be made on the dispatcher that receives the results.
 */
using System.Collections.Generic;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// Payment results. The events take (payload, pluginId, context, error); their Process operations take the
/// context before the plugin id, as the message receiver calls them.
/// </summary>
public class IAPEventDispatcher
{
    /// <summary>
    /// Has its own handler fields, so handlers attached here do not hear results raised on another
    /// instance.
    /// </summary>
    private static readonly IAPEventDispatcher s_Instance = new();

    public delegate void PaymentCallback(PaymentInfo? payment, string pluginId, string context, SDKError? error);

    /// <summary>
    /// The listener hands over the array it parsed from the message, which is null when the record
    /// has none, so handlers must check before enumerating.
    /// </summary>
    public delegate void PaymentArrayCallback(IEnumerable<PaymentInfo>? payments, string pluginId, string context, SDKError? error);

    public delegate void ProductArrayCallback(IEnumerable<ProductInfo>? products, string pluginId, string context, SDKError? error);

    private PaymentCallback? m_onPaymentOver;
    private PaymentCallback? m_onConsumeOver;
    private PaymentArrayCallback? m_onRestoreOver;
    private PaymentArrayCallback? m_onGetUnfinishedOver;
    private ProductArrayCallback? m_onGetProductListOver;

    /// <summary>A process-wide instance the game does not use; results go to the SDK's own dispatcher.</summary>
    public static IAPEventDispatcher GetInstance() => s_Instance;

    public event PaymentCallback? onPaymentOver
    {
        // The flag picks the direction: true adds the handler, false removes it.
        add => DelegateSwap.Change(ref m_onPaymentOver, value, true);
        remove => DelegateSwap.Change(ref m_onPaymentOver, value, false);
    }

    public event PaymentCallback? onConsumeOver
    {
        add => DelegateSwap.Change(ref m_onConsumeOver, value, true);
        remove => DelegateSwap.Change(ref m_onConsumeOver, value, false);
    }

    public event PaymentArrayCallback? onRestoreOver
    {
        add => DelegateSwap.Change(ref m_onRestoreOver, value, true);
        remove => DelegateSwap.Change(ref m_onRestoreOver, value, false);
    }

    public event PaymentArrayCallback? onGetUnfinishedOver
    {
        add => DelegateSwap.Change(ref m_onGetUnfinishedOver, value, true);
        remove => DelegateSwap.Change(ref m_onGetUnfinishedOver, value, false);
    }

    public event ProductArrayCallback? onGetProductListOver
    {
        add => DelegateSwap.Change(ref m_onGetProductListOver, value, true);
        remove => DelegateSwap.Change(ref m_onGetProductListOver, value, false);
    }

    /// <summary>
    /// Both ids are strings, so the compiler cannot catch a mix-up: a call with context "shop" and
    /// plugin id "store" reaches handlers as ("store", "shop").
    /// </summary>
    public void ProcessPaymentOver(PaymentInfo? payment, string context, string pluginId, SDKError? error) => m_onPaymentOver?.Invoke(payment, pluginId, context, error);

    public void ProcessConsumeOver(PaymentInfo? payment, string context, string pluginId, SDKError? error) => m_onConsumeOver?.Invoke(payment, pluginId, context, error);

    public void ProcessRestoreOver(IEnumerable<PaymentInfo>? payments, string context, string pluginId, SDKError? error) => m_onRestoreOver?.Invoke(payments, pluginId, context, error);

    public void ProcessGetUnfinishedOver(IEnumerable<PaymentInfo>? payments, string context, string pluginId, SDKError? error) => m_onGetUnfinishedOver?.Invoke(payments, pluginId, context, error);

    /// <summary>
    /// Same swap as for payments, with the product records as payload.
    /// </summary>
    public void ProcessGetProductListOver(IEnumerable<ProductInfo>? products, string context, string pluginId, SDKError? error) => m_onGetProductListOver?.Invoke(products, pluginId, context, error);
}
