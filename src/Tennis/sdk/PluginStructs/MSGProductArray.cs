namespace Orvane.PluginStructs;

/// <summary>A product-list result (message 9).</summary>
public class MSGProductArray : MessageBase
{
    public ProductInfo[]? productInfos;
}
