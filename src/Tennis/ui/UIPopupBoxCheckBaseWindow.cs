using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The base of the chest popups (speed up, unlock, finish, buy): the chest's picture, its description and what it
/// holds (cards, epic cards, legendary cards), closed by its close button or the back key.
/// </summary>
public class UIPopupBoxCheckBaseWindow : UIPopupWindow
{
    /// <summary>How far down a single contents row moves, in layout units.</summary>
    public const float SingleRowDrop = 59f;

    public Button? btnClose;
    public Image? imageBagIcon;
    public UiText? textBagInfo;
    public Transform? transFromCardOne;
    public Transform? transFromCardTwoAndThree;
    public Transform? transFromCardThree;
    public UiText? textOneCardMsg;
    public UiText? textTwoCardMsg;
    public UiText? textThreeCardMsg;

    /// <summary>The chest shown; 0 for the buy popup.</summary>
    public uint BoxId { get; set; }

    private bool _rowDropped;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        btnClose = Part<Button>("btnClose");
        imageBagIcon = Part<Image>("imageBagIcon");
        textBagInfo = Part<UiText>("textBagInfo");
        transFromCardOne = Utils.GetSceneObjectFormParent(Transform, "transFromCardOne");
        transFromCardTwoAndThree = Utils.GetSceneObjectFormParent(Transform, "transFromCardTwoAndThree");
        transFromCardThree = Utils.GetSceneObjectFormParent(Transform, "transFromCardThree");
        textOneCardMsg = Part<UiText>("textOneCardMsg");
        textTwoCardMsg = Part<UiText>("textTwoCardMsg");
        textThreeCardMsg = Part<UiText>("textThreeCardMsg");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnClose?.OnClick.AddListener(onClickClose);
    }

    public override void OnRemoveListener()
    {
        btnClose?.OnClick.RemoveListener(onClickClose);
        base.OnRemoveListener();
    }

    public void onClickClose() => HideBack();

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        Log.Info("onClickClose");
        App.AudioMgr?.PlaySound("s_menubutton_back");
        Hide();
        return true;
    }

    public virtual void UpdateUIData(BoxItem? item)
    {
        if (item == null)
        {
            return;
        }
        if (item.BoxServer != null)
        {
            BoxId = item.BoxServer.Bid;
        }
        UpdateCardLayoutData(item.itemGDS);
    }

    /// <summary>Which rows a chest's contents need: legendary cards show all three, epic cards two, else one.</summary>
    public static ECardLayout LayoutFor(ChestItemGDS gds) =>
        gds.gold_min >= 1 ? ECardLayout.CARD_ONE_TWO_THREE : gds.purple_min > 0 ? ECardLayout.CARD_ONE_TWO : ECardLayout.CARD_ONE;

    public void UpdateCardLayoutData(ChestItemGDS? gds)
    {
        if (gds == null)
        {
            // A chest without a table row shows its layout's own look.
            return;
        }
        UpdateCardLayoutUI(LayoutFor(gds));
        SetText(textOneCardMsg, string.Format(CultureInfo.InvariantCulture, UIConsteText.TEXT_BOX_TOTAL_CARD, gds.total));
        SetText(textTwoCardMsg, string.Format(CultureInfo.InvariantCulture, UIConsteText.TEXT_BOX_PURPLE_CARD, gds.purple_min));
        SetText(textThreeCardMsg, string.Format(CultureInfo.InvariantCulture, UIConsteText.TEXT_BOX_GOLD_CARD, gds.gold_min));
        if (imageBagIcon != null && App.ResMgr?.GetBoxSpriteIcon(gds.quality_id) is { } icon)
        {
            imageBagIcon.Sprite = icon;
        }
        SetText(textBagInfo, gds.chest_des ?? "");
    }

    public void UpdateCardLayoutUI(ECardLayout layout)
    {
        SetActive(transFromCardTwoAndThree, false);
        SetActive(transFromCardThree, false);
        switch (layout)
        {
            case ECardLayout.CARD_ONE_TWO_THREE:
                SetActive(transFromCardTwoAndThree, true);
                SetActive(transFromCardThree, true);
                break;
            case ECardLayout.CARD_ONE_TWO:
                SetActive(transFromCardTwoAndThree, true);
                break;
            case ECardLayout.CARD_ONE when transFromCardOne != null && !_rowDropped:
                // Once: a popup filled twice must not walk its row off the panel.
                _rowDropped = true;
                transFromCardOne.LocalPosition -= new Vector3(0f, SingleRowDrop, 0f);
                break;
        }
    }

    protected T? Part<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);

    protected static void SetActive(Transform? t, bool active) => UiParts.SetActive(t?.GameObject, active);

    protected static void SetText(UiText? text, string value) => UiParts.SetText(text, value);
}
