namespace Orvane.PluginStructs;

/// <summary>A payment or consumption result (messages 5 and 7).</summary>
public class MSGPayment : MessageBase
{
    public PaymentInfo? paymentInfo;
}
