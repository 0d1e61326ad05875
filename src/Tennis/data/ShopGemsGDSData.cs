/// <summary>The gem shop ("gems_shop"); its rows are the store's products.</summary>
public class ShopGemsGDSData : BaseArrayGDSData<ShopGemsItemGDSData>
{
    public ShopGemsGDSData()
    {
    }

    public ShopGemsGDSData(ShopGemsItemGDSData[] items) : base(items)
    {
    }

    /// <summary>The first row with this product id (exact, case-sensitive), or null.</summary>
    public ShopGemsItemGDSData? GetData(string productId) => First(r => string.Equals(r.productId, productId, StringComparison.Ordinal));
}
