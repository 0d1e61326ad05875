/*
 * Loads all registered game-data tables from the shipped assets through the real GDSMgr, then
 * checks row counts, exact cells, key uniqueness, references between tables and value ranges. The
 * constructor repeats the whole load for each test, running the manager's start-up coroutine to
 * its end by hand, so a test can read any table through Get without waiting for frames.
 * EngineEnv.DataPath and the BuiltinResources cache are shared by the process, so Dispose restores
 * the first and clears the second. Many limits are taken from other tables, such as the court's
 * size, so editing one table can fail a check on another.
 */
using System.Collections;
using Engine;
using Engine.Resources;
using GDSKit;

namespace Tennis.Tests.data;

/// <summary>Checks the game-data tables that ship in assets/GDSData.</summary>
public class ShippedTablesTests : IDisposable
{
    private readonly string _previousDataPath;
    private readonly GDSMgr _mgr;

    public ShippedTablesTests()
    {
        _previousDataPath = EngineEnv.DataPath;
        EngineEnv.DataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        // Cleared after the path changes, so that nothing cached under the previous path is served
        // to this load.
        BuiltinResources.ClearCache();
        // Built only for its side effect, before the first GameObject is created.
        _ = new EngineHost(new ManualClock());
        _mgr = new GameObject("GDSMgr").AddComponent<GDSMgr>();
        BaseGDSData.RegisterGDSDataTables(_mgr);
        // The coroutine is stepped without a frame loop. When it yields another enumerator, that
        // one is run to its end before the outer one goes on, as a nested coroutine would be; what
        // the nested one yields is ignored.
        IEnumerator load = _mgr.StartInit();
        while (load.MoveNext())
        {
            if (load.Current is IEnumerator nested)
            {
                while (nested.MoveNext())
                {
                }
            }
        }
    }

    public void Dispose()
    {
        EngineEnv.DataPath = _previousDataPath;
        BuiltinResources.ClearCache();
    }

    private T Get<T>() where T : class, IBaseGDSData => _mgr.GetGDSObj<T>();

    [Fact]
    public void Every_table_loads()
    {
        // The number is fixed, so adding or removing a registered table means changing it here
        // too.
        Assert.Equal(23, _mgr.LoadedTableCount);
    }

    [Theory]
    [InlineData("charactershot", 19)]
    [InlineData("shotanim", 31)]
    [InlineData("courttype", 3)]
    [InlineData("default", 1)]
    [InlineData("tournament", 4)]
    public void Positional_and_fixed_tables_have_their_row_counts(string table, int rows)
    {
        // The last arm serves "tournament" and also any name without an arm of its own, so a new
        // data row needs a new arm.
        int actual = table switch
        {
            "charactershot" => Get<CharacterShotGDSData>().items!.Length,
            "shotanim" => Get<ShotAnimGDSData>().items!.Length,
            "courttype" => Get<CourtTypeGDSData>().items!.Length,
            "default" => Get<DefaultGDSData>().items!.Length,
            _ => Get<TournamentGDSData>().items!.Length,
        };
        Assert.Equal(rows, actual);
    }

    [Fact]
    public void The_start_up_self_test_cells_hold_their_exact_values()
    {
        // Scales by 2 to the power 32, which is exact for a float, and cuts to a whole number, so
        // a cell can be compared without a tolerance. For example 0.014 gives 60129544 rather than
        // 60129542, because the nearest float lies slightly above 0.014.
        static long Raw(float v) => (long)(v * 4294967296f);
        ShotAnimGDSData anims = Get<ShotAnimGDSData>();
        Assert.Equal(60129544L, Raw(anims.GetData(E_CharacterShotAnim.NormalHitRightHigh)!.move_x));
        Assert.Equal(-47244640L, Raw(anims.GetData(E_CharacterShotAnim.NormalHitRightHigh)!.move_z));
        Assert.Equal(-1954210176L, Raw(anims.GetData(E_CharacterShotAnim.VolleyLeftHigh)!.move_x));
        Assert.Equal(46385647616L, Raw(Get<CharacterShotGDSData>().GetData(E_CharacterShotType.DeferssiveLab)!.max_z));
    }

