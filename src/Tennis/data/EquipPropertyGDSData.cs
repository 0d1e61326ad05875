/// <summary>Attribute ranges of players and equipment and the level caps per rarity. Read from the single-record table "equipproperty".</summary>
public class EquipPropertyGDSData : BaseGDSData
{
    /// <summary>
    /// BuildObjTable finds the field by exact, case-sensitive name and skips a row that matches
    /// none, so renaming a field without its row leaves it at 0 with no error.
    /// </summary>
    public float strength_min;
    public float strength_max;
    public float speed_property_min;
    public float speed_property_max;
    public float precision_min;
    public float precision_max;
    public float serve_min;
    public float serve_max;
    public float strength_percentage;
    public float precision_percentage;
    public float stamina_min;
    public float stamina_max;
    public float stamina_z_min_factor;
    public float stamina_z;
    /// <summary>
    /// Integer fields take the table's float rounded half to even: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public int equip_strength_min;
    public int equip_strength_max;
    public int equip_speed_min;
    public int equip_speed_max;
    public int equip_precision_min;
    public int equip_precision_max;
    public int equip_serve_min;
    public int equip_serve_max;
    public int equip_spin_min;
    public int equip_spin_max;
    public int equip_stamina_max;
    public int equip_stamina_min;
    /// <summary>
    /// A negative value for an unsigned field is refused before rounding, so -0.4 stops the load
    /// instead of becoming 0.
    /// </summary>
    public uint white_max_level;
    public uint blue_max_level;
    public uint purple_max_level;
    public uint gold_max_level;
}
