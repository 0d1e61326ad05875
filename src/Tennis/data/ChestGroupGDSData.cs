/// <summary>The chest groups ("chest_group").</summary>
public class ChestGroupGDSData : BaseArrayGDSData<ChestGroupItemGDSData>
{
    public ChestGroupGDSData()
    {
    }

    public ChestGroupGDSData(ChestGroupItemGDSData[] items) : base(items)
    {
    }

    /// <summary>The first row with this group id, or null.</summary>
    public ChestGroupItemGDSData? GetData(int chest_group_id) => First(r => r.chest_group_id == chest_group_id);
}
