/*
 * Adds a price and a buy button to the chest popup; a click closes the popup and leaves the actual
 * opening to the box panel's mediator, called from the close callback.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The finish popup (17): opens a locked chest now for its full gem price while another chest unlocks.</summary>
public class UIPopupBoxCheckFinishWindow : UIPopupBoxCheckBaseWindow
{
    public Button? btnOk;
    public UiText? textMoney;

    public override void InitUI()
    {
        base.InitUI();
        btnOk = Part<Button>("btnOk");
        textMoney = Part<UiText>("textMoney");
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
        // A missing item or table row leaves the price text as it was. The price is the row's
        // fixed figure, not one worked out from time left.
        if (item?.itemGDS is { } row)
        {
            SetText(textMoney, row.opennow_gemcost.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnClickBuy()
    {
        Log.Info("OnClickBuy");
        // Copied now, so the callback finishes the chest shown at the click even if BoxId changes
        // before it runs.
        uint id = BoxId;
        RegisterCloseCallback(_ => (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_BOX_PANEL) as UIBoxPanelMainMediator)?.FinishBox(id));
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
    }
}
