/*
 * Connects the chest panel to the player's rack. Rack and cancelled-match messages redraw the
 * slots from the rack, while a progress message redraws only the slot of the chest in its body and
 * updates isProgressBox. A tap arrives through UpdateOpenWindow, which acts on the state the slot
 * last drew: a ready chest is opened through TcpMgr, and a locked or unlocking one gets the popup
 * that PopupFor names. FinishBox requests an early finish when the player has enough gems.
 */
using System.Collections.Generic;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>
/// The chest panel's mediator: redraws the slots on rack changes and on the unlock countdown, and turns a tap on
/// a slot into that chest's next step (open at once, or the speed-up, unlock or finish popup).
/// </summary>
public class UIBoxPanelMainMediator : ViewMediator
{
    /// <summary>A chest was unlocking at the last countdown notification.</summary>
    public bool isProgressBox;

    public UIBoxPanelMainMediator(UIBoxPanelMain view)
        : base(MediatorId.MEDIATOR_BOX_PANEL, view)
    {
    }

    /// <summary>
    /// Null once the view is destroyed, so a late message or call returns early instead of touching
    /// a dead panel.
    /// </summary>
    private UIBoxPanelMain? Panel => viewComponent is UIBoxPanelMain { IsDestroyed: false } v ? v : null;

    private static BoxManager? Rack => App.PlayerMgr?.BoxMan;

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_UPDATE_BOX_DATA,
        MsgId.MSG_BOX_PROGRESS,
        MsgId.MSG_CANCEL_MATCH,
    };

    public override void HandleNotification(INotification notification)
    {
        if (Panel is not { } panel)
        {
            return;
        }
        switch (notification.notifyId)
        {
            case MsgId.MSG_CANCEL_MATCH:
                UpdateBoxData();
                break;
            case MsgId.MSG_BOX_PROGRESS:
                BoxItem? slot = notification.body as BoxItem;
                // UpdateItemProgree also accepts null, so a body that is not a BoxItem changes
                // nothing.
                UpdateItemProgree(slot);
                if (slot?.ShowState == EBoxShowState.OPEN)
                {
                    // The chest is ready, so the finish popup, if there is one, is hidden. The
                    // unlock animations are then chosen again from the rack, since the locked
                    // chests may now invite an unlock.
                    App.UIWindowManager?.GetPopupWindowByID(EWindowID.EWindowPopupBoxFinish)?.Hide();
                    panel.UpdateBoxShowUnlockAnim(Rack?.IsBoxProgress() ?? false);
                }
                break;
            case MsgId.MSG_UPDATE_BOX_DATA:
                UpdateBoxData();
                isProgressBox = false;
                break;
        }
    }

    public void UpdateBoxData()
    {
        if (Rack is not { } rack || Panel is not { } panel)
        {
            return;
        }
        bool isProgress = rack.IsBoxProgress();
        // Drawing comes first: UpdateBoxShowUnlockAnim picks slots by the BoxShowState that
        // UpdateBoxItemsData has just stored.
        panel.UpdateBoxItemsData(rack.BoxList);
        panel.UpdateBoxShowUnlockAnim(isProgress);
    }

    /// <summary>
    /// States other than OPEN and PROGRESS leave isProgressBox as it was.
    /// </summary>
    public void UpdateItemProgree(BoxItem? item)
    {
        if (item == null || Panel is not { } panel)
        {
            return;
        }
        panel.UpdateProgressCoundDown(item);
        if (item.ShowState == EBoxShowState.OPEN)
        {
            isProgressBox = false;
        }
        else if (item.ShowState == EBoxShowState.PROGRESS)
        {
            isProgressBox = true;
        }
    }

    /// <summary>Which window a tap on a slot in each state opens; null where the tap opens none.</summary>
    public static EWindowID? PopupFor(EBoxShowState state, bool anotherUnlocking) => state switch
    {
        EBoxShowState.UNLOCK => anotherUnlocking ? EWindowID.EWindowPopupBoxFinish : EWindowID.EWindowPopupBoxUnlock,
        EBoxShowState.PROGRESS => EWindowID.EWindowPopupBoxSpeed,
        _ => null,
    };

    public void UpdateOpenWindow(UIBoxPanelItem uiItem)
    {
        Log.Info("UpdateOpenWindow boxId:" + uiItem.BoxId);
        if (Panel == null || uiItem.IsDestroyed)
        {
            return;
        }
        switch (uiItem.BoxShowState)
        {
            case EBoxShowState.OPEN:
                PopupMan.PopupIndicator();
                App.TcpMgr?.OpenBox(uiItem.BoxId);
                return;
            case EBoxShowState.UNLOCK:
                Log.Info("boxItem UNLOCK");
                break;
            case EBoxShowState.PROGRESS:
                break;
            default:
                Log.Info("boxItem state:" + uiItem.BoxShowState);
                return;
        }
        // Only UNLOCK and PROGRESS get here, and PopupFor returns a window for both, so Value
        // cannot fail. For example, a locked chest tapped while isProgressBox is true gives the
        // finish popup, and the unlock popup when it is false.
        EWindowID popup = PopupFor(uiItem.BoxShowState, isProgressBox)!.Value;
        if (App.UIWindowManager?.ShowWindow(popup, null) is UIPopupBoxCheckBaseWindow check)
        {
            BoxItem? slot = Rack?.GetChestItemForId(uiItem.BoxId);
            Log.Info("UpdateOpenWindow boxConfigId:" + slot?.BoxServer?.ConfigId);
            check.UpdateUIData(slot);
        }
    }

    /// <summary>Finishes a chest for gems at the price of this moment, or opens the shop's gems when they are short.</summary>
    public void FinishBox(uint boxId)
    {
        if (Rack?.GetChestItemForId(boxId) is not { } slot || App.PlayerMgr is not { } player)
        {
            return;
        }
        if (player.IsProductEnough(EProductType.DIAMOND, slot.OpenNowGem()))
        {
            PopupMan.PopupIndicator();
            App.TcpMgr?.FinishBox(boxId);
        }
        else if (App.UIWindowManager is { } wm && !wm.IsOpenPopup(EWindowID.EWindowPopupShop, out _))
        {
            // Reached only when the shop is not open yet; with the shop already open, a short
            // balance changes nothing here.
            wm.ShowWindow(EWindowID.EWindowPopupShop, EReward.DIAMOND);
        }
    }
}
