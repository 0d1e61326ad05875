using System;
using System.Collections;
using Engine;
using EventKit;
using Orvane;
using Orvane.PluginStructs;
using Tennis;

/// <summary>
/// What the store reaches of the rest of the game. <see cref="FromApp"/> wires the application's managers, looked
/// up at each call; tests build their own.
/// </summary>
public sealed class StoreServices
{
    /// <summary>The purchase centre, or null when the SDK has none.</summary>
    public Func<IAPCenter?> Iap { get; set; } = () => null;
    public Action<EventId, IEventListener> Register { get; set; } = (_, _) => Fail(nameof(Register));
    public Action<EventId, IEventListener> Unregister { get; set; } = (_, _) => Fail(nameof(Unregister));
    /// <summary>Sends the verification request of a paid purchase to the game server.</summary>
    public Action<PurchaseSession> Verify { get; set; } = _ => Fail(nameof(Verify));
    public Action PopupIndicator { get; set; } = () => Fail(nameof(PopupIndicator));
    public Action<bool> CloseIndicator { get; set; } = _ => Fail(nameof(CloseIndicator));
    /// <summary>True while the shop popup is open.</summary>
    public Func<bool> IsShopOpen { get; set; } = () => false;
    /// <summary>Opens the shop popup on the tab of the given reward kind.</summary>
    public Action<EReward> OpenShop { get; set; } = _ => Fail(nameof(OpenShop));
    /// <summary>True when the player is in the lobby with no loading window and no match.</summary>
    public Func<bool> IsInLobby { get; set; } = () => false;
    /// <summary>True once the game server accepted the login.</summary>
    public Func<bool> IsLoggedIn { get; set; } = () => false;
    public Action<uint, object?> Notify { get; set; } = (_, _) => Fail(nameof(Notify));
    /// <summary>Adds one granted reward to the player, with its notification.</summary>
    public Action<Reward> Grant { get; set; } = _ => Fail(nameof(Grant));
    /// <summary>The revenue statistic; attribution listens behind the same group.</summary>
    public Action<DataStatPurchase, long> TrackPurchase { get; set; } = (_, _) => Fail(nameof(TrackPurchase));
    /// <summary>The gem-shop row of a product id, or null.</summary>
    public Func<string, ShopGemsItemGDSData?> GemRow { get; set; } = _ => null;
    public Action<IEnumerator> Exec { get; set; } = _ => Fail(nameof(Exec));
    /// <summary>Seconds on the host's clock.</summary>
    public Func<double> Now { get; set; } = () => Time.RealtimeSinceStartup;

    public static StoreServices FromApp() => new()
    {
        Iap = () => Singleton<OrvaneGame>.Instance.iap,
        Register = (id, l) => App.EventMgr?.Register(id, l),
        Unregister = (id, l) => App.EventMgr?.Remove(id, l),
        Verify = s => App.TcpMgr?.VAF(s),
        PopupIndicator = PopupMan.PopupIndicator,
        CloseIndicator = PopupMan.CloseIndicator,
        IsShopOpen = () => App.UIWindowManager?.IsOpenPopup(EWindowID.EWindowPopupShop, out _) == true,
        OpenShop = kind => App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupShop, kind),
        IsInLobby = () => App.SceneMgr?.CurrentSceneType == ESceneType.SCENE_LOBBY
            && App.GameMgr?.GameState is EGameState.Login
            && App.UIWindowManager?.IsShown(EWindowID.EWindowLoading) != true,
        IsLoggedIn = () => App.GameMgr?.GameState is EGameState.Login or EGameState.Matching or EGameState.InMatch,
        Notify = (id, body) => App.GateManager.SendNotification(id, body),
        Grant = r => App.PlayerMgr?.AddProduct(r, true),
        TrackPurchase = (p, s) => SDK.GetInstance().dataStatService?.TrackPurchase(p, s),
        GemRow = id =>
        {
            return App.GDSMgr?.GetGDSObj<ShopGemsGDSData>()?.GetData(id);
        },
        Exec = r => App.TaskMgr?.Exec(r),
    };

    // A member a caller forgot to set fails at once in development builds instead of dropping the call.
    private static void Fail(string name)
    {
        if (AppEnv.IsDebug)
        {
            throw new InvalidOperationException("StoreServices." + name + " is not wired.");
        }
        Log.Error("StoreServices." + name + " is not wired.");
    }
}
