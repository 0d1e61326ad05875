using System.Collections.Generic;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The payment group: every command goes to every passing member.</summary>
public class GroupPayChannel : GroupServiceProvider, IPayChannel
{
    public virtual void Pay(PARAMPay payment, string context)
    {
        foreach (IPayChannel m in Passing<IPayChannel>())
        {
            m.Pay(payment, context);
        }
    }

    public virtual void Restore(string context)
    {
        foreach (IPayChannel m in Passing<IPayChannel>())
        {
            m.Restore(context);
        }
    }

    public virtual void Consume(PaymentInfo info, string context)
    {
        foreach (IPayChannel m in Passing<IPayChannel>())
        {
            m.Consume(info, context);
        }
    }

    public virtual void RequestUnfinished(string context)
    {
        foreach (IPayChannel m in Passing<IPayChannel>())
        {
            m.RequestUnfinished(context);
        }
    }

    public virtual void RequestProductList(List<ProductInfo> products, string context)
    {
        foreach (IPayChannel m in Passing<IPayChannel>())
        {
            m.RequestProductList(products, context);
        }
    }
}
