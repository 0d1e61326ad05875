/// <summary>The chests ("chest_items").</summary>
public class ChestItemsGDSData : BaseArrayGDSData<ChestItemGDS>
{
    public ChestItemsGDSData()
    {
    }

    public ChestItemsGDSData(ChestItemGDS[] items) : base(items)
    {
    }

    /// <summary>The first row with this chest id, or null; a row with a negative id never matches.</summary>
    public ChestItemGDS? GetData(uint chest_id) => First(r => r.chest_id >= 0 && (uint)r.chest_id == chest_id);
}
