using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The shop (window 27): chests, coin packs and gem packs in one vertical list, with three tabs that jump to the
/// sections and follow the scroll position. Its mediator sells; the window only shows.
/// </summary>
public class UIShopWindow : UIPopupWindow
{
    public const float TabScrollSeconds = 0.3f;

    /// <summary>How far the coin section's position is lowered, so its tab lights up a little before it reaches the top.</summary>
    public const float CoinTabLowering = 0.05f;

    private static readonly (EReward Kind, string Button, string Section, string Images)[] Tabs =
    {
        (EReward.DIAMOND, "btn_gems", "transform_content_gems", "gems"),
        (EReward.GOLD, "btn_coin", "transform_content_coin", "coin"),
        (EReward.BOX, "btn_chest", "transform_content_chest", "chest"),
    };

    public UIShopChest? uiShopChest;
    public UIShopDiamond? uiShopDiamond;
    public UIShopGold? uiShopGold;
    public Button? btnBack;
    public ScrollRect? scrollRect;
    public bool isChangeTabAction;
    public EReward curretnReardType = EReward.BOX;
    public readonly Dictionary<EReward, Button> btnLists = new();
    public readonly Dictionary<EReward, Dictionary<ETabOnOff, GameObject>> btnOnOffLists = new();
    public readonly Dictionary<EReward, float> tabPts = new();
    public readonly Dictionary<EReward, Transform> contentLists = new();

    private readonly Dictionary<EReward, Action> _tabActions = new();
    private UIShopMediator? _mediator;
    private EReward? _tabAfterOpening;

    public UIShopMediator? Mediator => _mediator;

    public override void InitUI()
    {
        base.InitUI();
        SHOW_CLIP = "UIShop_appear";
        HIDE_CLIP = "UIShop_disappear";
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        btnBack = UiParts.Get<Button>(Transform, "Panel/btnBack");
        scrollRect = UiParts.Get<ScrollRect>(Transform, "Panel/ScrollView");
        Transform? content = Transform.Find("Panel/ScrollView/Viewport/Content");
        foreach ((EReward kind, string button, string section, string images) in Tabs)
        {
            if (UiParts.Get<Button>(Transform, "Panel/Tabs/" + button) is { } b)
            {
                btnLists[kind] = b;
                var pair = new Dictionary<ETabOnOff, GameObject>();
                if (b.Transform.Find("image_" + images + "_bg_on") is { } on)
                {
                    pair[ETabOnOff.On] = on.GameObject;
                }
                if (b.Transform.Find("image_" + images + "_bg_off") is { } off)
                {
                    pair[ETabOnOff.Off] = off.GameObject;
                }
                btnOnOffLists[kind] = pair;
            }
            if (content?.Find(section) is { } sectionTransform)
            {
                contentLists[kind] = sectionTransform;
                if (sectionTransform.GameObject.GetComponent<UIShopSection>() is { } s)
                {
                    s.Create();
                }
            }
        }
        uiShopChest = contentLists.GetValueOrDefault(EReward.BOX)?.GameObject.GetComponent<UIShopChest>();
        uiShopGold = contentLists.GetValueOrDefault(EReward.GOLD)?.GameObject.GetComponent<UIShopGold>();
        uiShopDiamond = contentLists.GetValueOrDefault(EReward.DIAMOND)?.GameObject.GetComponent<UIShopDiamond>();
        if (content != null)
        {
            ComputeTabPositions(content);
        }
        curretnReardType = EReward.NONE;
    }

    /// <summary>
    /// A section's scroll position from its place in the list: 0 for the last, else 1 - index / count; the coin
    /// section's is lowered a little.
    /// </summary>
    public static float TabPosition(int index, int count, bool isCoin)
    {
        float pt = index == count - 1 ? 0f : 1f - index / (float)count;
        return isCoin ? pt - CoinTabLowering : pt;
    }

    /// <summary>
    /// The tab a scroll position highlights, given the coin section's position: chests above it by more than 0.2,
    /// coins down to 0.4 below it, gems down to 0; below 0 none changes (null).
    /// </summary>
    public static EReward? TabForScroll(float position, float coinPosition)
    {
        if (position > coinPosition + 0.2f)
        {
            return EReward.BOX;
        }
        if (position > coinPosition - 0.4f)
        {
            return EReward.GOLD;
        }
        if (position > 0f || MathF.Abs(position) < 1e-5f)
        {
            return EReward.DIAMOND;
        }
        return null;
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        foreach ((EReward kind, Button button) in btnLists)
        {
            Action a = () => OnClickTab(kind);
            _tabActions[kind] = a;
            button.OnClick.AddListener(a);
        }
        btnBack?.OnClick.AddListener(OnClickBack);
        scrollRect?.OnValueChanged.AddListener(OnScrollChanged);
        _mediator = new UIShopMediator(this);
        App.GateManager.registerMediator(_mediator);
    }

    public override void OnRemoveListener()
    {
        foreach ((EReward kind, Action a) in _tabActions)
        {
            if (btnLists.TryGetValue(kind, out Button? b))
            {
                b.OnClick.RemoveListener(a);
            }
        }
        _tabActions.Clear();
        btnBack?.OnClick.RemoveListener(OnClickBack);
        scrollRect?.OnValueChanged.RemoveListener(OnScrollChanged);
        App.GateManager.removeMediator(MediatorId.MEDIATOR_SHOP);
        _mediator = null;
        base.OnRemoveListener();
    }

