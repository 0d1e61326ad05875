namespace Orvane.PluginStructs;

/// <summary>The information of the "inAppPurchase" analytics event: the payment plus the buyer and the revenue in US cents.</summary>
public class DataStatPurchase : PaymentInfo
{
    public string? userId;
    public int revenue;

    /// <summary>Copies the nine payment fields; the buyer and the revenue stay as they are.</summary>
    public DataStatPurchase CopyPaymentInfo(PaymentInfo pi)
    {
        productId = pi.productId;
        payload = pi.payload;
        desc = pi.desc;
        paymentId = pi.paymentId;
        count = pi.count;
        productType = pi.productType;
        purchaseReceipt = pi.purchaseReceipt;
        purchaseSignature = pi.purchaseSignature;
        purchaseInfo = pi.purchaseInfo;
        return this;
    }
}
