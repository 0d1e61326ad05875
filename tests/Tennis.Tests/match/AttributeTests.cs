/*
 * Checks how item rows, level gains, default values and stamina combine into a character's
 * attributes. The tests climb in layers: EquipItem totals one property of one item,
 * CharacterEquipment sums the three worn items, and CharacterProperty adds the defaults, the
 * stamina rules and the computer player's extras. The small tables below feed all layers, so the
 * expected numbers can be worked out by hand from them. The static tables are shared between tests
 * and must not be written to.
 */
namespace Tennis.Tests.match;

public class AttributeTests
{
    /// <summary>
    /// Rarity picks the columns: white for 1, blue for 2 and g for 4. The numbers within the first
    /// row all differ, so a gain read from a wrong column shows up in the total.
    /// </summary>
    private static EquipLevelUpGDSData LevelUp() => new([
        new EquipLevelUpItemGDSData { level = 1, white_main = 4, white_spin = 1, blue_main = 5, blue_spin = 2, blue_serve = 7, blue_precision = 9, g_main = 11, g_speed = 3 },
        new EquipLevelUpItemGDSData { level = 2, white_main = 8, blue_main = 10, blue_spin = 4, g_main = 22 },
    ]);

    private static readonly EquipmentGDSItem Racket = new() { equipment_id = 1001, equipment_type = 1, rarity = 2, power = 10, spin = 4, serve = -1, stamina_cost = 3 };
    private static readonly EquipmentGDSItem Shoes = new() { equipment_id = 2001, equipment_type = 2, rarity = 1, speed = 0, spin = 2 };
    private static readonly EquipmentGDSItem Clothes = new() { equipment_id = 3001, equipment_type = 3, rarity = 4, stamina = 6, speed = 5 };
    private static readonly EquipmentGDSItem OddRarity = new() { equipment_id = 1009, equipment_type = 1, rarity = 5, power = 10 };

    /// <summary>
    /// An item at level N gains from row N - 1, in the column of its rarity. The racket (rarity 2)
    /// at level 3 reads row 2, so its power is 10 + blue_main 10 = 20. The serve and precision
    /// cases expect 0 although row 1 holds gains of 7 and 9 for them, because their base is not
    /// positive.
    /// </summary>
    public static TheoryData<string, EquipmentGDSItem, uint, EItemProperty, int> TotalCases => new()
    {
        // name, item, level, property, total
        { "level 1 reads the missing row 0: base only", Racket, 1, EItemProperty.Power, 10 },
        { "racket main property gains the rarity's main value", Racket, 2, EItemProperty.Power, 15 },
        { "racket main property at level 3", Racket, 3, EItemProperty.Power, 20 },
        { "secondary property gains its own value", Racket, 2, EItemProperty.Spin, 6 },
        { "secondary property with a negative base adds nothing", Racket, 2, EItemProperty.Serve, 0 },
        { "secondary property with a zero base adds nothing", Racket, 2, EItemProperty.Precision, 0 },
        { "stamina cost is the base value at any level", Racket, 3, EItemProperty.StaminaCost, 3 },
        { "shoes: speed is the main property, gained from a zero base", Shoes, 2, EItemProperty.Speed, 4 },
        { "shoes: white secondary gain", Shoes, 2, EItemProperty.Spin, 3 },
        { "clothes: stamina is the main property (gold)", Clothes, 2, EItemProperty.Stamina, 17 },
        { "clothes: gold secondary speed", Clothes, 2, EItemProperty.Speed, 8 },
        { "a row past the table counts as no gain", Clothes, 9, EItemProperty.Stamina, 6 },
        { "an unknown rarity keeps the base value", OddRarity, 2, EItemProperty.Power, 10 },
    };

    [Theory]
    [MemberData(nameof(TotalCases))]
    public void Item_totals_follow_level_rarity_and_main_property(string name, EquipmentGDSItem row, uint level, EItemProperty prop, int total)
    {
        Assert.NotEmpty(name);
        var item = new EquipItem(row.equipment_id, row, LevelUp());
        // The level is set after construction, so the total has to be worked out from the level
        // held at the time of the call.
        item.ItemInfo.Level = level;
        Assert.Equal(total, item.GetItemPropertyTotal(prop));
    }

    private static Player Record(uint level) => new()
    {
        Pid = 1,
        Racket = new Item { ItemId = 1001, Level = level },
        Shoes = new Item { ItemId = 2001, Level = level },
        Cloth = new Item { ItemId = 3001, Level = level },
    };

