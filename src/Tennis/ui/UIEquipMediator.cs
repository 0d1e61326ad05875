using System.Collections.Generic;
using System.Globalization;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>
/// The equipment screen's mediator (6): follows the bag's notifications, previews items on the avatar and sends
/// the wear, clear-new-mark and level-up requests. It never changes the bag itself.
/// </summary>
public class UIEquipMediator : ViewMediator, IEquipCardMediator
{
    public UIEquipMediator(UIEquipWindow view)
        : base(MediatorId.MEDIATOR_GAME_EQUIP, view)
    {
    }

    private UIEquipWindow? View => viewComponent is UIEquipWindow w && !w.IsDestroyed ? w : null;

    private static EquipManager? Bag => App.PlayerMgr?.EquipMan;

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_UPDATE_EQUIP,
        MsgId.MSG_UPDATE_PLAYER_PROP,
        MsgId.MSG_UPGRADE_ITEM_PROP,
        MsgId.MSG_USE_EQUIP,
        MsgId.MSG_PLAYER_UPDATE_CAMEAR,
        MsgId.MSG_UPDATE_NEW_ITEM_TAG,
    };

    public override void HandleNotification(INotification notification)
    {
        if (View is not { } view)
        {
            return;
        }
        switch (notification.notifyId)
        {
            case MsgId.MSG_UPDATE_EQUIP when notification.body is IList<EquipItem> items:
                view.InitEquipUIData(items);
                UpdateNewTag();
                break;
            case MsgId.MSG_UPDATE_PLAYER_PROP:
                UpdateNormalPlayerProperty();
                break;
            case MsgId.MSG_UPGRADE_ITEM_PROP when notification.body is EquipItem levelled:
                (App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupEquipUpgrade) as UIPopupEquipUpgradeWindow)?.UpdateUIData(levelled);
                view.GetEquipItem(levelled.ItemInfo.ItemId)?.UpdateUIData(levelled, false);
                break;
            case MsgId.MSG_USE_EQUIP when notification.body is EquipItem worn:
                ChangeAvaterSelf(worn.EquipType);
                break;
            case MsgId.MSG_PLAYER_UPDATE_CAMEAR when notification.body is EWindowType type:
                view.UpdatePopupCanvasCamera(type);
                break;
            case MsgId.MSG_UPDATE_NEW_ITEM_TAG:
                UpdateNewTag();
                break;
        }
    }

    public void UpdateNewTag()
    {
        if (View is { } view && Bag is { } bag)
        {
            view.UpdateNewTag(bag.GetNewItemTag(EEquipType.RACKET), bag.GetNewItemTag(EEquipType.SHOES), bag.GetNewItemTag(EEquipType.CLOTHES));
        }
    }

    public void UpdateNormalPlayerProperty()
    {
        Log.Info("UpdateNormalPlayerProperty");
        if (View is { } view && Bag?.PlayerItemProp is { } props)
        {
            view.UpdateNormalPlayerProperty(props);
        }
    }

    /// <summary>The avatar wears the player's worn item of a type again.</summary>
    public void ChangeAvaterSelf(EEquipType type)
    {
        if (Bag?.GetEquipItemForType(type) is { } worn)
        {
            App.EventMgr?.Post(EventKit.EventId.AvatarChanagePlayerItem, worn);
        }
    }

    /// <summary>For the card's item: the worn item of its type back on the avatar (isSelf), or the card's item as a preview.</summary>
    public void ChangeAvaterItem(UIEquipItem card, bool isSelf)
    {
        if (Bag?.GetItemForId(card.ItemID) is not { } item)
        {
            return;
        }
        if (isSelf)
        {
            ChangeAvaterSelf(item.EquipType);
        }
        else
        {
            App.EventMgr?.Post(EventKit.EventId.AvatarChanagePlayerItem, item);
        }
    }

    /// <summary>
    /// Selecting a card: its new mark cleared on the server, the previous selection released, its buttons shown;
    /// an unworn item is previewed on the avatar with the attributes it would give.
    /// </summary>
    public void OnClickEquipItem(uint itemId)
    {
        Log.Info("OnClickEquipItem itemId:" + itemId.ToString(CultureInfo.InvariantCulture));
        if (View is not { } view || Bag is not { } bag || bag.GetItemForId(itemId) is not { } item)
        {
            return;
        }
        if (item.ItemInfo.IsNew)
        {
            App.TcpMgr?.ClearNewTag(itemId);
        }
        if (view.GetEquipItem(itemId) is { } card)
        {
            if (view.EquipItemBtnShowTypeId != itemId)
            {
                view.HideEquipItemBtn(true);
            }
            card.SetBottomBtnActive(true, item.IsEquiped);
            view.EquipItemBtnShowTypeId = itemId;
            if (item.IsEquiped)
            {
                return;
            }
            var preview = new PlayerItemProperty();
            for (EItemProperty p = EItemProperty.Power; p <= EItemProperty.Speed; p++)
            {
                preview.UpdatePlayerProp(p, bag.GetEquipPlayerPropNum(item, p, false), bag.GetEquipPlayerPropNum(item, p, true));
            }
            if (bag.PlayerItemProp is { } self)
            {
                view.UpdateSelectPlayerProperty(self, preview);
            }
            ChangeAvaterItem(card, false);
        }
    }

    public void OnClickUseEquipItem(uint itemId)
    {
        Log.Info("OnClickUseEquipItem itemId:" + itemId.ToString(CultureInfo.InvariantCulture));
        View?.HideEquipItemBtn(false);
        App.TcpMgr?.UseItem(itemId);
    }

    /// <summary>The info popup for a worn item, the compare popup beside the worn one of its type otherwise.</summary>
    public void OnClickInfoEquipItem(uint itemId)
    {
        Log.Info("OnClickInfoEquipItem itemId:" + itemId.ToString(CultureInfo.InvariantCulture));
        if (Bag is not { } bag || bag.GetItemForId(itemId) is not { } item)
        {
            return;
        }
        UIBaseWindowManager? wm = App.UIWindowManager;
        if (item.IsEquiped)
        {
            (wm?.ShowWindow(EWindowID.EWindowPopupEquipInfo) as UIPopupEquipInfoWindow)?.UpdateUIData(item);
        }
        else if (bag.GetEquipItemForType(item.EquipType) is { } worn)
        {
            (wm?.ShowWindow(EWindowID.EWindowPopupEquipComp) as UIPopupEquipCompWindow)?.UpdateUIData(worn, item);
        }
    }

    /// <summary>The level-up request when the player has the coins; the shop on its coins otherwise.</summary>
    public void OnClickUpgradeItem(uint itemId)
    {
        Log.Info("OnClickUpgradeItem itemId:" + itemId.ToString(CultureInfo.InvariantCulture));
        if (Bag?.GetItemForId(itemId) is not { } item || App.PlayerMgr?.PlayerInfo == null)
        {
            return;
        }
        if (App.PlayerMgr.IsProductEnough(EProductType.GOLD, item.GetLevelCostGoldNum()))
        {
            App.TcpMgr?.LevelUpItem(itemId);
        }
        else if (App.UIWindowManager is { } wm && !wm.IsOpenPopup(EWindowID.EWindowPopupShop, out _))
        {
            wm.ShowWindow(EWindowID.EWindowPopupShop, EReward.GOLD);
        }
    }
}
