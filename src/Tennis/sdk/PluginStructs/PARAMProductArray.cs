namespace Orvane.PluginStructs;

/// <summary>A product-list request.</summary>
public class PARAMProductArray
{
    public ProductInfo[]? infos;
}
