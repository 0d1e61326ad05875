using Engine;

namespace Tennis;

/// <summary>An owned item: the server's item record, its "equipment" row, the worn mark and the per-item level rules.</summary>
public class EquipItem
{
    private EquipmentGDSItem? _row;
    private readonly EquipLevelUpGDSData? _levelUp;
    private readonly EquipPropertyGDSData? _property;

    /// <summary>A new item: level 1, no cards, the new-item mark set. The tables are the application's when null.</summary>
    public EquipItem(uint itemId, EquipmentGDSItem? row, EquipLevelUpGDSData? levelUp = null, EquipPropertyGDSData? property = null)
        : this(new Item { ItemId = itemId, Level = 1, Amount = 0, IsNew = true }, row, levelUp, property)
    {
    }

    /// <summary>Wraps a server record as it stands, so changes reach everyone holding the record.</summary>
    public EquipItem(Item info, EquipmentGDSItem? row, EquipLevelUpGDSData? levelUp = null, EquipPropertyGDSData? property = null)
    {
        ItemInfo = info;
        _row = row;
        _levelUp = levelUp ?? App.GDSMgr?.GetGDSObj<EquipLevelUpGDSData>();
        _property = property ?? App.GDSMgr?.GetGDSObj<EquipPropertyGDSData>();
    }

    public Item ItemInfo { get; }

    public bool IsEquiped { get; set; }

    /// <summary>The "equipment" row; null only for an id the table does not know.</summary>
    public EquipmentGDSItem? EquipItemGDS => _row;

    public EEquipType EquipType => (EEquipType)(_row?.equipment_type ?? 0);

    public EEquipQuality EquipQuality => (EEquipQuality)(_row?.rarity ?? 0);

    /// <summary>The maximum level of a rarity; 0 (fully levelled) for an unknown rarity or a 0 entry.</summary>
    public uint GetEquipLvLimitPropNum(EEquipQuality quality)
    {
        uint max = quality switch
        {
            EEquipQuality.WHITE => _property?.white_max_level ?? 0,
            EEquipQuality.BLUE => _property?.blue_max_level ?? 0,
            EEquipQuality.PURPLE => _property?.purple_max_level ?? 0,
            EEquipQuality.GLOD => _property?.gold_max_level ?? 0,
            _ => 0,
        };
        if (max == 0)
        {
            Log.Warning("maxLevel:" + max + " for quality " + (int)quality);
        }
        return max;
    }

    public bool IsLimitLv() => ItemInfo.Level >= GetEquipLvLimitPropNum(EquipQuality);

    public EquipLevelUpItemGDSData? GetEquipLevelUpItemGDSData(uint level) => _levelUp?.GetData(level);

    public bool IsIFUpgrade()
    {
        if (IsLimitLv())
        {
            return false;
        }
        EquipLevelUpItemGDSData? row = GetEquipLevelUpItemGDSData(ItemInfo.Level);
        return row != null && ItemInfo.Amount >= row.card_cost;
    }

    public int GetCostCardNum() => GetEquipLevelUpItemGDSData(ItemInfo.Level)?.card_cost ?? 0;

    /// <summary>The coins the next level costs, by rarity.</summary>
    public int GetLevelCostGoldNum()
    {
        EquipLevelUpItemGDSData? row = GetEquipLevelUpItemGDSData(ItemInfo.Level);
        if (row == null)
        {
            return 0;
        }
        return EquipQuality switch
        {
            EEquipQuality.WHITE => row.coins_cost_white,
            EEquipQuality.BLUE => row.coins_cost_blue,
            EEquipQuality.PURPLE => row.coins_cost_purple,
            EEquipQuality.GLOD => row.coins_cost_gold,
            _ => 0,
        };
    }

    /// <summary>The value of a property using the level-up row numbered <paramref name="level"/>.</summary>
    public int GetItemPropertyNum(uint level, EItemProperty prop)
    {
        if (_row == null || prop > EItemProperty.StaminaCost || prop < EItemProperty.Power)
        {
            return 0;
        }
        if (prop == EItemProperty.StaminaCost)
        {
            return _row.stamina_cost;
        }
        EquipLevelUpItemGDSData? gain = GetEquipLevelUpItemGDSData(level);
        int baseValue = BaseValue(prop);
        if (prop == MainProperty(EquipType))
        {
            return baseValue + GetLevelMainPropNum(gain, EquipQuality);
        }
        // A secondary attribute exists only where the row gives it a base value.
        if (baseValue <= 0)
        {
            return 0;
        }
        return baseValue + GetLevelVicePropNum(gain, EquipQuality, prop);
    }

    /// <summary>The value at the current level: level L reads the level-up row L - 1.</summary>
    public int GetItemPropertyTotal(EItemProperty prop) => GetItemPropertyNum(ItemInfo.Level - 1, prop);

    /// <summary>The value after the next level-up, or the current one at the maximum level.</summary>
    public int GetItemPropertyNext(EItemProperty prop) =>
        IsLimitLv() ? GetItemPropertyTotal(prop) : GetItemPropertyNum(ItemInfo.Level, prop);

