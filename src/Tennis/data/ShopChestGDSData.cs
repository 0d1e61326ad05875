/// <summary>The chest shop ("chest_shop").</summary>
public class ShopChestGDSData : BaseArrayGDSData<ShopChestItemGDSData>
{
    public ShopChestGDSData()
    {
    }

    public ShopChestGDSData(ShopChestItemGDSData[] items) : base(items)
    {
    }

    /// <summary>The first row with this product id (exact, case-sensitive), or null.</summary>
    public ShopChestItemGDSData? GetData(string productId) => First(r => string.Equals(r.productId, productId, StringComparison.Ordinal));
}
