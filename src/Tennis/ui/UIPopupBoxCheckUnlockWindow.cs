/*
 * Shows how long a locked chest takes to unlock and, on a click, asks the server to start
 * unlocking it.
 */
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The unlock popup (16): starts a locked chest's unlock timer.</summary>
public class UIPopupBoxCheckUnlockWindow : UIPopupBoxCheckBaseWindow
{
    public Button? btnOk;
    public UiText? textUnlockTime;

    public override void InitUI()
    {
        base.InitUI();
        btnOk = Part<Button>("btnOk");
        textUnlockTime = Part<UiText>("textUnlockTime");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnOk?.OnClick.AddListener(OnClickBuy);
    }

    public override void OnRemoveListener()
    {
        btnOk?.OnClick.RemoveListener(OnClickBuy);
        base.OnRemoveListener();
    }

    public override void UpdateUIData(BoxItem? item)
    {
        base.UpdateUIData(item);
        // Without an item or its table row the time text stays as it is.
        if (item?.itemGDS is { } row)
        {
            SetText(textUnlockTime, Utils.GetTimeString(UIBoxPanelItem.TimeFormat, row.chest_open_time));
        }
    }

    public void OnClickBuy()
    {
        // The indicator goes up before the request is sent. The request leaves at once and does
        // not wait for the popup to close, so BoxId is read directly and needs no copy.
        PopupMan.PopupIndicator();
        App.TcpMgr?.UnlockBox(BoxId);
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
    }
}
