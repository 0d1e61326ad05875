/*
 * Shows an unlocking chest's gem price and remaining time, and keeps both current through a
 * mediator that lives as long as the listeners do. The first fill and the later progress messages
 * go through the same method, which also closes the popup once the chest is open. A click on the
 * buy button closes the popup and asks the box panel's mediator to finish the chest.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The speed-up popup (15): finish the unlocking chest now for the gems of the time left, counting down while open.</summary>
public class UIPopupBoxCheckSpeedWindow : UIPopupBoxCheckBaseWindow
{
    public Button? btnOk;
    public UiText? textMoney;
    public UiText? textProgressTime;

    public override void InitUI()
    {
        base.InitUI();
        btnOk = Part<Button>("btnOk");
        textMoney = Part<UiText>("textMoney");
        textProgressTime = Part<UiText>("textProgressTime");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnOk?.OnClick.AddListener(OnClickBuy);
        App.GateManager.registerMediator(new UIPopupBoxCheckSpeedMediator(this));
    }

    public override void OnRemoveListener()
    {
        btnOk?.OnClick.RemoveListener(OnClickBuy);
        base.OnRemoveListener();
        App.GateManager.removeMediator(MediatorId.MEDIATOR_BOX_SPEED);
    }

    public override void UpdateUIData(BoxItem? item)
    {
        // The base goes first to take the chest's id, which OnClickBuy needs.
        base.UpdateUIData(item);
        UpdateProgressCoundDown(item);
    }

    public void UpdateProgressCoundDown(BoxItem? item)
    {
        if (item == null)
        {
            return;
        }
        // An open chest has nothing left to speed up, so the popup closes itself. States other
        // than OPEN and PROGRESS leave the texts alone.
        if (item.ShowState == EBoxShowState.OPEN)
        {
            Hide();
        }
        else if (item.ShowState == EBoxShowState.PROGRESS)
        {
            SetText(textMoney, item.OpenNowGem().ToString(CultureInfo.InvariantCulture));
            // A countdown that has run past its end is held at zero: -2 is shown as 0.
            SetText(textProgressTime, Utils.GetTimeString(UIBoxPanelItem.TimeFormat, System.Math.Max(0, item.CountDown)));
        }
    }

    public void OnClickBuy()
    {
        Log.Info("OnClickBuy");
        uint id = BoxId;
        RegisterCloseCallback(_ => (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_BOX_PANEL) as UIBoxPanelMainMediator)?.FinishBox(id));
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
    }
}
