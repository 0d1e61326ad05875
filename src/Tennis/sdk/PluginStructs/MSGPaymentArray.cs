namespace Orvane.PluginStructs;

/// <summary>A restore or unfinished-purchases result (messages 6 and 8).</summary>
public class MSGPaymentArray : MessageBase
{
    public PaymentInfo[]? paymentInfos;
}
