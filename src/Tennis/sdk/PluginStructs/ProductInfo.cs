using System.Collections.Generic;
using System.Globalization;

namespace Orvane.PluginStructs;

/// <summary>A store product: id, texts, the store's price text and the price in hundredths of the currency unit.</summary>
public class ProductInfo
{
    public string? productId;
    public string? description;
    public string? title;
    public string? localePrice;
    public int productType = Constants.kProductTypeConsume;
    public int price;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[ProductInfo id:{0} title:{1} price:{2} localePrice:{3} type:{4} description:{5}]", productId, title, price, localePrice, productType, description);

    /// <summary>The five struct-string fields: id, type, price, description, title.</summary>
    public string[] Encode() => new[]
    {
        productId ?? "",
        productType.ToString(CultureInfo.InvariantCulture),
        price.ToString(CultureInfo.InvariantCulture),
        description ?? "",
        title ?? "",
    };

    /// <summary>Reads five fields from startIndex; null when fewer are left.</summary>
    public static ProductInfo? Decode(string[]? str, int startIndex)
    {
        if (str == null || startIndex < 0 || str.Length < startIndex + 5)
        {
            return null;
        }
        return new ProductInfo
        {
            productId = str[startIndex],
            productType = int.Parse(str[startIndex + 1], CultureInfo.InvariantCulture),
            price = int.Parse(str[startIndex + 2], CultureInfo.InvariantCulture),
            description = str[startIndex + 3],
            title = str[startIndex + 4],
        };
    }

    /// <summary>Reads consecutive groups of five until a group is incomplete.</summary>
    public static List<ProductInfo> DecodeMany(string[]? str, int startIndex)
    {
        var list = new List<ProductInfo>();
        for (int i = startIndex; ; i += 5)
        {
            ProductInfo? p = Decode(str, i);
            if (p == null)
            {
                return list;
            }
            list.Add(p);
        }
    }
}
