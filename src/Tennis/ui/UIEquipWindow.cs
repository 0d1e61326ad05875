/*
 * Runs the equipment screen's tabs, cards and selection. InitUI creates the cards, resolves the
 * tab parts and opens the racket tab; OnAddListener then creates and registers the mediator, which
 * answers notifications by calling back into this window, for instance InitEquipUIData with the
 * bag's items. A card click goes to that mediator, which releases the old selection through
 * HideEquipItemBtn and stores the new id in EquipItemBtnShowTypeId. The selection is kept as an
 * item id, not a card, so it is looked up again through GetEquipItem whenever it is released.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The equipment screen (window 23, resident): three tabs of up to 15 cards each, the player's attributes, and the
/// lobby avatar wearing the worn items or a previewed one. It only shows; its mediator sends the requests.
/// </summary>
public class UIEquipWindow : UIPopupWindow
{
    public const int CardsPerTab = 15;

    /// <summary>
    /// Scene object names for each tab. Images is the middle of two further names: "bat" gives
    /// image_bat_bg_on and image_bat_bg_off. GetEquipItem also searches the tabs in this order.
    /// </summary>
    private static readonly (EEquipType Type, string View, string Button, string Badge, string Images)[] Tabs =
    {
        (EEquipType.RACKET, "equip_racket_scrollView", "button_bat", "transform_bat_new_tag", "bat"),
        (EEquipType.SHOES, "equip_shoes_scrollView", "button_shoes", "transform_shoes_new_tag", "shoes"),
        (EEquipType.CLOTHES, "equip_clothes_scrollView", "button_clothes", "transform_clothes_new_tag", "clothes"),
    };

    /// <summary>The item id of the selected card, whose buttons are shown; 0 when none.</summary>
    public uint EquipItemBtnShowTypeId;
    public Button? btnBack;
    public readonly Dictionary<EEquipType, Button> btnLists = new();
    /// <summary>
    /// Each tab's highlighted and plain images. A missing image has no key, so read them with
    /// GetValueOrDefault as ShowTables does.
    /// </summary>
    public readonly Dictionary<EEquipType, Dictionary<ETabOnOff, GameObject>> btnOnOffLists = new();
    public readonly Dictionary<EEquipType, GameObject> tabPanelList = new();
    public UIEquipPlayerProperty? uiEquipPlayerProp;
    public readonly Dictionary<EEquipType, List<UIEquipItem>> equipItems = new();
    public readonly Dictionary<EEquipType, GameObject> newTags = new();
    public EEquipType currentType = EEquipType.RACKET;

    /// <summary>
    /// Keeps the very delegates given to the tab buttons. A lambda created again at removal would
    /// not equal the one added, so the listener would stay.
    /// </summary>
    private readonly Dictionary<EEquipType, Action> _tabActions = new();
    /// <summary>
    /// Set just between OnAddListener and OnRemoveListener, hence the null-conditional calls
    /// elsewhere.
    /// </summary>
    private UIEquipMediator? _mediator;

    public UIEquipMediator? Mediator => _mediator;

    public override void InitUI()
    {
        base.InitUI();
        SHOW_CLIP = "UIGameEquip_appear";
        HIDE_CLIP = "UIGameEquip_disappear";
        mResident = true;
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        btnBack = UiParts.Get<Button>(Transform, "btnBack");
        uiEquipPlayerProp = Utils.GetComponentOfParentFromName<UIEquipPlayerProperty>(Transform, "PlayerProperty");
        uiEquipPlayerProp?.Create();
        IntEquipContent();
        InitTabsUI();
        currentType = EEquipType.RACKET;
        // Must follow InitTabsUI, which fills the dictionaries that ShowTables walks. It is called
        // directly because OnClickTab would return early, currentType already being RACKET.
        ShowTables(EEquipType.RACKET);
        // While the screen is up the lobby avatar stands on its stage, drawn over this canvas (the camera switch).
        if (App.AvatarMgr is { } avatar && UiParts.Get<RectTransform>(Transform, "Player/AvatarStage") is { } stage)
        {
            avatar.Stage = stage;
        }
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        foreach ((EEquipType type, Button b) in btnLists)
        {
            // The loop variable is new on each pass, so each lambda keeps its own tab type.
            Action a = () => OnClickTab(type);
            _tabActions[type] = a;
            b.OnClick.AddListener(a);
        }
        btnBack?.OnClick.AddListener(OnClickBack);
        if (UiParts.Get<Button>(Transform, "TouchArea") is { } touch)
        {
            touch.OnClick.AddListener(OnPointerDown);
        }
        // Registered by id, which is how the cards find it; a click on a card reaches nothing
        // until this has run.
        _mediator = new UIEquipMediator(this);
        App.GateManager.registerMediator(_mediator);
    }

    public override void OnRemoveListener()
    {
        foreach ((EEquipType type, Action a) in _tabActions)
        {
            if (btnLists.TryGetValue(type, out Button? b))
            {
                b.OnClick.RemoveListener(a);
            }
        }
        _tabActions.Clear();
        btnBack?.OnClick.RemoveListener(OnClickBack);
        if (UiParts.Get<Button>(Transform, "TouchArea") is { } touch)
        {
            touch.OnClick.RemoveListener(OnPointerDown);
        }
        // Unregistered by id, then dropped, so that later calls through _mediator do nothing.
        App.GateManager.removeMediator(MediatorId.MEDIATOR_GAME_EQUIP);
        _mediator = null;
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        App.GateManager.SendNotification(MsgId.MSG_COMMON_TITLE_POPUP);
        // The switch to the UI camera is made here just for a window that is already active; the
        // close callback in HideBack switches back.
        if (GameObject.ActiveSelf)
        {
            UpdatePopupCanvasCamera(EWindowType.WT_MAIN);
        }
    }

    public void OnClickBack() => HideBack();

    public override bool HideBack()
    {
        // When the base class refuses to go back, nothing here changes: no sound, no callback, and
        // the selection stays.
        if (!base.HideBack())
        {
            return false;
        }
        App.AudioMgr?.PlaySound("s_menubutton_back");
        // Registered before Hide so that it is in place when the window closes. The popup camera
        // and the main screen's return wait for that close.
        RegisterCloseCallback(_ =>
        {
            UpdatePopupCanvasCamera(EWindowType.WT_POPUP);
            App.GateManager.SendNotification(MsgId.MSG_MAIN_APPEAR);
        });
        // Releasing the selection restores the totals and the avatar through _mediator, which
        // OnRemoveListener clears, so it comes before Hide.
        HideEquipItemBtn(true);
        Hide();
        return true;
    }

    /// <summary>A touch on the window away from the cards' buttons releases the selection.</summary>
    public void OnPointerDown() => HideEquipItemBtn(true);

    public void OnClickTab(EEquipType type)
    {
        // Clicking the open tab is ignored, so it keeps the current selection.
        if (type == currentType)
        {
            return;
        }
        App.AudioMgr?.PlaySound("s_menubutton_go");
        ShowTables(type);
        currentType = type;
    }

    /// <summary>Only the tab's view is active and its tab highlighted; the selection is released.</summary>
    public void ShowTables(EEquipType tabType)
    {
        // The selected card may be on the tab about to be hidden, so its preview and buttons are
        // undone before the views change.
        HideEquipItemBtn(true);
        foreach ((EEquipType t, Dictionary<ETabOnOff, GameObject> images) in btnOnOffLists)
        {
            UiParts.SetActive(images.GetValueOrDefault(ETabOnOff.On), t == tabType);
            UiParts.SetActive(images.GetValueOrDefault(ETabOnOff.Off), t != tabType);
        }
        foreach ((EEquipType t, GameObject view) in tabPanelList)
        {
            UiParts.SetActive(view, t == tabType);
        }
    }

    /// <summary>
    /// Resets each card's ItemID to 0 but leaves EquipItemBtnShowTypeId alone; an id that no card
    /// shows any more is dropped at the next HideEquipItemBtn.
    /// </summary>
    public void CleanEquipItem()
    {
        foreach (List<UIEquipItem> cards in equipItems.Values)
        {
            foreach (UIEquipItem card in cards)
            {
                card.UpdateItemEmptyActive(true);
            }
        }
    }

    /// <summary>
    /// Returns null when the tab has no free card: with 15 cards filled, a sixteenth item of that
    /// type finds none and InitEquipUIData skips it.
    /// </summary>
    public UIEquipItem? GetNextEmptyEquipItem(EEquipType type) =>
        equipItems.TryGetValue(type, out List<UIEquipItem>? cards) ? cards.Find(c => c.ItemID == 0) : null;

    /// <summary>Every card emptied, then the items in bag order on their tabs' next empty cards; an item without a free card is not shown.</summary>
    public void InitEquipUIData(IList<EquipItem> items)
    {
        // Needed first, because a card still holding an old id does not count as free and the new
        // items would be placed after the old ones.
        CleanEquipItem();
        foreach (EquipItem item in items)
        {
            // Filling a card sets its ItemID, so the next search for this type moves on to the
            // following card.
            GetNextEmptyEquipItem(item.EquipType)?.UpdateUIData(item, false);
        }
        _mediator?.UpdateNewTag();
    }

    /// <summary>Refreshes the cards that show these items, without re-ordering.</summary>
    public void UpdateUIData(IList<EquipItem> items)
    {
        foreach (EquipItem item in items)
        {
            // An item that no card shows is passed over; this method does not place new ones.
            GetEquipItem(item.ItemInfo.ItemId)?.UpdateUIData(item, false);
        }
    }

    /// <summary>The tab's cards that show an item, in order; null when there are none.</summary>
    public List<UIEquipItem>? GetEquipItems(EEquipType type)
    {
        if (!equipItems.TryGetValue(type, out List<UIEquipItem>? cards))
        {
            return null;
        }
        List<UIEquipItem> shown = cards.FindAll(c => c.ItemID != 0);
        return shown.Count == 0 ? null : shown;
    }

    /// <summary>The first card showing an item id, searching rackets, shoes, then clothes.</summary>
    public UIEquipItem? GetEquipItem(uint equipId)
    {
        // Empty cards hold 0, so searching for it would return an empty card as if it were a
        // match. HideEquipItemBtn relies on this null when nothing is selected.
        if (equipId == 0)
        {
            return null;
        }
        foreach ((EEquipType type, _, _, _, _) in Tabs)
        {
            if (equipItems.TryGetValue(type, out List<UIEquipItem>? cards) && cards.Find(c => c.ItemID == equipId) is { } card)
            {
                return card;
            }
        }
        return null;
    }

    /// <summary>Releases the selected card: normal totals back, the avatar back to the worn item when asked, buttons hidden.</summary>
    public void HideEquipItemBtn(bool isUpdateAvater)
    {
        // With nothing selected, or with a selected item that is no longer on a card, there are no
        // buttons to hide, so the id is cleared and the totals and avatar stay as they are.
        if (GetEquipItem(EquipItemBtnShowTypeId) is not { } card)
        {
            EquipItemBtnShowTypeId = 0;
            return;
        }
        // Comes back to this window: the mediator reads the bag's totals and calls
        // UpdateNormalPlayerProperty with them, which replaces the comparison rows.
        _mediator?.UpdateNormalPlayerProperty();
        if (isUpdateAvater)
        {
            // The mediator finds the item type through card.ItemID, so the card must still hold
            // its item here. The wear click passes false, which leaves the preview on the avatar
            // while the request is sent.
            _mediator?.ChangeAvaterItem(card, true);
        }
        card.SetBottomBtnActive(false, false);
        EquipItemBtnShowTypeId = 0;
    }

    public void UpdateNormalPlayerProperty(PlayerItemProperty props) => uiEquipPlayerProp?.UpdateUIData(props);

    public void UpdateSelectPlayerProperty(PlayerItemProperty self, PlayerItemProperty select) => uiEquipPlayerProp?.UpdateUICompData(self, select);

    /// <summary>Each tab's badge shows its count of new items, hidden at 0.</summary>
    public void UpdateNewTag(int racketCount, int shoesCount, int clothesCount)
    {
        SetBadge(EEquipType.RACKET, racketCount);
        SetBadge(EEquipType.SHOES, shoesCount);
        SetBadge(EEquipType.CLOTHES, clothesCount);
    }

    /// <summary>Which camera draws the popup canvas: the UI camera (with the avatar) for WT_MAIN, the popup camera for WT_POPUP.</summary>
    public void UpdatePopupCanvasCamera(EWindowType type)
    {
        // Without the expected manager or a Canvas on the popup layer, the camera is left
        // unchanged, as it is for window types not listed below.
        if (App.UIWindowManager is not UIWindowManager wm || wm.GetWindowCanvas(EWindowType.WT_POPUP)?.GameObject.GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        switch (type)
        {
            case EWindowType.WT_MAIN:
                canvas.WorldCamera = wm.UICamera;
                break;
            case EWindowType.WT_POPUP:
                canvas.WorldCamera = wm.PopupCamera;
                break;
        }
    }

    private void SetBadge(EEquipType type, int count)
    {
        if (!newTags.TryGetValue(type, out GameObject? badge))
        {
            return;
        }
        UiParts.SetActive(badge, count > 0);
        // At 0 the badge is hidden, so its old text can stay.
        if (count > 0)
        {
            UiParts.SetText(UiParts.Get<UiText>(badge.Transform, "Text"), count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private void IntEquipContent()
    {
        foreach ((EEquipType type, string view, _, _, _) in Tabs)
        {
            var cards = new List<UIEquipItem>();
            // Stored before the checks below, so a tab whose content is missing still has a list,
            // though an empty one.
            equipItems[type] = cards;
            Transform? content = Utils.GetSceneObjectFormParent(Transform, view)?.Find("Viewport/Content");
            if (content == null || App.ResMgr is not { } res)
            {
                continue;
            }
            for (int i = 0; i < CardsPerTab; i++)
            {
                // An object that fails to load or lacks the component is skipped, so a tab can
                // hold fewer than CardsPerTab cards.
                if (res.LoadSceneObject(UIResourceConst.UIGameEquipItem, content, "", true)?.GetComponent<UIEquipItem>() is { } card)
                {
                    card.Create();
                    cards.Add(card);
                }
            }
        }
    }

    /// <summary>
    /// Resolves each tab's parts by the names in Tabs. A missing view, button or badge gets no
    /// entry, which the loops and TryGetValue calls elsewhere allow for, so the other tabs keep
    /// working.
    /// </summary>
    private void InitTabsUI()
    {
        foreach ((EEquipType type, string view, string button, string badge, string images) in Tabs)
        {
            if (Utils.GetSceneObjectFormParent(Transform, view) is { } v)
            {
                tabPanelList[type] = v.GameObject;
            }
            if (Utils.GetComponentOfParentFromName<Button>(Transform, button) is { } b)
            {
                btnLists[type] = b;
            }
            if (Utils.GetSceneObjectFormParent(Transform, badge) is { } tag)
            {
                newTags[type] = tag.GameObject;
            }
            var pair = new Dictionary<ETabOnOff, GameObject>();
            if (Utils.GetSceneObjectFormParent(Transform, "image_" + images + "_bg_on") is { } on)
            {
                pair[ETabOnOff.On] = on.GameObject;
            }
            if (Utils.GetSceneObjectFormParent(Transform, "image_" + images + "_bg_off") is { } off)
            {
                pair[ETabOnOff.Off] = off.GameObject;
            }
            // Stored even when both images are missing; ShowTables then gets null for them.
            btnOnOffLists[type] = pair;
        }
    }
}
