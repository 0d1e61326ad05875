namespace Orvane.PluginStructs;

/// <summary>A store product handed to the purchase centre.</summary>
public class ProductInfo
{
    public string? productId;
    public string? description;
    public string? title;
    public string? localePrice;
    public int productType = Constants.kProductTypeConsume;
    public int price;
}
