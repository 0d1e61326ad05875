/// <summary>The chests ("chest_items").</summary>
public class ChestItemsGDSData : BaseArrayGDSData<ChestItemGDS>
{
    public ChestItemsGDSData()
    {
    }

    /// <summary>Every chest must take time to unlock: the open-now price divides by it.</summary>
    public ChestItemsGDSData(ChestItemGDS[] items) : base(items)
    {
        foreach (ChestItemGDS row in items)
        {
            if (row != null && row.chest_open_time <= 0)
            {
                throw new GDSLoadException("chest " + row.chest_id + " has chest_open_time " + row.chest_open_time + "; it must be above 0.");
            }
        }
    }

    /// <summary>The first row with this chest id, or null; a row with a negative id never matches.</summary>
    public ChestItemGDS? GetData(uint chest_id) => First(r => r.chest_id >= 0 && (uint)r.chest_id == chest_id);
}
