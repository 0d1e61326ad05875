namespace Tennis;

/// <summary>One worn item of a match character: its "equipment" row and its owned-item record.</summary>
public class EquipmentBase
{
    public string EquipId = "";
    public EquipmentType EquipType;
    public EquipmentGDSItem? GdsData;
    public EquipItem? Item;

    /// <summary>Looks the item up in the "equipment" table; the record's level is not carried over, so every worn item counts at level 1.</summary>
    public void InitWithEquipProto(Item data, EquipmentGDSData equipment, EquipLevelUpGDSData? levelUp = null)
    {
        GdsData = equipment.GetData(data.ItemId);
        if (GdsData != null)
        {
            Item = new EquipItem(data.ItemId, GdsData, levelUp);
        }
    }

    public void InitWithEquipProto(Item data) =>
        InitWithEquipProto(data, App.GDSMgr!.GetGDSObj<EquipmentGDSData>(), App.GDSMgr.GetGDSObj<EquipLevelUpGDSData>());

    public EquipmentGDSItem? GetGDSData() => GdsData;

    public EquipItem? GetEquipItem() => Item;
}
