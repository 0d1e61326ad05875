/*
 * Forwards payment requests to the inherited Java caller object, with structures as JSON; the
 * methods return nothing, and a context string accompanies each request.
 */
using System.Collections.Generic;
using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The payment service on the Java side.</summary>
public class AndroidPayProvider : AndroidServiceProvider, IPayChannel
{
    public AndroidPayProvider(JavaObject caller, PluginDefine[] plugins) : base(caller, plugins)
    {
    }

    public void Pay(PARAMPay payment, string context) => m_Caller.Call("Plugin_pay", PluginJson.ToJson(payment), context);

    public void Restore(string context) => m_Caller.Call("Plugin_restore", context);

    public void Consume(PaymentInfo info, string context) => m_Caller.Call("Plugin_consume", PluginJson.ToJson(info), context);

    public void RequestUnfinished(string context) => m_Caller.Call("Plugin_requestUnfinished", context);

    /// <summary>
    /// The products are copied into an array inside a PARAMProductArray before serialising. An
    /// empty list is still sent; a null list throws before Java is reached.
    /// </summary>
    public void RequestProductList(List<ProductInfo> products, string context) =>
        m_Caller.Call("Plugin_requestProductList", PluginJson.ToJson(new PARAMProductArray { infos = products.ToArray() }), context);
}
