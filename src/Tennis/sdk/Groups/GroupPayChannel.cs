/*
 * Relays payment commands together with the caller's context text, unchanged. With two passing
 * members one Pay runs on both; the group's PluginFilter is what narrows it. The methods return
 * nothing, and without a passing member a command does nothing.
 */
using System.Collections.Generic;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The payment group: every command goes to every passing member.</summary>
public class GroupPayChannel : GroupServiceProvider, IPayChannel
{
    public virtual void Pay(PARAMPay payment, string context) => ForEachPassing<IPayChannel>(m => m.Pay(payment, context));

    public virtual void Restore(string context) => ForEachPassing<IPayChannel>(m => m.Restore(context));

    public virtual void Consume(PaymentInfo info, string context) => ForEachPassing<IPayChannel>(m => m.Consume(info, context));

    public virtual void RequestUnfinished(string context) => ForEachPassing<IPayChannel>(m => m.RequestUnfinished(context));

    public virtual void RequestProductList(List<ProductInfo> products, string context) => ForEachPassing<IPayChannel>(m => m.RequestProductList(products, context));
}
