namespace Orvane.PluginStructs;

/// <summary>A store payment as the plugins report it; the last three fields are secrets of the purchase and never logged.</summary>
public class PaymentInfo
{
    public string? productId;
    public string? payload;
    public string? desc;
    public string? paymentId;
    public int count;
    public int productType;
    public string? purchaseReceipt;
    public string? purchaseSignature;
    public string? purchaseInfo;
}
