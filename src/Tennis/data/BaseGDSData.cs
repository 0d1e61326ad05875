/// <summary>Base of every game-data table.</summary>
public class BaseGDSData : IBaseGDSData
{
    /// <summary>
    /// Backing store of Inited. It is public, so code that writes it directly goes past any
    /// override of the property in a derived table.
    /// </summary>
    public bool inited;
    public string version = "0";

    /// <summary>
    /// Virtual, so a derived table can run its own work when the flag is read or set; here it only
    /// passes the field through.
    /// </summary>
    public virtual bool Inited
    {
        get => inited;
        set => inited = value;
    }

    /// <summary>Registers the 23 tables on the application's table manager.</summary>
    public static void RegisterGDSDataTables() =>
        RegisterGDSDataTables(App.GDSMgr ?? throw new InvalidOperationException("The table manager does not exist yet."));

    /// <summary>Registers the 23 tables, in loading order, on the table manager and points it at "GDSData/".</summary>
    public static void RegisterGDSDataTables(GDSKit.GDSMgr mgr)
    {
        // Checked before anything is changed, so a null manager fails with a clear exception and
        // no table is registered.
        ArgumentNullException.ThrowIfNull(mgr);
        mgr.TableRootDir = "GDSData/";
        // Each call ties a table name to the class that holds the table and, where a second type
        // is given, to the class of one row. The sequence of calls is the loading order, so a new
        // table's position matters.
        mgr.RegisterGDSTable("chest_shop", typeof(ShopChestGDSData), typeof(ShopChestItemGDSData));
        mgr.RegisterGDSTable("coins_shop", typeof(ShopCoinGDSData), typeof(ShopCoinItemGDSData));
        mgr.RegisterGDSTable("gems_shop", typeof(ShopGemsGDSData), typeof(ShopGemsItemGDSData));
        mgr.RegisterGDSTable("equipment", typeof(EquipmentGDSData), typeof(EquipmentGDSItem));
        mgr.RegisterGDSTable("chest_group", typeof(ChestGroupGDSData), typeof(ChestGroupItemGDSData));
        mgr.RegisterGDSTable("chest_items", typeof(ChestItemsGDSData), typeof(ChestItemGDS));
        mgr.RegisterGDSTable("equip_levelup", typeof(EquipLevelUpGDSData), typeof(EquipLevelUpItemGDSData));
        mgr.RegisterGDSTable("testdef", typeof(TestArrayDefGDSData), typeof(TestArrayDefItem));
        // No row type is passed here, as for seven more of the tables below, such as "court" and
        // "stamina"; only the table class is named.
        mgr.RegisterGDSTable("physics", typeof(PhysicsSettingGDSData));
        mgr.RegisterGDSTable("character", typeof(CharacterAttributeGDSData));
        mgr.RegisterGDSTable("charactershot", typeof(CharacterShotGDSData), typeof(CharacterShotGDSItem));
        mgr.RegisterGDSTable("court", typeof(CourtSettingGDSData));
        mgr.RegisterGDSTable("serve", typeof(ServeConfigGDSData));
        mgr.RegisterGDSTable("hitrange", typeof(HitRangeGDSData));
        mgr.RegisterGDSTable("shotanim", typeof(ShotAnimGDSData), typeof(ShotAnimItem));
        mgr.RegisterGDSTable("courttype", typeof(CourtTypeGDSData), typeof(CourtTypeItem));
        mgr.RegisterGDSTable("camera", typeof(CameraSettingGDSData));
        mgr.RegisterGDSTable("stamina", typeof(StaminaGDSData));
        mgr.RegisterGDSTable("equipproperty", typeof(EquipPropertyGDSData));
        // The two types must agree: AISettingGDSData derives from BaseArrayGDSData of
        // AISettingGDSItem, whose array constructor throws when given null instead of making an
        // empty table.
        mgr.RegisterGDSTable("ai", typeof(AISettingGDSData), typeof(AISettingGDSItem));
        mgr.RegisterGDSTable("replaycamera", typeof(ReplayCameraGDSData), typeof(ReplayCameraItem));
        mgr.RegisterGDSTable("tournament", typeof(TournamentGDSData), typeof(TournamentGDSITtem));
        mgr.RegisterGDSTable("default", typeof(DefaultGDSData), typeof(DefaultItemGDSData));
    }
}
