/*
 * Tests how GDSMgr turns JSON tables into typed objects, how it loads them frame by frame and how
 * the tables look up their rows. Each test gets its own temporary data folder, which Table fills
 * with files and Rows fills with name and value records. Conversion tests call BuildObjTable
 * directly. Loading tests register tables and step the CoLoadGDSFiles routine by hand, or let
 * TaskMgr run it, then read the results through GetGDSObj. The data path and the resource cache
 * are static, so the constructor redirects them and Dispose puts them back.
 */
using System.Collections;
using Engine;
using Engine.Resources;
using GDSKit;

namespace Tennis.Tests.data;

public class GDSMgrTests : IDisposable
{
    private readonly string _root;
    private readonly string _previousDataPath;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty folder of its
    /// own. The cache is cleared after the path changes so that no table read from an earlier
    /// folder is served again.
    /// </summary>
    public GDSMgrTests()
    {
        _root = Path.Combine(Path.GetTempPath(), "gds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "GDSData"));
        _previousDataPath = EngineEnv.DataPath;
        EngineEnv.DataPath = _root;
        BuiltinResources.ClearCache();
        // The host is not kept in a field, because it is reached through EngineHost.Current. It
        // must exist before a test creates game objects.
        _ = new EngineHost(new ManualClock());
    }

    public void Dispose()
    {
        EngineEnv.DataPath = _previousDataPath;
        BuiltinResources.ClearCache();
        Directory.Delete(_root, true);
    }

    private void Table(string name, string json) => File.WriteAllText(Path.Combine(_root, "GDSData", name + ".json"), json);

    private static GDSMgr NewMgr() => new GameObject("GDSMgr").AddComponent<GDSMgr>();

    /// <summary>
    /// The value is pasted in as raw JSON, so 2.5 arrives as a number and a text would need its own
    /// quotes. The note column matches no field and shows that extra columns are tolerated.
    /// </summary>
    private static string Rows(params (string Name, string Value)[] rows) =>
        "[" + string.Join(",", rows.Select(r => "{\"note\":\"n\",\"name\":\"" + r.Name + "\",\"value\":" + r.Value + "}")) + "]";

    public class NumberTable : BaseGDSData
    {
        public int i;
        public uint u;
        public float f = 1.5f;
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4, while -0.5 gives 0. The large
    /// cases are the lowest int and a value that only fits an unsigned field.
    /// </summary>
    [Theory]
    [InlineData("i", "2.5", 2)]
    [InlineData("i", "3.5", 4)]
    [InlineData("i", "-1.5", -2)]
    [InlineData("i", "-0.5", 0)]
    [InlineData("i", "2.4999", 2)]
    [InlineData("i", "-2147483648", -2147483648)]
    [InlineData("u", "0.5", 0u)]
    [InlineData("u", "1.5", 2u)]
    [InlineData("u", "4000000000", 4000000000u)]
    [InlineData("f", "-0.455", -0.455f)]
    public void Values_convert_to_the_field_type_rounding_half_to_even(string field, string value, object expected)
    {
        var t = (NumberTable)GDSMgr.BuildObjTable(typeof(NumberTable), Rows((field, value)));
        // The casts to object matter: without them the arms would share the type float, and an int
        // result would no longer equal the expected boxed int.
        object actual = field switch { "i" => (object)t.i, "u" => (object)t.u, _ => (object)t.f };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// An unsigned field refuses -0.5 although it would round to 0, so the sign counts before
    /// rounding. 5e9 is above the uint range and 2147483648 is one past the int range. The names
    /// inited and version, which NumberTable does not declare, are refused instead of skipped.
    /// </summary>
    [Theory]
    [InlineData("u", "-0.5")]
    [InlineData("u", "-1")]
    [InlineData("u", "5e9")]
    [InlineData("i", "2147483648")]
    [InlineData("i", "-3e9")]
    [InlineData("inited", "1")]
    [InlineData("version", "1")]
    public void Values_that_do_not_fit_fail(string field, string value)
    {
        Assert.Throws<GDSLoadException>(() => GDSMgr.BuildObjTable(typeof(NumberTable), Rows((field, value))));
    }

    [Fact]
    public void Single_record_rows_skip_unknown_names_let_the_later_row_win_and_keep_defaults()
    {
        // Names are case-sensitive, so "I" leaves i alone. The second "i" row replaces 1 with 7,
        // and f keeps its initial 1.5 because no row names it.
        var t = (NumberTable)GDSMgr.BuildObjTable(typeof(NumberTable), Rows(("i", "1"), ("I", "9"), ("nothing", "3"), ("i", "7")));
        Assert.Equal((7, 0u, 1.5f), (t.i, t.u, t.f));
        // An empty array is a valid table and leaves the defaults of the class in place, while a
        // single row changes its own field and nothing else.
        var serve = (ServeConfigGDSData)GDSMgr.BuildObjTable(typeof(ServeConfigGDSData), "[]");
        var range = (HitRangeGDSData)GDSMgr.BuildObjTable(typeof(HitRangeGDSData), Rows(("range0", "1")));
        Assert.Equal((10.0f, 2.0f, 1f, 0f), (serve.serve_speed, range.range1, range.range0, range.range_limit));
    }

    [Fact]
    public void Tables_load_one_per_frame_in_registration_order()
    {
        Table("physics", Rows(("gravity", "-9.8")));
        Table("courttype", "[{\"id\":0,\"speed_attenuation\":0.7},{\"id\":1}]");
        Table("court", Rows(("half_length", "11.885")));
        GDSMgr mgr = NewMgr();
        mgr.TableRootDir = "GDSData/";
        mgr.RegisterGDSTable("physics", typeof(PhysicsSettingGDSData));
        mgr.RegisterGDSTable("courttype", typeof(CourtTypeGDSData), typeof(CourtTypeItem));
        mgr.RegisterGDSTable("court", typeof(CourtSettingGDSData));

        // Each MoveNext stands for one frame. Reading the count after each step shows that one
        // table is loaded per step, and that the routine still yields after the last one.
        IEnumerator load = mgr.CoLoadGDSFiles();
        var loadedAfterStep = new List<int>();
        while (load.MoveNext())
        {
            loadedAfterStep.Add(mgr.LoadedTableCount);
        }

        Assert.Equal(new[] { 1, 2, 3 }, loadedAfterStep);
        Assert.Equal(-9.8f, mgr.GetGDSObj<PhysicsSettingGDSData>().GetGravity());
        Assert.Equal(2, mgr.GetGDSObj<CourtTypeGDSData>().items!.Length);
        // The second row leaves the column out, so it reads 0 and does not take over the 0.7 of
        // the row before it.
        Assert.Equal(0f, mgr.GetGDSObj<CourtTypeGDSData>().GetData(E_CourtType.Grass)!.speed_attenuation);
        // A loaded table is one shared object, unlike the fresh one that is returned for an
        // unloaded table.
        Assert.Same(mgr.GetGDSObj<CourtSettingGDSData>(), mgr.GetGDSObj<CourtSettingGDSData>());
    }

    /// <summary>
    /// A null text means that no file is written; the other texts become the content of the
    /// courttype file.
    /// </summary>
    public static TheoryData<string, string?> BadTables => new()
    {
        { "missing file", null },
        { "invalid JSON", "[{\"name\":" },
        { "no array", "null" },
        { "an object, not an array", "{\"id\":1}" },
        { "a null row", "[null]" },
        { "a text in a number column", "[{\"id\":\"x\"}]" },
        { "a fraction in an integer column", "[{\"id\":1.5}]" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_missing_or_invalid_table_stops_the_load_at_that_table(string why, string? courttype)
    {
        // Valid tables stand on both sides of the bad one. The first must stay loaded and the last
        // must stay unread, which shows that the load stops and does not skip ahead.
        Table("physics", Rows(("gravity", "-9.8")));
        if (courttype != null)
        {
            Table("courttype", courttype);
        }
        Table("court", Rows(("half_length", "11.885")));
        GDSMgr mgr = NewMgr();
        mgr.TableRootDir = "GDSData/";
        mgr.RegisterGDSTable("physics", typeof(PhysicsSettingGDSData));
        mgr.RegisterGDSTable("courttype", typeof(CourtTypeGDSData), typeof(CourtTypeItem));
        mgr.RegisterGDSTable("court", typeof(CourtSettingGDSData));

        IEnumerator load = mgr.CoLoadGDSFiles();
        // The first step loads physics, so the failure must come from the second. The text in why
        // only labels the case when this assertion fails.
        Assert.True(load.MoveNext(), why);
        Assert.Throws<GDSLoadException>(() => load.MoveNext());

        Assert.Equal(1, mgr.LoadedTableCount);
        Assert.Null(mgr.GetGDSObj<CourtTypeGDSData>().items);
        Assert.Equal(0f, mgr.GetGDSObj<CourtSettingGDSData>().half_length);
    }

    [Fact]
    public void A_single_record_table_that_fails_half_way_is_not_stored()
    {
        Table("stamina", Rows(("max_stamina", "100"), ("stamina_basic", "12")));
        // The first row is good and the second cannot be converted. Reading strength_max as 0
        // afterwards shows that the partly filled object was dropped, not stored.
        Table("equipproperty", Rows(("strength_max", "200"), ("white_max_level", "-0.5")));
        GDSMgr mgr = NewMgr();
        mgr.TableRootDir = "GDSData/";
        mgr.RegisterGDSTable("stamina", typeof(StaminaGDSData));
        mgr.RegisterGDSTable("equipproperty", typeof(EquipPropertyGDSData));
        IEnumerator load = mgr.CoLoadGDSFiles();
        load.MoveNext();
        Assert.Throws<GDSLoadException>(() => load.MoveNext());
        Assert.Equal(100f, mgr.GetGDSObj<StaminaGDSData>().max_stamina);
        Assert.Equal(0f, mgr.GetGDSObj<EquipPropertyGDSData>().strength_max);
    }

    [Fact]
    public void A_table_failure_inside_the_task_runner_ends_the_routine_with_an_error()
    {
        Table("physics", Rows(("gravity", "-9.8")));
        var host = EngineHost.Current!;
        GDSMgr mgr = NewMgr();
        mgr.TableRootDir = "GDSData/";
        mgr.RegisterGDSTable("physics", typeof(PhysicsSettingGDSData));
        // No court file is written, so the load fails at the second table after physics has gone
        // in.
        mgr.RegisterGDSTable("court", typeof(CourtSettingGDSData));
        TaskMgr tasks = new GameObject("TaskMgr").AddComponent<TaskMgr>();
        bool after = false;
        tasks.Exec(Steps(mgr, () => after = true));
        // Five frames are more than two tables need at one per frame. The exception must stay
        // inside the runner, since one that escaped RunFrames would fail the test here.
        host.RunFrames(5);
        Assert.False(after);
        Assert.Equal(1, mgr.LoadedTableCount);
    }

    /// <summary>
    /// The callback is reached only if the runner resumes this routine after the nested load, so it
    /// stays unset when that load fails.
    /// </summary>
    private static IEnumerator Steps(GDSMgr mgr, Action after)
    {
        yield return mgr.StartInit();
        after();
    }

    /// <summary>
    /// Lookups on an unloaded table answer null, and plain settings read as their defaults.
    /// TestArrayDefGDSData is different: asking for it gives null instead of an empty object.
    /// </summary>
    [Fact]
    public void An_unloaded_table_is_a_fresh_empty_object_each_time()
    {
        GDSMgr mgr = NewMgr();
        ShopGemsGDSData a = mgr.GetGDSObj<ShopGemsGDSData>();
        Assert.NotSame(a, mgr.GetGDSObj<ShopGemsGDSData>());
        Assert.Null(a.items);
        Assert.Null(a.GetData("x"));
        Assert.Null(mgr.GetGDSObj<ShotAnimGDSData>().GetData(E_CharacterShotAnim.NormalHitRight));
        Assert.Equal(10.0f, mgr.GetGDSObj<ServeConfigGDSData>().serve_speed);
        Assert.Null(mgr.GetGDSObj<TestArrayDefGDSData>());
    }

    [Fact]
    public void Registering_a_name_or_type_twice_fails_and_leaves_the_first()
    {
        GDSMgr mgr = NewMgr();
        mgr.RegisterGDSTable("physics", typeof(PhysicsSettingGDSData));
        Assert.Throws<ArgumentException>(() => mgr.RegisterGDSTable("physics", typeof(CourtSettingGDSData)));
        Assert.Throws<ArgumentException>(() => mgr.RegisterGDSTable("physics2", typeof(PhysicsSettingGDSData)));
        // The row type does not belong to the table type, so the pair is refused. The refusal
        // leaves the name court free, which the registration below relies on.
        Assert.Throws<ArgumentException>(() => mgr.RegisterGDSTable("court", typeof(CourtTypeGDSData), typeof(ShotAnimItem)));
        mgr.RegisterGDSTable("court", typeof(CourtSettingGDSData));
    }

    [Fact]
    public void Keyed_lookups_find_the_first_match_and_never_a_negative_key()
    {
        // Cast to uint, -1 becomes uint.MaxValue, so a lookup that only cast the ids would find
        // the first row under that key. Of the two rows with id 3, the earlier one with 2 coins
        // wins.
        var chests = new ChestItemsGDSData(new[] { new ChestItemGDS { chest_id = -1, coins = 1, chest_open_time = 1 }, new ChestItemGDS { chest_id = 3, coins = 2, chest_open_time = 1 }, new ChestItemGDS { chest_id = 3, coins = 3, chest_open_time = 1 } });
        Assert.Equal(2, chests.GetData(3)!.coins);
        Assert.Null(chests.GetData(uint.MaxValue));
        var levels = new EquipLevelUpGDSData(new[] { new EquipLevelUpItemGDSData { level = -1 } });
        Assert.Null(levels.GetData(uint.MaxValue));
        var gems = new ShopGemsGDSData(new[] { new ShopGemsItemGDSData { productId = "Gem1" } });
        Assert.Null(gems.GetData("gem1"));
        Assert.NotNull(gems.GetData("Gem1"));
        Assert.Null(new ShopCoinGDSData(Array.Empty<ShopCoinItemGDSData>()).GetData("10001"));
    }

    /// <summary>
    /// The text is split at commas: the second part is the scene and the third the court type, so
    /// "hard,court01,2" gives court01 and 2. A part that is missing or not a number gives an empty
    /// scene or 0, and so does an id without a row.
    /// </summary>
    [Theory]
    [InlineData(1u, "court01", 2)]
    [InlineData(2u, "", 0)]
    [InlineData(3u, "court03", 0)]
    [InlineData(4u, "", 0)]
    [InlineData(9u, "", 0)]
    public void Tournament_scene_and_court_type_come_from_the_court_type_text(uint id, string scene, int courtType)
    {
        var t = new TournamentGDSData(new[]
        {
            new TournamentGDSITtem { tour_id = 1, court_type = "hard,court01,2" },
            new TournamentGDSITtem { tour_id = 2, court_type = ",,x" },
            new TournamentGDSITtem { tour_id = 3, court_type = "grass,court03" },
            new TournamentGDSITtem { tour_id = 4, court_type = "" },
        });
        Assert.Equal(scene, t.GetSceneNameById(id));
        Assert.Equal(courtType, t.GetCourtTypeById(id));
    }
}
