/*
 * Draws one equipment card and passes its clicks on. InitUI finds the card's parts by name and
 * leaves it empty; UpdateUIData then fills it from an EquipItem and stores the id in ItemID, where
 * 0 marks the card as free for the equipment screen to fill. OnAddListener wires three buttons,
 * whose handlers pass ItemID to the mediator registered under MEDIATOR_GAME_EQUIP. That mediator
 * looks the item up, decides what happens and calls back through SetBottomBtnActive, so the card
 * keeps just the id and not the item.
 */
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>
/// One equipment card: the item's picture on its rarity background, level, cards held over cards needed with a
/// bar, worn, new and upgrade marks, and a button row (wear, info or upgrade). The equipment screen shows many,
/// the chest reveal one.
/// </summary>
public class UIEquipItem : UIBaseWindow
{
    public const string MaxLevelText = "    Max Level";
    public const string BarUpgrade = UISpriteConst.SPRITE_ITEM_UPGRADE;
    public const string BarNormal = UISpriteConst.SPRITE_ITEM_NORMAL;
    /// <summary>
    /// Length of the bar's run from 0 to its value, used when UpdateUIData is called with isAction
    /// true.
    /// </summary>
    public const float BarSeconds = 0.5f;

    public Image? imageItemBg;
    public Image? imageItemIcon;
    public Image? imageFillBg;
    public Image? imageChoosed;
    public Transform? transFormEquiped;
    public Transform? transFormEmpty;
    public Transform? transFormItem;
    public Button? btnUse;
    public Button? btnInfo;
    public Slider? sliderExp;
    public UiText? textLv;
    public UiText? textExp;
    public Transform? transFormUpgrade;
    public Transform? transFormProgress;
    public Transform? transFormUnlock;
    public Transform? transFormBtn;
    public Transform? transFormNewItem;
    public Transform? transFormSelect;

    /// <summary>The shown item's id; 0 for an empty card.</summary>
    public uint ItemID;

    /// <summary>
    /// Taken from the same object as imageItemBg, so without that image the card has no selecting
    /// click.
    /// </summary>
    private Button? _bgButton;
    /// <summary>
    /// The label inside btnInfo. UpdateUIData switches its wording, while the button's handler
    /// stays the same.
    /// </summary>
    private UiText? _infoText;

    public override void InitUI()
    {
        base.InitUI();
        imageItemBg = Part<Image>("imageItemBg");
        imageItemIcon = Part<Image>("imageItemIcon");
        imageFillBg = Part<Image>("imageFillBg");
        imageChoosed = Part<Image>("imageChoosed");
        transFormEquiped = Utils.GetSceneObjectFormParent(Transform, "transFormEquiped");
        transFormEmpty = Utils.GetSceneObjectFormParent(Transform, "transFormEmpty");
        transFormItem = Utils.GetSceneObjectFormParent(Transform, "transFormItem");
        btnUse = Part<Button>("btnUse");
        btnInfo = Part<Button>("btnInfo");
        sliderExp = Part<Slider>("sliderExp");
        textLv = Part<UiText>("textLv");
        textExp = Part<UiText>("textExp");
        transFormUpgrade = Utils.GetSceneObjectFormParent(Transform, "transFormUpgrade");
        transFormProgress = Utils.GetSceneObjectFormParent(Transform, "transFormProgress");
        transFormUnlock = Utils.GetSceneObjectFormParent(Transform, "transFormUnlock");
        transFormBtn = Utils.GetSceneObjectFormParent(Transform, "transFormBtn");
        transFormNewItem = Utils.GetSceneObjectFormParent(Transform, "transFormNewItem");
        transFormSelect = Utils.GetSceneObjectFormParent(Transform, "transFormSelect");
        _bgButton = imageItemBg?.GameObject.GetComponent<Button>();
        _infoText = btnInfo == null ? null : Utils.GetComponentOfParentFromName<UiText>(btnInfo.Transform, "Text");
        // The card starts as a free one: no id, empty look, no buttons, no frame and no worn marks
        // until UpdateUIData fills it.
        ItemID = 0;
        UpdateItemEmptyActive(true);
        SetActive(transFormBtn, false);
        SetActive(transFormUnlock, false);
        SetActive(transFormSelect, false);
        UpdateEquipedUI(false);
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        _bgButton?.OnClick.AddListener(OnClickEquipItem);
        btnUse?.OnClick.AddListener(OnClickEquipUse);
        btnInfo?.OnClick.AddListener(OnClickEquipInfo);
    }

