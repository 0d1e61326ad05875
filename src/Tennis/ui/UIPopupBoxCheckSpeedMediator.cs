/*
 * Listens for the box progress message and hands the chest it carries to the speed-up window,
 * which decides whether to redraw or close.
 */
using System.Collections.Generic;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>The speed-up popup's mediator: the countdown redraws its price and time.</summary>
public class UIPopupBoxCheckSpeedMediator : ViewMediator
{
    public UIPopupBoxCheckSpeedMediator(UIPopupBoxCheckSpeedWindow view)
        : base(MediatorId.MEDIATOR_BOX_SPEED, view)
    {
    }

    public override List<uint> ListReferNotification() => new() { MsgId.MSG_BOX_PROGRESS };

    public override void HandleNotification(INotification notification)
    {
        // A destroyed view is skipped. A body that is not a BoxItem becomes null, which the view
        // ignores.
        if (viewComponent is UIPopupBoxCheckSpeedWindow { IsDestroyed: false } view && notification.notifyId == MsgId.MSG_BOX_PROGRESS)
        {
            view.UpdateProgressCoundDown(notification.body as BoxItem);
        }
    }
}
