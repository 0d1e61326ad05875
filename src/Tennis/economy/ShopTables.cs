namespace Tennis;

/// <summary>
/// The three shop tables. A product id is looked up in the chest, coin and gem tables in that order: the first
/// table that holds it decides what kind of purchase it is.
/// </summary>
public sealed class ShopTables
{
    public ShopTables(ShopChestGDSData? chests = null, ShopCoinGDSData? coins = null, ShopGemsGDSData? gems = null)
    {
        Chests = chests ?? new ShopChestGDSData();
        Coins = coins ?? new ShopCoinGDSData();
        Gems = gems ?? new ShopGemsGDSData();
    }

    public ShopChestGDSData Chests { get; }

    public ShopCoinGDSData Coins { get; }

    public ShopGemsGDSData Gems { get; }

    /// <summary>The loaded tables; a table that is not loaded is an empty one.</summary>
    public static ShopTables FromApp() => new(
        App.GDSMgr?.GetGDSObj<ShopChestGDSData>(),
        App.GDSMgr?.GetGDSObj<ShopCoinGDSData>(),
        App.GDSMgr?.GetGDSObj<ShopGemsGDSData>());

    /// <summary>The product's row (a chest, coin or gem row), or null.</summary>
    public object? GetGDSData(string? productId)
    {
        if (string.IsNullOrEmpty(productId))
        {
            return null;
        }
        return (object?)Chests.GetData(productId) ?? (object?)Coins.GetData(productId) ?? Gems.GetData(productId);
    }

    /// <summary>The sum of the amounts of the rewards of one kind; other kinds and null entries count nothing.</summary>
    public static int SumRewards(System.Collections.Generic.IEnumerable<Reward?> rewards, EReward kind)
    {
        long sum = 0;
        foreach (Reward? r in rewards)
        {
            if (r != null && r.Type == (uint)kind)
            {
                sum += r.Amount;
            }
        }
        return (int)System.Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
