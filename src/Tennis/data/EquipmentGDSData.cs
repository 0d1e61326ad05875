/// <summary>Every piece of equipment ("equipment").</summary>
public class EquipmentGDSData : BaseArrayGDSData<EquipmentGDSItem>
{
    public EquipmentGDSData()
    {
    }

    public EquipmentGDSData(EquipmentGDSItem[] items) : base(items)
    {
    }

    /// <summary>The first row with this equipment id, or null.</summary>
    public EquipmentGDSItem? GetData(uint equipId) => First(r => r.equipment_id == equipId);
}