    public int GetItemPropertyMax(EItemProperty prop) => GetItemPropertyNum(GetEquipLvLimitPropNum(EquipQuality) - 1, prop);

    public static int GetLevelMainPropNum(EquipLevelUpItemGDSData? row, EEquipQuality quality) => row == null ? 0 : quality switch
    {
        EEquipQuality.WHITE => row.white_main,
        EEquipQuality.BLUE => row.blue_main,
        EEquipQuality.PURPLE => row.p_main,
        EEquipQuality.GLOD => row.g_main,
        _ => 0,
    };

    public static int GetLevelVicePropNum(EquipLevelUpItemGDSData? row, EEquipQuality quality, EItemProperty prop) => row == null ? 0 : (quality, prop) switch
    {
        (EEquipQuality.WHITE, EItemProperty.Power) => row.white_power,
        (EEquipQuality.WHITE, EItemProperty.Precision) => row.white_precision,
        (EEquipQuality.WHITE, EItemProperty.Spin) => row.white_spin,
        (EEquipQuality.WHITE, EItemProperty.Serve) => row.white_serve,
        (EEquipQuality.WHITE, EItemProperty.Stamina) => row.white_stamina,
        (EEquipQuality.WHITE, EItemProperty.Speed) => row.white_speed,
        (EEquipQuality.BLUE, EItemProperty.Power) => row.blue_power,
        (EEquipQuality.BLUE, EItemProperty.Precision) => row.blue_precision,
        (EEquipQuality.BLUE, EItemProperty.Spin) => row.blue_spin,
        (EEquipQuality.BLUE, EItemProperty.Serve) => row.blue_serve,
        (EEquipQuality.BLUE, EItemProperty.Stamina) => row.blue_stamina,
        (EEquipQuality.BLUE, EItemProperty.Speed) => row.blue_speed,
        (EEquipQuality.PURPLE, EItemProperty.Power) => row.p_power,
        (EEquipQuality.PURPLE, EItemProperty.Precision) => row.p_precision,
        (EEquipQuality.PURPLE, EItemProperty.Spin) => row.p_spin,
        (EEquipQuality.PURPLE, EItemProperty.Serve) => row.p_serve,
        (EEquipQuality.PURPLE, EItemProperty.Stamina) => row.p_stamina,
        (EEquipQuality.PURPLE, EItemProperty.Speed) => row.p_speed,
        (EEquipQuality.GLOD, EItemProperty.Power) => row.g_power,
        (EEquipQuality.GLOD, EItemProperty.Precision) => row.g_precision,
        (EEquipQuality.GLOD, EItemProperty.Spin) => row.g_spin,
        (EEquipQuality.GLOD, EItemProperty.Serve) => row.g_serve,
        (EEquipQuality.GLOD, EItemProperty.Stamina) => row.g_stamina,
        (EEquipQuality.GLOD, EItemProperty.Speed) => row.g_speed,
        _ => 0,
    };

    /// <summary>The per-item display cap of a property; -1 for StaminaCost and above.</summary>
    public int GetPropertyMaxLimit(EItemProperty prop) => prop switch
    {
        EItemProperty.Power => _property?.equip_strength_max ?? 0,
        EItemProperty.Precision => _property?.equip_precision_max ?? 0,
        EItemProperty.Spin => _property?.equip_spin_max ?? 0,
        EItemProperty.Serve => _property?.equip_serve_max ?? 0,
        EItemProperty.Stamina => _property?.equip_stamina_max ?? 0,
        EItemProperty.Speed => _property?.equip_speed_max ?? 0,
        _ => -1,
    };

    /// <summary>The per-player display cap of a property; the table has no spin column, so Spin shares Speed's.</summary>
    public float GetPlayerPropertyMaxLimit(EItemProperty prop) => prop switch
    {
        EItemProperty.Power => _property?.strength_max ?? 0f,
        EItemProperty.Precision => _property?.precision_max ?? 0f,
        EItemProperty.Spin => _property?.speed_property_max ?? 0f,
        EItemProperty.Serve => _property?.serve_max ?? 0f,
        EItemProperty.Stamina => _property?.stamina_max ?? 0f,
        EItemProperty.Speed => _property?.speed_property_max ?? 0f,
        _ => -1f,
    };

    public void UpdateLevelItem(EquipmentGDSItem? row, uint level, int amount)
    {
        _row = row;
        ItemInfo.Level = level;
        ItemInfo.Amount = amount;
    }

    private static EItemProperty? MainProperty(EEquipType type) => type switch
    {
        EEquipType.RACKET => EItemProperty.Power,
        EEquipType.SHOES => EItemProperty.Speed,
        EEquipType.CLOTHES => EItemProperty.Stamina,
        _ => null,
    };

    private int BaseValue(EItemProperty prop) => prop switch
    {
        EItemProperty.Power => _row!.power,
        EItemProperty.Precision => _row!.precision,
        EItemProperty.Spin => _row!.spin,
        EItemProperty.Serve => _row!.serve,
        EItemProperty.Stamina => _row!.stamina,
        EItemProperty.Speed => _row!.speed,
        _ => 0,
    };
}