    private static CharacterEquipment Equipment(uint level)
    {
        var e = new CharacterEquipment();
        e.InitFromData(Record(level), new EquipmentGDSData([Racket, Shoes, Clothes]), LevelUp());
        return e;
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(5u)]
    public void Equipment_sums_the_three_worn_items_at_level_one_whatever_the_record_says(uint recordLevel)
    {
        CharacterEquipment e = Equipment(recordLevel);
        Assert.Equal(new FixedPoint(10), e.GetStrength());
        Assert.Equal(new FixedPoint(4 + 2), e.GetSpin());
        Assert.Equal(new FixedPoint(0 + 5), e.GetSpeed());
        Assert.Equal(new FixedPoint(6), e.GetEnergyRecoveryPerRound());
        Assert.Equal(FixedPoint.Zero, e.GetServe());
        Assert.Equal(new FixedPoint(3), e.GetEnergyConsumePerHit());
        // A record level of 5 would look up row 4, which the table lacks, and give the same sums
        // as level 1. This check is what tells the two apart.
        Assert.All(e.m_Equipments.Values, item => Assert.Equal(1u, item.Item!.ItemInfo.Level));
    }

    private static readonly StaminaGDSData Stamina = new()
    {
        max_stamina = 100f, min_run_speed_co = 0.7f, min_ball_speed_co = 0.8f, min_crit_stamina = 20f,
        stamina_factor = 0.1f, stamina_basic = 12f, stamina_meters = 0.25f,
    };

    private static readonly EquipPropertyGDSData Ranges = new()
    {
        speed_property_min = 0f, speed_property_max = 100f, strength_min = 0f, strength_max = 100f,
        precision_min = 0f, precision_max = 100f, serve_min = 0f, serve_max = 100f, stamina_z_min_factor = 0.6f,
    };

    private static readonly DefaultItemGDSData Defaults = new() { serve = 40, spin = 40, precision = 40, stamina = 40, power = 40, speed = 40 };

    /// <summary>
    /// Worn items give power 10, spin 6, speed 5 and stamina 6, and the defaults add 40 to each. A
    /// test may pass its own defaults, where fields it leaves out stay 0.
    /// </summary>
    private static CharacterProperty Property(DefaultItemGDSData? defaults = null)
    {
        var p = new CharacterProperty();
        p.Init(Equipment(1), Stamina, TestTables.Character(), Ranges, defaults ?? Defaults);
        return p;
    }

    /// <summary>
    /// The tolerance absorbs the rounding between float table values and fixed point.
    /// </summary>
    private static void Near(double expected, FixedPoint actual) => Assert.InRange((double)actual.ToFloat(), expected - 1e-4, expected + 1e-4);

    [Fact]
    public void Attributes_are_the_items_plus_the_defaults_and_recovery_weighs_the_stamina()
    {
        CharacterProperty p = Property();
        Assert.Equal(new FixedPoint(100), p.Energy);
        Assert.Equal(new FixedPoint(100), p.MaxEnergy);
        Assert.Equal(new FixedPoint(50), p.GetStrength());
        Assert.Equal(new FixedPoint(46), p.GetSpin());
        Near(12 + (6 + 40) * 0.1, p.EnergyRecoveryPerPoint);
        // Speed 45 of 0..100 maps onto 5..8 m/s.
        Near(5 + 3 * 0.45, p.GetSpeed());
        Near(1, p.GetBallSpeedScale());
    }

    /// <summary>
    /// Consuming 250 of 100 must stop at 0 and not go negative. The full speed of 6.35 is then
    /// scaled by min_run_speed_co 0.7, to 4.445.
    /// </summary>
    [Fact]
    public void Exhausted_players_run_and_hit_at_the_table_minimums()
    {
        CharacterProperty p = Property();
        p.ConsumeEnergy(new FixedPoint(250));
        Assert.Equal(FixedPoint.Zero, p.Energy);
        Near((5 + 3 * 0.45) * 0.7, p.GetSpeed());
        Near(0.8, p.GetBallSpeedScale());
        Near(0.6, p.GetPlacementZFactor());
    }

    /// <summary>
    /// Recovery per point is 12 + 46 * 0.1 = 16.6. From 50 that gives 66.6, while 90 would reach
    /// 106.6 and is cut to the maximum of 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(90, 100)]
    [InlineData(50, 66.6)]
    [InlineData(0, 16.6)]
    public void A_point_start_recovers_stamina_up_to_the_maximum(int energy, double after)
    {
        CharacterProperty p = Property();
        p.Energy = new FixedPoint(energy);
        p.OnPointBegin();
        Near(after, p.Energy);
    }

