using System.Collections.Generic;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>The main window's mediator: keeps the window's stocks, rack and bag in step with the profile's notifications.</summary>
public class MainMediator : ViewMediator
{
    public MainMediator(UIMainWindow view)
        : base(MediatorId.MEDIATOR_MAIN, view)
    {
    }

    /// <summary>Claims the day's bonus: the busy indicator, then the claim request; the profile applies the answer.</summary>
    public void ClaimDailyBonus()
    {
        PopupMan.PopupIndicator();
        App.TcpMgr?.ClaimDaliyBouns();
    }

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_UPDATE_PLAYERINFO,
        MsgId.MSG_PRODUCT_CHANGED,
        MsgId.MSG_UPDATE_BOX_DATA,
        MsgId.MSG_BOX_PROGRESS,
        MsgId.MSG_UPDATE_EQUIP,
        MsgId.MSG_USE_EQUIP,
        MsgId.MSG_UPGRADE_ITEM_PROP,
        MsgId.MSG_UPDATE_NEW_ITEM_TAG,
    };

    public override void HandleNotification(INotification notification)
    {
        if (viewComponent is not UIMainWindow view || view.IsDestroyed)
        {
            return;
        }
        // The countdown posts every frame: only its slot changes then.
        if (notification.notifyId == MsgId.MSG_BOX_PROGRESS && notification.body is BoxItem slot && App.PlayerMgr?.BoxMan is { } rack)
        {
            view.RefreshSlot(rack.BoxList.IndexOf(slot), slot);
            return;
        }
        view.RefreshProfile();
    }
}
