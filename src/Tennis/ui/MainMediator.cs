using System.Collections.Generic;
using Engine;
using Engine.UI;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>
/// The main menu's mediator: refreshes the new-items badge, replays the menu's appear action, and after every
/// appearance shows first the one-time chest guide of a new player and then the daily bonus.
/// </summary>
public class MainMediator : ViewMediator
{
    public const int GuideWidthDt = 15;
    public const int GuideHeightDt = 80;
    public const uint GuideStepDone = 2;

    public MainMediator(UIMainWindow view)
        : base(MediatorId.MEDIATOR_MAIN, view)
    {
    }

    private UIMainWindow? View => viewComponent is UIMainWindow { IsDestroyed: false } v ? v : null;

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_MAIN_APPEAR,
        MsgId.MSG_PRODUCT_CHANGED,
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
            case MsgId.MSG_MAIN_APPEAR:
                view.AppearAction();
                break;
            case MsgId.MSG_UPDATE_NEW_ITEM_TAG:
                view.UpdateNewItemTagUI(App.PlayerMgr?.EquipMan?.GetNewItemTag(EEquipType.NONE) ?? 0);
                break;
        }
    }

    /// <summary>Opens the equipment screen filled with the player's totals and owned items.</summary>
    public void ShowEquipWindow()
    {
        if (App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameEquip, null) is UIEquipWindow equip && App.PlayerMgr?.EquipMan is { } bag)
        {
            if (bag.PlayerItemProp is { } props)
            {
                equip.UpdateNormalPlayerProperty(props);
            }
            equip.InitEquipUIData(bag.GetItemList());
        }
    }

    /// <summary>Offers the daily bonus while the kept offer is not empty.</summary>
    public void CheckDailyBouns()
    {
        if (App.PlayerMgr?.DailyBonusReward is { Count: > 0 } offer)
        {
            App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupDailyBonus, offer);
        }
    }

    /// <summary>The daily-bonus popup's close: the claim request behind the busy indicator.</summary>
    public void ClaimDailyBonus()
    {
        PopupMan.PopupIndicator();
        App.TcpMgr?.ClaimDaliyBouns();
    }

    /// <summary>After each appearance: the chest guide while it is due, then the daily bonus.</summary>
    public void CheckAppearEvent()
    {
        if (App.PlayerMgr is { NeddUIFTE: true } player)
        {
            int guideBox = player.Services.Defaults().GetData()?.guide_box ?? 0;
            BoxItem? chest = player.BoxMan?.GetChestItemForConfigId(guideBox);
            if (chest != null)
            {
                // The guide waits for its tap; the daily bonus follows the chest's popup.
                StartChestGuide(player, chest);
                return;
            }
            SetGuideDone(player);
        }
        CheckDailyBouns();
    }

    // The guide points at the slot that holds the guide chest, which is not always the first.
    private void StartChestGuide(PlayerManager player, BoxItem chest)
    {
        UIMainWindow? view = View;
        UIBoxPanelMain? panel = view?.uiBoxpanelMain;
        if (view == null || panel == null || panel.boxItems.Count == 0 || App.UIWindowManager is not { } wm)
        {
            return;
        }
        int index = player.BoxMan!.BoxList.IndexOf(chest);
        if (index < 0 || index >= panel.boxItems.Count || panel.boxItems[index] is not { } slot || slot.BoxShowState == EBoxShowState.EMPTY)
        {
            return;
        }
        if (wm.ShowWindow(EWindowID.EWindowGuideRectMask, null) is not UIGuideRectMaskWindow mask)
        {
            return;
        }
        RectTransform? target = slot.GameObject.GetComponent<RectTransform>();
        if (target == null)
        {
            return;
        }
        mask.ChangeTargetDt(target, GuideWidthDt, GuideHeightDt);
        if (wm.ShowWindow(EWindowID.EWindowFTEBoxTips, target) is UIFteBoxTipsWindow tips)
        {
            tips.Transform.SetParent(mask.Transform, true);
            tips.Transform.SetAsFirstSibling();
        }
        mask.SetTriggerTargeAction(() =>
        {
            // Hidden at once, so a second tap in the hole cannot run the chain again.
            mask.SetTriggerTargeAction(null);
            SetGuideDone(player);
            if (wm.GetPopupWindowByID(EWindowID.EWindowFTEBoxTips) is UIFteBoxTipsWindow shownTips)
            {
                shownTips.RegisterCloseCallback(_ => CloseMaskThenOpen(mask, panel, index));
                shownTips.Hide();
            }
            else
            {
                CloseMaskThenOpen(mask, panel, index);
            }
        });
    }

    private void CloseMaskThenOpen(UIGuideRectMaskWindow mask, UIBoxPanelMain panel, int index)
    {
        mask.RegisterCloseCallback(_ =>
        {
            if (panel.IsDestroyed)
            {
                return;
            }
            panel.onClickBoxItem(index);
            if (App.UIWindowManager?.GetCurrentPopupWindow() is { } popup)
            {
                popup.RegisterCloseCallback(_ => CheckDailyBouns());
            }
        });
        mask.Hide();
    }

    private static void SetGuideDone(PlayerManager player)
    {
        App.TcpMgr?.UpdateGuideStep(GuideStepDone);
        if (player.PlayerInfo != null)
        {
            player.PlayerInfo.GuideStep = GuideStepDone;
        }
    }
}