    [Fact]
    public void The_court_is_a_real_singles_court()
    {
        CourtSettingGDSData c = Get<CourtSettingGDSData>();
        // Half sizes in metres, measured from the net and the centre line: twice 11.885 is 23.77
        // and twice 4.115 is 8.23, the size of a singles court. The comparison is exact, so the
        // cells must parse to the same floats as these literals.
        Assert.Equal((11.885f, 4.115f, 6.40f, 0.914f), (c.half_length, c.half_width, c.service_line, c.net_height));
        Assert.True(c.clear_space_half_length > c.half_length && c.clear_space_half_width > c.half_width);
        Assert.InRange(c.ball_radius, 0.03f, 0.035f);
        Assert.Equal(-9.8f, Get<PhysicsSettingGDSData>().GetGravity());
    }

    private static void Unique<TRow, TKey>(IEnumerable<TRow> rows, Func<TRow, TKey> key, string table)
    {
        // Compares the number of keys with the number of distinct ones. The failure message names
        // the table but not the repeated key.
        var keys = rows.Select(key).ToList();
        Assert.True(keys.Count == keys.Distinct().Count(), table + " has a repeated key");
    }

    [Fact]
    public void Keys_are_unique()
    {
        Unique(Get<ShopChestGDSData>().items!, r => r.productId, "chest_shop");
        Unique(Get<ShopCoinGDSData>().items!, r => r.productId, "coins_shop");
        Unique(Get<ShopGemsGDSData>().items!, r => r.productId, "gems_shop");
        Unique(Get<EquipmentGDSData>().items!, r => r.equipment_id, "equipment");
        Unique(Get<ChestGroupGDSData>().items!, r => r.chest_group_id, "chest_group");
        Unique(Get<ChestItemsGDSData>().items!, r => r.chest_id, "chest_items");
        Unique(Get<EquipLevelUpGDSData>().items!, r => r.level, "equip_levelup");
        Unique(Get<AISettingGDSData>().items!, r => r.id, "ai");
        Unique(Get<TournamentGDSData>().items!, r => r.tour_id, "tournament");
        Unique(Get<ReplayCameraGDSData>().items!, r => r.cameraID, "replaycamera");
    }

    [Fact]
    public void Positional_rows_are_in_enumeration_order()
    {
        // Row i must carry id i, starting at 0 and without gaps, so inserting or reordering rows
        // fails even when the ids stay unique.
        Assert.Equal(Enumerable.Range(0, 19), Get<CharacterShotGDSData>().items!.Select(r => r.id));
        Assert.Equal(Enumerable.Range(0, 31), Get<ShotAnimGDSData>().items!.Select(r => r.id));
        Assert.Equal(Enumerable.Range(0, 3), Get<CourtTypeGDSData>().items!.Select(r => r.id));
    }

    /// <summary>
    /// Splits an "id:level" cell, so "1101:2" gives (1101, 2). A cell without exactly two parts
    /// fails the assertion, and a part that is not an unsigned number throws. Callers use only the
    /// id, but the level must still parse.
    /// </summary>
    private static (uint Id, uint Level) Item(string text)
    {
        string[] parts = text.Split(':');
        Assert.Equal(2, parts.Length);
        return (uint.Parse(parts[0]), uint.Parse(parts[1]));
    }

