using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The shop's buy popup (window 32): the confirmation of a coin pack bought with gems, and the purchase-complete
/// notice of a coin or gem pack.
/// </summary>
public class UIPopupShopBuyWindow : UIPopupWindow
{
    public const string CompleteText = "PURCHASE COMPLETE";

    /// <summary>A gem price the player cannot pay.</summary>
    public static readonly Vector4 ShortColor = new(246f / 255f, 62f / 255f, 93f / 255f, 1f);

    public Button? btnClose;
    public Button? btnBuy;
    public Button? btnOk;
    public Image? imageIcon;
    public UiText? textMsg;
    public UiText? textDiamondMoney;
    public UiText? textMoney;
    public UiText? textGetGold;
    public UiText? textGetDiamond;
    public string ProductId = "";

    private Vector4 _diamondMoneyColor = Rgba.White;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        btnClose = UiParts.Get<Button>(Transform, "Panel/btnClose");
        btnBuy = UiParts.Get<Button>(Transform, "Panel/btnBuy");
        btnOk = UiParts.Get<Button>(Transform, "Panel/btnOk");
        imageIcon = UiParts.Get<Image>(Transform, "Panel/Icon");
        textMsg = UiParts.Get<UiText>(Transform, "Panel/Message");
        textGetGold = UiParts.Get<UiText>(Transform, "Panel/GetGold");
        textGetDiamond = UiParts.Get<UiText>(Transform, "Panel/GetDiamond");
        textDiamondMoney = UiParts.Get<UiText>(Transform, "Panel/btnBuy/DiamondMoney");
        textMoney = UiParts.Get<UiText>(Transform, "Panel/btnBuy/Money");
        if (textDiamondMoney != null)
        {
            _diamondMoneyColor = textDiamondMoney.Color;
        }
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnClose?.OnClick.AddListener(OnClickClose);
        btnOk?.OnClick.AddListener(OnClickClose);
        btnBuy?.OnClick.AddListener(OnClickBuy);
    }

    public override void OnRemoveListener()
    {
        btnClose?.OnClick.RemoveListener(OnClickClose);
        btnOk?.OnClick.RemoveListener(OnClickClose);
        btnBuy?.OnClick.RemoveListener(OnClickBuy);
        base.OnRemoveListener();
    }

    /// <summary>True while the popup shows a finished purchase rather than a question.</summary>
    public bool IsComplete => btnOk != null && btnOk.GameObject.ActiveSelf;

    public string Message => textMsg?.Text ?? "";

    /// <summary>The confirmation of a row: a coin pack shows its gem price (red when short), a gem pack its dollar price.</summary>
    public void UpdateBuyConfirmation(EReward kind, object? row, bool isEnough)
    {
        UiParts.SetActive(btnOk, false);
        UiParts.SetActive(btnClose, true);
        UiParts.SetActive(btnBuy, true);
        switch (kind)
        {
            case EReward.GOLD when row is ShopCoinItemGDSData coin:
                ProductId = coin.productId;
                UpdateUI(kind, App.ResMgr?.GetGoldIconSprite(coin), coin.title, coin.quantity, coin.price.ToString(CultureInfo.InvariantCulture));
                if (textDiamondMoney != null)
                {
                    textDiamondMoney.Color = isEnough ? _diamondMoneyColor : ShortColor;
                }
                break;
            case EReward.DIAMOND when row is ShopGemsItemGDSData gem:
                ProductId = gem.productId;
                UpdateUI(kind, App.ResMgr?.GetDiamondIconSprite(gem), gem.title, gem.quantity, UIShopItem.DollarText(gem.price));
                break;
            default:
                UpdateUI(kind, null, null, -1, null);
                break;
        }
    }

    /// <summary>The purchase-complete notice: OK only, the row's icon and amount, no price.</summary>
    public void UpdateBuyComplete(EReward kind, object? row)
    {
        UiParts.SetActive(btnClose, false);
        UiParts.SetActive(btnBuy, false);
        UiParts.SetActive(btnOk, true);
        switch (kind)
        {
            case EReward.GOLD when row is ShopCoinItemGDSData coin:
                UpdateUI(kind, App.ResMgr?.GetGoldIconSprite(coin), CompleteText, coin.quantity, null);
                break;
            case EReward.DIAMOND when row is ShopGemsItemGDSData gem:
                UpdateUI(kind, App.ResMgr?.GetDiamondIconSprite(gem), CompleteText, gem.quantity, null);
                break;
            default:
                UpdateUI(kind, null, CompleteText, -1, null);
                break;
        }
    }

    /// <summary>
    /// The widget work: exactly one amount text (coins for GOLD, gems otherwise) and, with a price, exactly one price
    /// text (gems for GOLD, dollars otherwise); a missing icon or message leaves the old one.
    /// </summary>
    public void UpdateUI(EReward kind, Sprite? icon, string? message, int amount, string? price)
    {
        if (icon != null && imageIcon != null)
        {
            imageIcon.Sprite = icon;
        }
        if (message != null)
        {
            UiParts.SetText(textMsg, message);
        }
        bool gold = kind == EReward.GOLD;
        UiParts.SetActive(textGetGold, gold);
        UiParts.SetActive(textGetDiamond, !gold);
        UiParts.SetText(gold ? textGetGold : textGetDiamond, amount.ToString(CultureInfo.InvariantCulture));
        if (price != null)
        {
            UiParts.SetActive(textDiamondMoney, gold);
            UiParts.SetActive(textMoney, !gold);
            UiParts.SetText(gold ? textDiamondMoney : textMoney, price);
        }
    }

    /// <summary>Buy: the popup closes and then the shop's mediator sends the purchase (no replay of unfinished payments).</summary>
    public void OnClickBuy()
    {
        Log.Info("OnClickBuy");
        App.AudioMgr?.PlaySound("s_menubutton_go");
        string productId = ProductId;
        RegisterCloseCallback(_ =>
        {
            if (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_SHOP) is UIShopMediator shop)
            {
                shop.BuyProduct(EReward.GOLD, productId);
            }
        });
        Hide();
    }

    /// <summary>OK and close: the title bar shows the new balances, then the popup closes as by the back key.</summary>
    public void OnClickClose()
    {
        App.GateManager.SendNotification(MsgId.MSG_PRODUCT_CHANGED);
        HideBack();
    }

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        App.AudioMgr?.PlaySound("s_menubutton_back");
        Hide();
        if (App.StoreMgr is { } store)
        {
            App.TaskMgr?.Exec(store.DealUnfinishedSession());
        }
        return true;
    }
}
