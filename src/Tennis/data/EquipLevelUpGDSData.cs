/// <summary>Equipment level-up gains and costs ("equip_levelup").</summary>
public class EquipLevelUpGDSData : BaseArrayGDSData<EquipLevelUpItemGDSData>
{
    public EquipLevelUpGDSData()
    {
    }

    public EquipLevelUpGDSData(EquipLevelUpItemGDSData[] items) : base(items)
    {
    }

    /// <summary>The first row of this level, or null; a row with a negative level never matches.</summary>
    public EquipLevelUpItemGDSData? GetData(uint level) => First(r => r.level >= 0 && (uint)r.level == level);
}
