/*
 * Feeds the top bar from messages and moves it between canvases. A stock change rolls a counter
 * through the view's UpdateProduct, while a player info update builds all three counters afresh
 * through InitUIData, which the bar also calls for its first fill. The two canvas messages
 * reparent the bar through MoveTo. Nothing happens once the view is destroyed.
 */
using System.Collections.Generic;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>The top bar's mediator: stock changes roll its counters; 11022 and 11023 move it between the main and the popup canvas.</summary>
public class UICommonTitleMediator : ViewMediator
{
    public UICommonTitleMediator(UICommonTitle view)
        : base(MediatorId.MEDIATOR_COMMON_TITLE, view)
    {
    }

    private UICommonTitle? View => viewComponent is UICommonTitle { IsDestroyed: false } v ? v : null;

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_PRODUCT_CHANGED,
        MsgId.MSG_COMMON_TITLE_POPUP,
        MsgId.MSG_COMMON_TITLE_MAIN,
        MsgId.MSG_UPDATE_PLAYERINFO,
    };

    public override void HandleNotification(INotification notification)
    {
        if (View is not { } view)
        {
            return;
        }
        switch (notification.notifyId)
        {
            case MsgId.MSG_PRODUCT_CHANGED when notification.body is ProductChangedData data:
                view.UpdateProduct(data);
                break;
            // Reached when the message has no ProductChangedData body, since the guarded case
            // above is tried first. Which stock changed is unknown then, so all three are read
            // again; a missing PlayerMgr reads as 0.
            case MsgId.MSG_PRODUCT_CHANGED:
                foreach (EProductType type in new[] { EProductType.GOLD, EProductType.DIAMOND, EProductType.TROPHIES })
                {
                    int now = App.PlayerMgr?.GetProductValueByType(type) ?? 0;
                    // The previous value is not known, so now fills both amounts; UpdateProduct
                    // reads only the current one.
                    view.UpdateProduct(new ProductChangedData(type, now, now));
                }
                break;
            case MsgId.MSG_COMMON_TITLE_MAIN:
                UpdateMainCanvas();
                break;
            case MsgId.MSG_COMMON_TITLE_POPUP:
                UpdatePopupCanvas();
                break;
            case MsgId.MSG_UPDATE_PLAYERINFO:
                InitUIData();
                break;
        }
    }

    /// <summary>Fresh counters at the player's coins, gems and trophies.</summary>
    public void InitUIData()
    {
        if (View is { } view && App.PlayerMgr is { } p)
        {
            view.InitProductAnim(p.GetProductValueByType(EProductType.GOLD), p.GetProductValueByType(EProductType.DIAMOND), p.GetProductValueByType(EProductType.TROPHIES));
        }
    }

    public void UpdatePopupCanvas() => MoveTo(EWindowType.WT_POPUP);

    public void UpdateMainCanvas() => MoveTo(EWindowType.WT_MAIN);

    private void MoveTo(EWindowType type)
    {
        if (View is { } view && App.UIWindowManager?.GetWindowCanvas(type) is { } canvas)
        {
            view.Transform.SetParent(canvas, false);
            // The bar becomes the last child, after the windows already on that canvas.
            view.Transform.SetAsLastSibling();
        }
    }
}