    [Fact]
    public void Referenced_ids_exist()
    {
        EquipmentGDSData equipment = Get<EquipmentGDSData>();
        ChestItemsGDSData chests = Get<ChestItemsGDSData>();
        ChestGroupGDSData groups = Get<ChestGroupGDSData>();
        AISettingGDSData ai = Get<AISettingGDSData>();
        foreach (ShopChestItemGDSData r in Get<ShopChestGDSData>().items!)
        {
            Assert.NotNull(groups.GetData(r.chest_group_id));
        }
        foreach (ChestGroupItemGDSData g in groups.items!)
        {
            // No rank is exempt, so each of the five must name an existing chest; zero does not
            // pass as "none" unless a chest has that id.
            foreach (int id in new[] { g.rank1_chest_id, g.rank2_chest_id, g.rank3_chest_id, g.rank4_chest_id, g.rank5_chest_id })
            {
                Assert.NotNull(chests.GetData((uint)id));
            }
        }
        foreach (AISettingGDSItem a in ai.items!)
        {
            Assert.InRange(a.ai_type, 1, 5);
            // Checks the slot as well as the reference: 1 is a racket, 2 shoes and 3 clothing. An
            // id that exists but belongs to another slot fails, and a missing id throws here.
            Assert.Equal(1, equipment.GetData(Item(a.equip_racket).Id)!.equipment_type);
            Assert.Equal(2, equipment.GetData(Item(a.equip_shoes).Id)!.equipment_type);
            Assert.Equal(3, equipment.GetData(Item(a.equip_cloth).Id)!.equipment_type);
            foreach (string pair in new[] { a.near_placement, a.ball_near })
            {
                // Each cell is a "low:high" pair, parsed with the invariant culture so that the
                // decimal point reads the same on every machine. Equal bounds are allowed:
                // "1.5:1.5" passes, while "2:1" and "0:1" fail.
                float[] bounds = pair.Split(':').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                Assert.Equal(2, bounds.Length);
                Assert.True(bounds[0] > 0 && bounds[0] <= bounds[1]);
            }
        }
        // The starting equipment must follow the same slot numbering as the computer opponents'
        // equipment.
        DefaultItemGDSData d = Get<DefaultGDSData>().GetData()!;
        Assert.Equal(1, equipment.GetData((uint)d.racket)!.equipment_type);
        Assert.Equal(2, equipment.GetData((uint)d.shoes)!.equipment_type);
        Assert.Equal(3, equipment.GetData((uint)d.clothing)!.equipment_type);
        TournamentGDSData tours = Get<TournamentGDSData>();
        // A set drops repeats, so with the four tournament rows and the four names expected below,
        // each tournament must have a scene of its own.
        var scenes = new HashSet<string>();
        foreach (TournamentGDSITtem t in tours.items!)
        {
            Assert.NotNull(ai.GetData(t.AI_ID));
            scenes.Add(tours.GetSceneNameById(t.tour_id));
            // The range matches the ids of the three rows in the court type table.
            Assert.InRange(tours.GetCourtTypeById(t.tour_id), 0, 2);
            Assert.Equal(3, t.court_type.Split(',').Length);
            int[] setting = t.tour_setting.Split(',').Select(int.Parse).ToArray();
            Assert.Equal(3, setting.Length);
            // The first of the three settings is 0 or 1 and the other two are at least 1, so
            // "1,1,3" passes and "2,1,3" does not.
            Assert.InRange(setting[0], 0, 1);
            Assert.True(setting[1] >= 1 && setting[2] >= 1);
            int[] trophies = t.AI_trophy.Split(',').Select(int.Parse).ToArray();
            // A trophy range must be non-empty and must not start below zero: "0,100" passes,
            // "100,100" fails.
            Assert.True(trophies.Length == 2 && trophies[0] >= 0 && trophies[0] < trophies[1]);
        }
        // The scene switch finds a court's bundle by the scene name, so the names must be the scenes' own.
        Assert.Equal(new[] { SceneName.SCENE_GAME_1, SceneName.SCENE_GAME_2, SceneName.SCENE_GAME_3, SceneName.SCENE_GAME_4 }, scenes.OrderBy(s => s));
        var switcher = new SceneMan();
        switcher.Init();
        Assert.All(scenes, s => Assert.NotNull(switcher.GetSceneBundle(s)));
    }

