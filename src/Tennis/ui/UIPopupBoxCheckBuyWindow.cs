using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The chest-buy popup (31), opened by the shop's chest cards: buys the chest for gems through the shop.</summary>
public class UIPopupBoxCheckBuyWindow : UIPopupBoxCheckBaseWindow
{
    public Button? btnOk;
    public UiText? textMoney;

    /// <summary>The chest-shop product id.</summary>
    public string ProductId { get; set; } = "";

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

    public void UpdateBuyUIData(ChestItemGDS? itemGds, ShopChestItemGDSData shopGds)
    {
        ProductId = shopGds.productId ?? "";
        UpdateCardLayoutData(itemGds);
        SetText(textMoney, shopGds.price.ToString(CultureInfo.InvariantCulture));
    }

    public void OnClickBuy()
    {
        Log.Info("OnClickBuy");
        string product = ProductId;
        // The shop's mediator does the buying (its gem check and request); without a shop nothing happens.
        if (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_SHOP) is UIShopMediator shop)
        {
            RegisterCloseCallback(_ => shop.BuyProduct(EReward.GOLD, product));
        }
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
    }
}