    /// <summary>Opens on a section: a boxed <see cref="EReward"/> scrolls to it once the window has opened; none jumps to the chests.</summary>
    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        if (para is EReward kind)
        {
            _tabAfterOpening = kind;
            if (m_PopupState == EWinPopupState.Opened)
            {
                TurnToTabAfterOpening();
            }
        }
        else
        {
            _tabAfterOpening = null;
            HighlightTab(EReward.BOX);
            ScrollToTab(EReward.BOX, false);
        }
        _mediator?.InitData();
        uiShopChest?.InitListener(_mediator!);
        uiShopGold?.InitListener(_mediator!);
        uiShopDiamond?.InitListener(_mediator!);
        UIBaseWindowManager? wm = App.UIWindowManager;
        if (wm != null && wm.GetWindowByID(EWindowID.EWindowCommonTitle) == null)
        {
            wm.ShowWindow(EWindowID.EWindowCommonTitle);
        }
        App.GateManager.SendNotification(MsgId.MSG_COMMON_TITLE_POPUP);
        App.EventMgr?.Post(EventKit.EventId.AvatarActive, false);
    }

    public override void inActionCallFunc()
    {
        base.inActionCallFunc();
        TurnToTabAfterOpening();
    }

    /// <summary>A tap on a tab: a new tab is highlighted and its section scrolled to.</summary>
    public void OnClickTab(EReward kind)
    {
        if (kind == curretnReardType)
        {
            return;
        }
        App.AudioMgr?.PlaySound("s_menubutton_go");
        HighlightTab(kind);
        ScrollToTab(kind, true);
    }

    /// <summary>The tab's highlighted image shown for the kind, the plain one for every other tab.</summary>
    public void ShowTables(EReward kind)
    {
        foreach ((EReward k, Dictionary<ETabOnOff, GameObject> images) in btnOnOffLists)
        {
            UiParts.SetActive(images.GetValueOrDefault(ETabOnOff.On), k == kind);
            UiParts.SetActive(images.GetValueOrDefault(ETabOnOff.Off), k != kind);
        }
    }

    /// <summary>Highlights a tab; the images change only when the tab does.</summary>
    public void HighlightTab(EReward kind)
    {
        if (kind == curretnReardType)
        {
            return;
        }
        curretnReardType = kind;
        ShowTables(kind);
    }

    /// <summary>Moves the list to a section: over 0.3 s with animation (the tabs do not follow meanwhile), else at once.</summary>
    public void ScrollToTab(EReward kind, bool animated)
    {
        if (scrollRect == null || !tabPts.TryGetValue(kind, out float pt))
        {
            return;
        }
        Log.Info("ScrollToTab:pt:" + pt.ToString(CultureInfo.InvariantCulture) + " isChangeTabAction:" + isChangeTabAction);
        if (animated)
        {
            isChangeTabAction = true;
            scrollRect.StopMovement();
            scrollRect.KillTweens();
            scrollRect.TweenVerticalNormalizedPosition(pt, TabScrollSeconds).OnComplete(() => isChangeTabAction = false);
        }
        else
        {
            scrollRect.StopMovement();
            scrollRect.VerticalNormalizedPosition = pt;
        }
    }

    /// <summary>Scroll following: the tab of the new position is highlighted unless an animated move runs.</summary>
    public void OnScrollChanged(Vector2 position)
    {
        Log.Info("offest:" + position.Y.ToString(CultureInfo.InvariantCulture));
        if (isChangeTabAction)
        {
            return;
        }
        if (TabForScroll(position.Y, tabPts.GetValueOrDefault(EReward.GOLD)) is EReward kind)
        {
            HighlightTab(kind);
        }
    }

    public void OnClickBack() => HideBack();

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        UIBaseWindowManager? wm = App.UIWindowManager;
        if (wm != null && wm.GetWindowByID(EWindowID.EWindowMain) == null && wm.GetWindowByID(EWindowID.EWindowCommonTitle) != null)
        {
            wm.CloseWindow(EWindowID.EWindowCommonTitle);
        }
        App.AudioMgr?.PlaySound("s_menubutton_back");
        RegisterCloseCallback(_ => AfterClosed());
        Hide();
        return true;
    }

    private static void AfterClosed()
    {
        UIBaseWindowManager? wm = App.UIWindowManager;
        if (wm?.GetWindowByID(EWindowID.EWindowMain) is not UIMainWindow main)
        {
            return;
        }
        if (wm.GetWindowByID(EWindowID.EWindowGameEquip) is { } equip && !equip.IsShown)
        {
            App.GateManager.SendNotification(MsgId.MSG_COMMON_TITLE_MAIN);
        }
        if (!main.IsPlayGame)
        {
            App.EventMgr?.Post(EventKit.EventId.AvatarActive, true);
        }
    }

    private void TurnToTabAfterOpening()
    {
        if (_tabAfterOpening is EReward kind)
        {
            _tabAfterOpening = null;
            HighlightTab(kind);
            ScrollToTab(kind, true);
        }
    }

    private void ComputeTabPositions(Transform content)
    {
        int n = content.ChildCount;
        foreach ((EReward kind, Transform section) in contentLists)
        {
            int i = -1;
            for (int c = 0; c < n; c++)
            {
                if (content.GetChild(c) == section)
                {
                    i = c;
                }
            }
            if (i >= 0)
            {
                tabPts[kind] = TabPosition(i, n, kind == EReward.GOLD);
            }
        }
    }
}
