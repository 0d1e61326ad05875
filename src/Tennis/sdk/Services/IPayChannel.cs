using System.Collections.Generic;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Store payments; every operation answers later with a message (5 to 9) carrying the context.</summary>
public interface IPayChannel : IServiceProvider
{
    void Pay(PARAMPay payment, string context);

    void Restore(string context);

    void Consume(PaymentInfo info, string context);

    void RequestUnfinished(string context);

    void RequestProductList(List<ProductInfo> products, string context);
}
