namespace Tennis;

/// <summary>An owned item: its "equipment" row, level, cards and new flag.</summary>
public class EquipItem
{
    public uint m_ItemId;
    public uint m_Level;
    public int m_CardCount;
    public bool m_IsNew;

    private readonly EquipmentGDSItem _row;
    private readonly EquipLevelUpGDSData? _levelUp;

    /// <summary>A new item of level 1 with no cards; levelUp is the "equip_levelup" table (the application's when null).</summary>
    public EquipItem(uint itemId, EquipmentGDSItem row, EquipLevelUpGDSData? levelUp = null)
    {
        m_ItemId = itemId;
        m_Level = 1;
        m_CardCount = 0;
        m_IsNew = true;
        _row = row;
        _levelUp = levelUp ?? App.GDSMgr?.GetGDSObj<EquipLevelUpGDSData>();
    }

    public EquipmentGDSItem EquipItemGDS => _row;

    public uint ItemId => m_ItemId;

    public uint Level
    {
        get => m_Level;
        set => m_Level = value;
    }

    /// <summary>The item's value of a property at its current level.</summary>
    public int GetItemPropertyTotal(EItemProperty prop)
    {
        // Level n gains the values of the level-up row n - 1; level 1 reads row 0.
        EquipLevelUpItemGDSData? gain = m_Level == 0 ? null : _levelUp?.GetData(m_Level - 1);
        if (prop == EItemProperty.StaminaCost)
        {
            return _row.stamina_cost;
        }
        int baseValue = BaseValue(prop);
        if (prop == MainProperty(_row.equipment_type))
        {
            return baseValue + (gain == null ? 0 : MainGain(gain, _row.rarity));
        }
        if (baseValue <= 0)
        {
            return 0;
        }
        return baseValue + (gain == null ? 0 : Gain(gain, prop, _row.rarity));
    }

    private static EItemProperty? MainProperty(int equipmentType) => equipmentType switch
    {
        1 => EItemProperty.Power,
        2 => EItemProperty.Speed,
        3 => EItemProperty.Stamina,
        _ => null,
    };

    private int BaseValue(EItemProperty prop) => prop switch
    {
        EItemProperty.Power => _row.power,
        EItemProperty.Precision => _row.precision,
        EItemProperty.Spin => _row.spin,
        EItemProperty.Serve => _row.serve,
        EItemProperty.Stamina => _row.stamina,
        EItemProperty.Speed => _row.speed,
        _ => 0,
    };

    private static int MainGain(EquipLevelUpItemGDSData g, int rarity) => rarity switch
    {
        1 => g.white_main,
        2 => g.blue_main,
        3 => g.p_main,
        4 => g.g_main,
        _ => 0,
    };

    private static int Gain(EquipLevelUpItemGDSData g, EItemProperty prop, int rarity) => (rarity, prop) switch
    {
        (1, EItemProperty.Power) => g.white_power,
        (1, EItemProperty.Precision) => g.white_precision,
        (1, EItemProperty.Spin) => g.white_spin,
        (1, EItemProperty.Serve) => g.white_serve,
        (1, EItemProperty.Stamina) => g.white_stamina,
        (1, EItemProperty.Speed) => g.white_speed,
        (2, EItemProperty.Power) => g.blue_power,
        (2, EItemProperty.Precision) => g.blue_precision,
        (2, EItemProperty.Spin) => g.blue_spin,
        (2, EItemProperty.Serve) => g.blue_serve,
        (2, EItemProperty.Stamina) => g.blue_stamina,
        (2, EItemProperty.Speed) => g.blue_speed,
        (3, EItemProperty.Power) => g.p_power,
        (3, EItemProperty.Precision) => g.p_precision,
        (3, EItemProperty.Spin) => g.p_spin,
        (3, EItemProperty.Serve) => g.p_serve,
        (3, EItemProperty.Stamina) => g.p_stamina,
        (3, EItemProperty.Speed) => g.p_speed,
        (4, EItemProperty.Power) => g.g_power,
        (4, EItemProperty.Precision) => g.g_precision,
        (4, EItemProperty.Spin) => g.g_spin,
        (4, EItemProperty.Serve) => g.g_serve,
        (4, EItemProperty.Stamina) => g.g_stamina,
        (4, EItemProperty.Speed) => g.g_speed,
        _ => 0,
    };
}
