/*
 * Notes each payment request with its operation name, context and argument and sends no answer, so
 * a payment flow stays waiting until the test supplies one.
 */
using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.sdk;

/// <summary>A payment provider that records its requests; tests answer them through the SDK's dispatcher.</summary>
internal sealed class FakePayChannel : FakeProvider, IPayChannel
{
    /// <summary>
    /// Arg is null for restore and unfinished, which carry nothing but a context.
    /// </summary>
    public readonly List<(string Op, string Context, object? Arg)> Requests = new();

    public FakePayChannel(string id) : base(id)
    {
        // Replaces the service 0 that FakeProvider assigns, so the plugin counts as a payment
        // plugin.
        Plugins[0].allService = new[] { Constants.kPayService };
    }

    public void Pay(PARAMPay payment, string context) => Requests.Add(("pay", context, payment));

    public void Restore(string context) => Requests.Add(("restore", context, null));

    public void Consume(PaymentInfo info, string context) => Requests.Add(("consume", context, info));

    public void RequestUnfinished(string context) => Requests.Add(("unfinished", context, null));

    public void RequestProductList(List<ProductInfo> products, string context) => Requests.Add(("products", context, products));

    /// <summary>
    /// A new list of the names in request order, so a repeated request shows up as a repeated name.
    /// </summary>
    public List<string> Ops => Requests.Select(r => r.Op).ToList();
}
