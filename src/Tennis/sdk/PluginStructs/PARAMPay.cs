namespace Orvane.PluginStructs;

/// <summary>A payment request; the payload comes back in the payment.</summary>
public class PARAMPay
{
    public string? productId;
    public string? desc;
    public string? payload;
    public int count;
}
