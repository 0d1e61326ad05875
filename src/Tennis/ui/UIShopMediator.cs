using System.Collections;
using System.Collections.Generic;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>
/// The shop's mediator (11): fills the three sections, starts the purchases (coin packs and chests with gems through
/// the game server, gem packs through the store) and shows their results. Purchases are applied where they arrive,
/// by the profile and the store; the shop only shows them, so a purchase whose answer comes after the shop has
/// closed is not lost.
/// </summary>
public class UIShopMediator : ViewMediator
{
    public UIShopMediator(UIShopWindow view)
        : base(MediatorId.MEDIATOR_SHOP, view)
    {
    }

    /// <summary>The shop tables; the application's by default.</summary>
    public System.Func<ShopTables> Tables { get; set; } = ShopTables.FromApp;

    private UIShopWindow? View => viewComponent is UIShopWindow w && !w.IsDestroyed ? w : null;

    public override List<uint> ListReferNotification() => new() { MsgId.MSG_SHOP_PRODUCT_BUY };

    public override void HandleNotification(INotification notification)
    {
        if (notification.notifyId == MsgId.MSG_SHOP_PRODUCT_BUY && notification.body is SBuyProduct record && View != null)
        {
            OnProtocolBuyProduct(record);
        }
    }

    /// <summary>One replay of an unfinished store purchase, then every section filled from its table.</summary>
    public void InitData()
    {
        if (App.StoreMgr is { } store)
        {
            App.TaskMgr?.Exec(store.DealUnfinishedSession());
        }
        if (View is not { } view)
        {
            return;
        }
        ShopTables tables = Tables();
        Fill(view.uiShopChest, tables.Chests.items, (item, row) => item.UpdateChestdData(row, App.PlayerMgr?.PlayerInfo == null ? null : App.PlayerMgr.GetChestItemGDSForChestGroupId(row.chest_group_id)));
        Fill(view.uiShopGold, tables.Coins.items, (item, row) => item.UpdateGoldData(row));
        Fill(view.uiShopDiamond, tables.Gems.items, (item, row) => item.UpdateDiamondData(row));
    }

    /// <summary>The row of a product (chest, then coin, then gem table), or null.</summary>
    public object? GetGDSData(string productId) => Tables().GetGDSData(productId);

    /// <summary>A gem pack: straight to the store, no confirmation.</summary>
    public void OnClickDiamondItem(string productId)
    {
        Log.Info("OnClickDiamondItem productId:" + productId);
        App.AudioMgr?.PlaySound("s_menubutton_go");
        if (Tables().Gems.GetData(productId) is { } row && App.StoreMgr?.BuyProduct(row) is IEnumerator routine)
        {
            App.TaskMgr?.Exec(routine);
        }
    }

    /// <summary>A coin pack: the confirmation popup, its gem price red when the player has too few gems.</summary>
    public void OnClickShopGoldItem(string productId)
    {
        Log.Info("OnClickGoldItem index:" + productId);
        App.AudioMgr?.PlaySound("s_menubutton_go");
        if (Tables().Coins.GetData(productId) is not { } row)
        {
            return;
        }
        bool enough = App.PlayerMgr?.PlayerInfo != null && App.PlayerMgr.IsProductEnough(EProductType.DIAMOND, row.price);
        (App.UIWindowManager?.ShowWindow(EWindowID.EwindowPopupShopBuy) as UIPopupShopBuyWindow)?.UpdateBuyConfirmation(EReward.GOLD, row, enough);
    }

    /// <summary>A gem pack through the confirmation popup; the shop's gem items go to the store directly instead.</summary>
    public void OnClickShopDiamondItem(string productId)
    {
        if (Tables().Gems.GetData(productId) is not { } row)
        {
            return;
        }
        (App.UIWindowManager?.ShowWindow(EWindowID.EwindowPopupShopBuy) as UIPopupShopBuyWindow)?.UpdateBuyConfirmation(EReward.DIAMOND, row, true);
    }

    /// <summary>A chest: the chest-buy popup with the player's chest of the row's group.</summary>
    public void OnClickShopChestItem(string productId, int boxConfigId)
    {
        Log.Info("OnClickChestItem productId:" + productId + " BoxConfigId:" + boxConfigId);
        App.AudioMgr?.PlaySound("s_menubutton_go");
        if (Tables().Chests.GetData(productId) is not { } row || App.PlayerMgr?.PlayerInfo == null
            || App.PlayerMgr.GetChestItemGDSForChestGroupId(row.chest_group_id) is not { } chest)
        {
            return;
        }
        ShowChestBuy(chest, row);
    }

    /// <summary>
    /// The purchase paid with gems: sent when the product exists and the player has the gems; otherwise the shop turns
    /// to its gem section. Nothing is taken before the answer.
    /// </summary>
    public void BuyProduct(EReward kind, string productId)
    {
        int? price = GetGDSData(productId) switch
        {
            ShopChestItemGDSData c => c.price,
            ShopCoinItemGDSData c => c.price,
            ShopGemsItemGDSData g => g.price,
            _ => null,
        };
        if (price is int p && App.PlayerMgr?.PlayerInfo != null && App.PlayerMgr.IsProductEnough(EProductType.DIAMOND, p))
        {
            App.TcpMgr?.BuyProduct(productId);
            return;
        }
        if (View is { } view)
        {
            view.HighlightTab(EReward.DIAMOND);
            view.ScrollToTab(EReward.DIAMOND, true);
        }
    }

    /// <summary>
    /// A purchase's result (11024): coin and gem packs show the purchase-complete popup. The profile (server answers)
    /// and the store (store grants) have applied it already; a chest's contents are being shown by the chest reveal.
    /// </summary>
    public void OnProtocolBuyProduct(SBuyProduct record)
    {
        switch (GetGDSData(record.ProductId))
        {
            case ShopCoinItemGDSData coin:
                ShowComplete(EReward.GOLD, coin);
                break;
            case ShopGemsItemGDSData gem:
                ShowComplete(EReward.DIAMOND, gem);
                break;
        }
    }

    private static void ShowComplete(EReward kind, object row) =>
        (App.UIWindowManager?.ShowWindow(EWindowID.EwindowPopupShopBuy) as UIPopupShopBuyWindow)?.UpdateBuyComplete(kind, row);

    // The chest-buy popup (31) belongs to the lobby's chest popups.
    private static void ShowChestBuy(ChestItemGDS chest, ShopChestItemGDSData row) =>
        (App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupBoxBuy, null) as UIPopupBoxCheckBuyWindow)?.UpdateBuyUIData(chest, row);

    private static void Fill<TRow>(UIShopSection? section, TRow[]? rows, System.Action<UIShopItem, TRow> fill)
    {
        if (section == null || rows == null)
        {
            return;
        }
        for (int i = 0; i < rows.Length && i < section.shopItems.Count; i++)
        {
            fill(section.shopItems[i], rows[i]);
        }
    }
}
