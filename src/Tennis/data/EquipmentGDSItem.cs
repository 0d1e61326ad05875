/// <summary>One piece of equipment: kind, rarity, stat bonuses and model and icon numbers.</summary>
public class EquipmentGDSItem
{
    public uint equipment_id;
    public int equipment_type;
    public int rarity;
    public int power;
    public int precision;
    public int spin;
    public int serve;
    public int speed;
    public int stamina;
    public int stamina_cost;
    public int equip_prefab;
    public int equip_pic;
}