    [Fact]
    public void Values_are_in_sane_ranges()
    {
        CourtSettingGDSData court = Get<CourtSettingGDSData>();
        foreach (CharacterShotGDSItem s in Get<CharacterShotGDSData>().items!)
        {
            Assert.InRange(s.shot_speed, 5f, 60f);
            // The lower bound is the shot's own base speed, so the two speeds may be equal but
            // never reversed.
            Assert.InRange(s.shot_speed_max, s.shot_speed, 60f);
            // Aims may reach a little past the lines, so that some strokes go long or wide.
            Assert.True(s.min_z > 0 && s.min_z < s.max_z && s.min_z < court.half_length && s.max_z < court.half_length + 1f,
                "depth band starts inside the far half and ends at most 1 m past the baseline");
            Assert.True(s.min_angle < s.max_angle && s.min_angle >= -30 && s.max_angle <= 60);
            // With a half width of 4.115, the inner value must stay below 4.115 and the outer one
            // below 4.615.
            Assert.True(s.placement_x < s.placement_param2 && s.placement_x < court.half_width && s.placement_param2 < court.half_width + 0.5f,
                "side bands start inside the singles court and end at most 0.5 m past the sideline");
            foreach (float a in new[] { s.clay_attenuation, s.grass_attenuation, s.hard_attenuation })
            {
                Assert.InRange(a, 0.3f, 1f);
            }
            Assert.InRange(s.energy_cost, 0f, 10f);
            Assert.InRange(s.grunt_per, 0, 100);
        }
        CharacterShotGDSItem serve = Get<CharacterShotGDSData>().GetData(E_CharacterShotType.Serve)!;
        // With the service line at 6.40 m, a serve may aim as deep as 7.40 m.
        Assert.True(serve.min_z < court.service_line && serve.max_z <= court.service_line + 1f,
            "serves aim into the service box or at most 1 m long");
        // Covers ids 0 to 29. The table has 31 rows, and the last one is left out of these range
        // checks.
        foreach (ShotAnimItem a in Get<ShotAnimGDSData>().items!.Take(30))
        {
            Assert.True(a.min_height >= 0 && a.min_height < a.max_height && a.max_height < 3.5f);
            // The hit must fall strictly inside the clip, neither at its first moment nor at its
            // end.
            Assert.True(a.hit_time > 0 && a.hit_time < a.length && a.min_prepare_time > 0);
        }
        ServeConfigGDSData sv = Get<ServeConfigGDSData>();
        Assert.True(sv.placement_near < sv.placement_far && sv.placement_far < court.half_width);
        Assert.True(sv.precision_near < sv.precision_far && sv.precision_far < court.half_width);
        Assert.True(sv.serve_time_limit > 0 && sv.hit_y > court.net_height);
        // The receiver stands at return_serve_z times its side sign: behind its own baseline area, on its own half.
        Assert.True(-sv.return_serve_z > court.service_line && -sv.return_serve_z < court.clear_space_half_length);
        StaminaGDSData st = Get<StaminaGDSData>();
        // Both coefficients lie strictly between 0 and 1, so neither 0 nor 1 is accepted.
        Assert.True(st.max_stamina > 0 && st.min_run_speed_co is > 0 and < 1 && st.min_ball_speed_co is > 0 and < 1);
        EquipPropertyGDSData ep = Get<EquipPropertyGDSData>();
        Assert.True(ep.strength_min < ep.strength_max && ep.speed_property_min < ep.speed_property_max
            && ep.precision_min < ep.precision_max && ep.serve_min < ep.serve_max, "attribute ranges are not empty");
        // Level caps must rise strictly with rarity, so two rarities cannot share a cap.
        Assert.True(ep.white_max_level < ep.blue_max_level && ep.blue_max_level < ep.purple_max_level && ep.purple_max_level < ep.gold_max_level);
        CharacterAttributeGDSData ch = Get<CharacterAttributeGDSData>();
        Assert.True(ch.move_speed > 1 && ch.move_speed < ch.move_speed_max && ch.move_speed_max < 12);
        foreach (EquipmentGDSItem e in Get<EquipmentGDSData>().items!)
        {
            Assert.InRange(e.equipment_type, 1, 3);
            Assert.InRange(e.rarity, 1, 4);
            Assert.True(e.equip_prefab >= 1 && e.equip_pic >= 1);
        }
        var kinds = Get<EquipmentGDSData>().items!.Select(e => (e.equipment_type, e.rarity)).Distinct().Count();
        // Three equipment types times four rarities. The loop above limits both ranges, so twelve
        // distinct pairs mean that every combination has at least one item.
        Assert.Equal(12, kinds);
        // Levels must run from 1 to the highest cap, in order and without gaps; a cap of 3 would
        // need exactly the rows 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, (int)ep.gold_max_level), Get<EquipLevelUpGDSData>().items!.Select(r => r.level));
        foreach (ShopCoinItemGDSData c in Get<ShopCoinGDSData>().items!)
        {
            Assert.NotNull(ResourceManager.GoldIconSpriteName(c));
        }
    }
}
