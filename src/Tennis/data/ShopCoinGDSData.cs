/// <summary>The coin shop ("coins_shop").</summary>
public class ShopCoinGDSData : BaseArrayGDSData<ShopCoinItemGDSData>
{
    public ShopCoinGDSData()
    {
    }

    public ShopCoinGDSData(ShopCoinItemGDSData[] items) : base(items)
    {
    }

    /// <summary>The first row with this product id (exact, case-sensitive), or null.</summary>
    public ShopCoinItemGDSData? GetData(string productId) => First(r => string.Equals(r.productId, productId, StringComparison.Ordinal));
}