    /// <summary>
    /// Eight metres at 0.25 each cost 2, and a move of no length costs nothing.
    /// </summary>
    [Fact]
    public void Running_charges_the_table_stamina_per_metre()
    {
        CharacterProperty p = Property();
        p.OnMove(new FixedPoint(8));
        Near(98, p.Energy);
        p.OnMove(FixedPoint.Zero);
        Near(98, p.Energy);
    }

    [Fact]
    public void A_speed_above_the_range_extrapolates()
    {
        CharacterProperty p = Property(new DefaultItemGDSData { speed = 195 });
        // 200 of 0..100: twice past the top, 5 + 3 * 2.
        Near(11, p.GetSpeed());
    }

    [Fact]
    public void Computer_extras_change_recovery_and_attributes_but_not_the_maximum()
    {
        CharacterProperty p = Property();
        // Recovery is read before the extras go in, so the check below measures their share alone:
        // 20 extra stamina * 0.1 = 2.
        FixedPoint recovery = p.EnergyRecoveryPerPoint;
        p.AddAIExtraProperty(new AISettingGDSItem { extra_power = 5, extra_speed = 10, extra_stamina = 20, extra_serve = 1, extra_spin = 2, extra_precision = 3 });
        Assert.Equal(new FixedPoint(100), p.MaxEnergy);
        Assert.Equal(new FixedPoint(100), p.Energy);
        Near(recovery.ToFloat() + 2, p.EnergyRecoveryPerPoint);
        Assert.Equal(new FixedPoint(55), p.GetStrength());
        Assert.Equal(new FixedPoint(48), p.GetSpin());
        Near(5 + 3 * 0.55, p.GetSpeed());
    }

    // Each changes one input of the speed after it was first asked for; the speed must follow as if it was never asked.
    public static TheoryData<string, Action<CharacterProperty>> SpeedInputs => new()
    {
        { "attribute speed by a few raw steps", p => p.m_Speed = FixedPoint.FromRaw(p.m_Speed.RawValue + 1000) },
        { "computer extra speed", p => p.AddAIExtraProperty(new AISettingGDSItem { extra_speed = 10 }) },
        { "table's slowest speed", p => p.m_AttributeData.move_speed = 6f },
        { "table's fastest speed", p => p.m_AttributeData.move_speed_max = 9f },
        { "attribute range's low end", p => p.m_EquipPropertyData.speed_property_min = 10f },
        { "attribute range's high end", p => p.m_EquipPropertyData.speed_property_max = 80f },
        { "another attribute table", p => { CharacterAttributeGDSData c = TestTables.Character(); c.move_speed = 4f; p.m_AttributeData = c; } },
        { "another range table", p => p.m_EquipPropertyData = new EquipPropertyGDSData { speed_property_min = 0f, speed_property_max = 50f } },
    };

    /// <summary>
    /// Compares an object whose speed was already asked for with one changed before its first
    /// GetSpeed. A speed kept from the earlier call would make the two differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeedInputs))]
    public void The_speed_follows_a_change_of_any_of_its_inputs(string change, Action<CharacterProperty> apply)
    {
        // Tables of its own for each, as the change writes into them.
        CharacterProperty Own()
        {
            var p = new CharacterProperty();
            // Ranges is shared by the other tests, so its speed limits are copied into a new table
            // that a case can write to. GetSpeed is the one value read here, so the other limits
            // are left out.
            p.Init(Equipment(1), Stamina, TestTables.Character(), new EquipPropertyGDSData
            {
                speed_property_min = Ranges.speed_property_min, speed_property_max = Ranges.speed_property_max,
            }, Defaults);
            return p;
        }
        CharacterProperty asked = Own();
        FixedPoint before = asked.GetSpeed();
        apply(asked);
        CharacterProperty fresh = Own();
        apply(fresh);
        // Shows that the change really moves the speed; without that, the comparison below would
        // pass for a change with no effect.
        Assert.NotEqual(before, fresh.GetSpeed());
        // Raw values are compared because Near is too coarse: 1000 raw steps of attribute speed,
        // times 3 / 100, move the result by about 30 raw steps, far below 1e-4.
        Assert.True(fresh.GetSpeed().RawValue == asked.GetSpeed().RawValue, change);
    }
}