    public override void OnRemoveListener()
    {
        // Method groups of the same object compare equal, so these calls match the listeners added
        // in OnAddListener without stored delegates.
        _bgButton?.OnClick.RemoveListener(OnClickEquipItem);
        btnUse?.OnClick.RemoveListener(OnClickEquipUse);
        btnInfo?.OnClick.RemoveListener(OnClickEquipInfo);
        base.OnRemoveListener();
    }

    /// <summary>Empty look on or off (the item look the opposite); an empty card shows no item.</summary>
    public void UpdateItemEmptyActive(bool isEmpty)
    {
        SetActive(transFormEmpty, isEmpty);
        SetActive(transFormItem, !isEmpty);
        // Turning the empty look off leaves ItemID alone; UpdateUIData sets it straight
        // afterwards.
        if (isEmpty)
        {
            ItemID = 0;
        }
    }

    /// <summary>Shows an item: level, cards, bar (animated from 0 when isAction), marks, picture and background.</summary>
    public void UpdateUIData(EquipItem? item, bool isAction)
    {
        // A null item leaves the card exactly as it was; it does not empty it.
        if (item == null)
        {
            return;
        }
        UpdateItemEmptyActive(false);
        // From here the card counts as taken: the window's search for a free card looks for ItemID
        // 0, and its search for an item compares this id.
        ItemID = item.ItemInfo.ItemId;
        // Cards are refilled with other items, so marks left by the previous one are switched off
        // first. The upgrade mark comes back on solely in the upgrade branch below.
        SetActive(transFormUnlock, false);
        SetActive(transFormBtn, false);
        SetActive(transFormUpgrade, false);
        UpdateEquipedUI(false);
        SetText(textLv, item.ItemInfo.Level.ToString(CultureInfo.InvariantCulture));
        int cost = item.GetCostCardNum();
        // At the level limit the text replaces the counter; otherwise 3 cards held with a cost of
        // 4 reads "3/4".
        SetText(textExp, item.IsLimitLv()
            ? MaxLevelText
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", item.ItemInfo.Amount, cost));
        UpdateEquipedUI(item.IsEquiped);
        float bar;
        // An item that can level up gets a full bar with its own fill sprite, whatever the exact
        // card count.
        if (item.IsIFUpgrade())
        {
            SetActive(transFormUpgrade, true);
            SetFill(BarUpgrade);
            bar = 1f;
            SetText(_infoText, "upgrade");
        }
        else
        {
            SetFill(BarNormal);
            // The cast keeps the fraction: 3 of 4 cards gives 0.75, where integer division would
            // give 0. The cost test comes first, so a cost of 0 gives a full bar instead of a
            // division by zero.
            bar = item.IsLimitLv() || cost <= 0 ? 1f : (float)item.ItemInfo.Amount / cost;
            SetText(_infoText, "info");
        }
        SetBar(bar, isAction);
        UpdateItemSprite(item);
        UpdateUIItemNewTag(item);
    }

    /// <summary>Worn markers on or off.</summary>
    public void UpdateEquipedUI(bool isActive)
    {
        SetActive(imageChoosed?.Transform, isActive);
        SetActive(transFormEquiped, isActive);
    }

    /// <summary>The item's picture and its rarity background, each at its own size when the sprite exists.</summary>
    public void UpdateItemSprite(EquipItem? item)
    {
        if (item == null || App.ResMgr is not { } res)
        {
            return;
        }
        // When no sprite is found the picture already on the card stays.
        if (imageItemIcon != null && res.GetEquipSprite(item.EquipItemGDS) is { } icon)
        {
            imageItemIcon.Sprite = icon;
        }
        if (imageItemBg != null && res.GetItemBgIcon(item.EquipItemGDS) is { } bg)
        {
            // The background is nine-sliced to the card's frame, so only the sprite changes.
            imageItemBg.Sprite = bg;
        }
    }

    /// <summary>The new-item mark, shown only for an item whose record is new.</summary>
    public void UpdateUIItemNewTag(EquipItem? item) => SetActive(transFormNewItem, item?.ItemInfo.IsNew == true);

    /// <summary>The button row and the selection frame follow isActive; the wear button shows only for an unworn item.</summary>
    public void SetBottomBtnActive(bool isActive, bool isEquiped)
    {
        SetActive(transFormBtn, isActive);
        SetActive(transFormSelect, isActive);
        // Set even when the row is being hidden: releasing a card passes false for isEquiped,
        // which leaves the wear button on inside the hidden row.
        SetActive(btnUse?.Transform, !isEquiped);
    }

    public void OnClickEquipItem()
    {
        // The sound plays just when the row is still hidden, so clicking a selected card again is
        // silent.
        if (transFormBtn != null && !transFormBtn.GameObject.ActiveSelf)
        {
            App.AudioMgr?.PlaySound("s_menubutton_go");
        }
        // The card does not know whether its item is worn, so it first shows the wear button; the
        // mediator then calls SetBottomBtnActive again with the item's real state.
        SetBottomBtnActive(true, false);
        // Hidden at once, without waiting for an answer to the clear request that the mediator
        // sends for a new item.
        SetActive(transFormNewItem, false);
        Mediator?.OnClickEquipItem(ItemID);
    }

    public void OnClickEquipUse()
    {
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Log.Info("OnClickEquipUse:" + ItemID.ToString(CultureInfo.InvariantCulture));
        // The mediator releases the selection and sends the wear request; the worn marks change
        // when the card is next updated.
        Mediator?.OnClickUseEquipItem(ItemID);
    }

    public void OnClickEquipInfo()
    {
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Log.Info("OnClickEquipInfo");
        // Runs for both labels, "info" and "upgrade". The mediator picks the popup by whether the
        // item is worn.
        Mediator?.OnClickInfoEquipItem(ItemID);
    }

    /// <summary>
    /// Looked up on each use, because the equipment window registers a new mediator when its
    /// listeners are added and removes it with them. When the result is null, a click has just its
    /// local effects.
    /// </summary>
    private static IEquipCardMediator? Mediator => App.GateManager.retrieveMediator(MediatorId.MEDIATOR_GAME_EQUIP) as IEquipCardMediator;

    private void SetBar(float value, bool isAction)
    {
        if (sliderExp == null)
        {
            return;
        }
        // A tween still running from an earlier update would go on overwriting the new value, so
        // it is stopped in both cases.
        sliderExp.KillTweens();
        if (isAction)
        {
            sliderExp.SetValueWithoutNotify(0f);
            sliderExp.TweenValue(value, BarSeconds);
        }
        else
        {
            sliderExp.SetValueWithoutNotify(value);
        }
    }

    private void SetFill(string spriteName)
    {
        if (imageFillBg != null && App.ResMgr?.GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MAIN, spriteName) is { } s)
        {
            imageFillBg.Sprite = s;
        }
    }

    private T? Part<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);

    private static void SetActive(Transform? t, bool active) => UiParts.SetActive(t?.GameObject, active);

    private static void SetText(UiText? text, string value) => UiParts.SetText(text, value);
}
