using System;
using System.Collections.Generic;
using EventKit;

namespace Tennis;

/// <summary>
/// What the player profile, the bag and the chest rack reach of the rest of the game. <see cref="FromApp"/> wires the
/// application's managers, looked up at each call; tests build their own with every member they need set.
/// </summary>
public sealed class EconomyServices
{
    // Notifications and events.
    public Action<uint, object?> Notify { get; set; } = Unwired<uint, object?>(nameof(Notify));
    public Action<EventId, IEventListener> Register { get; set; } = Unwired<EventId, IEventListener>(nameof(Register));
    public Action<EventId, IEventListener> Unregister { get; set; } = Unwired<EventId, IEventListener>(nameof(Unregister));

    // Requests to the game server.
    public Action GetBoxInfo { get; set; } = Unwired(nameof(GetBoxInfo));
    public Action GetBagInfo { get; set; } = Unwired(nameof(GetBagInfo));
    public Action GetDailyBonus { get; set; } = Unwired(nameof(GetDailyBonus));

    /// <summary>The session manager's current room id (0 when none).</summary>
    public Func<uint> GameRoomId { get; set; } = () => 0;

    // Game data; a table that is not loaded is an empty one.
    public Func<TournamentGDSData> Tournaments { get; set; } = () => new TournamentGDSData();
    public Func<ChestItemsGDSData> ChestItems { get; set; } = () => new ChestItemsGDSData();
    public Func<ChestGroupGDSData> ChestGroups { get; set; } = () => new ChestGroupGDSData();
    public Func<EquipmentGDSData> Equipment { get; set; } = () => new EquipmentGDSData();
    public Func<EquipLevelUpGDSData> LevelUp { get; set; } = () => new EquipLevelUpGDSData();
    public Func<EquipPropertyGDSData> EquipProperty { get; set; } = () => new EquipPropertyGDSData();
    public Func<DefaultGDSData> Defaults { get; set; } = () => new DefaultGDSData();
    public Func<ShopTables> Shop { get; set; } = () => new ShopTables();

    // Screens and the loading window.
    /// <summary>Clears one bit of the loading window's progress mask and lets it re-check.</summary>
    public Action<ESceneMask> ClearProgressMask { get; set; } = Unwired<ESceneMask>(nameof(ClearProgressMask));
    /// <summary>Closes the busy indicator, after its short delay when the argument is true.</summary>
    public Action<bool> CloseIndicator { get; set; } = Unwired<bool>(nameof(CloseIndicator));
    /// <summary>The update prompt, with the server's must-update flag.</summary>
    public Action<bool> PopupUpdateVersion { get; set; } = Unwired<bool>(nameof(PopupUpdateVersion));
    public Action PopupMatchErrorTips { get; set; } = Unwired(nameof(PopupMatchErrorTips));
    /// <summary>Puts the worn racket, shoes and clothes on the lobby avatar.</summary>
    public Action<EquipItem?, EquipItem?, EquipItem?> UpdateAvatarEquip { get; set; } = (_, _, _) => Fail(nameof(UpdateAvatarEquip));
    /// <summary>The chest-opening window with the chest's row and the rewards to reveal, first in first out.</summary>
    public Action<ChestItemGDS?, Queue<RewardItem>> ShowBoxOpen { get; set; } = Unwired<ChestItemGDS?, Queue<RewardItem>>(nameof(ShowBoxOpen));

    /// <summary>The application's managers.</summary>
    public static EconomyServices FromApp() => new()
    {
        Notify = (id, body) => App.GateManager.SendNotification(id, body),
        Register = (id, l) => App.EventMgr?.Register(id, l),
        Unregister = (id, l) => App.EventMgr?.Remove(id, l),
        GetBoxInfo = () => App.TcpMgr?.GetBoxInfo(),
        GetBagInfo = () => App.TcpMgr?.GetBagInfo(),
        GetDailyBonus = () => App.TcpMgr?.GetDailyBonus(),
        GameRoomId = () => App.GameMgr?.RoomId ?? 0,
        Tournaments = () => App.GDSMgr?.GetGDSObj<TournamentGDSData>() ?? new TournamentGDSData(),
        ChestItems = () => App.GDSMgr?.GetGDSObj<ChestItemsGDSData>() ?? new ChestItemsGDSData(),
        ChestGroups = () => App.GDSMgr?.GetGDSObj<ChestGroupGDSData>() ?? new ChestGroupGDSData(),
        Equipment = () => App.GDSMgr?.GetGDSObj<EquipmentGDSData>() ?? new EquipmentGDSData(),
        LevelUp = () => App.GDSMgr?.GetGDSObj<EquipLevelUpGDSData>() ?? new EquipLevelUpGDSData(),
        EquipProperty = () => App.GDSMgr?.GetGDSObj<EquipPropertyGDSData>() ?? new EquipPropertyGDSData(),
        Defaults = () => App.GDSMgr?.GetGDSObj<DefaultGDSData>() ?? new DefaultGDSData(),
        Shop = ShopTables.FromApp,
        ClearProgressMask = bits => App.SceneMgr?.CheckProgressMask(bits),
        CloseIndicator = PopupMan.CloseIndicator,
        PopupUpdateVersion = PopupMan.PopupUpdateVersion,
        // A login into a room the session no longer knows: the box waits for the lobby.
        PopupMatchErrorTips = () => PopupMan.PopupMatchErrorTips(true),
        UpdateAvatarEquip = (racket, shoes, clothes) => App.AvatarMgr?.UpdatelayerEquip(racket, shoes, clothes),
        // The rewards are applied already; the window only presents them.
        ShowBoxOpen = (gds, queue) =>
        {
            if (App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupBoxOpen, null) is UIPopupBoxOpenWindow box)
            {
                box.UpdateUIData(gds, queue);
            }
        },
    };

    // A member a caller forgot to set fails at once in development builds instead of dropping the call.
    private static void Fail(string name)
    {
        if (AppEnv.IsDebug)
        {
            throw new InvalidOperationException("EconomyServices." + name + " is not wired.");
        }
        Engine.Log.Error("EconomyServices." + name + " is not wired.");
    }

    private static Action Unwired(string name) => () => Fail(name);

    private static Action<T> Unwired<T>(string name) => _ => Fail(name);

    private static Action<T1, T2> Unwired<T1, T2>(string name) => (_, _) => Fail(name);
}
