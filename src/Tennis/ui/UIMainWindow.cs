using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The lobby's main menu (window 1): play, equipment and shop, the chest panel and the new-items badge, with
/// its appear and disappear animations; the lobby avatar stands beside it. What the lobby shows when the menu
/// has appeared is its mediator's.
/// </summary>
public class UIMainWindow : UIBaseWindow
{
    public const string PlaySound = "play_game";
    public const string ACTION_DISAPPEAR = "disappear";
    public const string ACTION_APPEAR = "appear";
    public const string DisappearClip = "UIMain_disappear";
    public const int DisappearToPlay = 9;
    public const int DisappearToEquip = 23;

    /// <summary>How long a disappear may wait for its clip's end event before the menu goes on without it.</summary>
    public const float DisappearTimeLimit = 2f;

    public Button? btnChangerRoom;
    public Button? btnShop;
    public Button? btnPlayGame;
    public UiText? textDevId;
    public UIBoxPanelMain? uiBoxpanelMain;
    public Animator? animatorAction;
    public Transform? transFormNewTag;
    public UiText? textNewTag;

    /// <summary>Set while the play button's road (the cup picker) is open; the avatar is left alone meanwhile.</summary>
    public bool IsPlayGame;

    /// <summary>False from a click on play or equipment until the disappear animation has ended; the back key waits for it.</summary>
    public bool IsDisAppearActionEnd = true;

    private CanvasGroup? _group;
    private Engine.Tweening.Tween? _disappearLimit;

    public override void InitUI()
    {
        base.InitUI();
        btnChangerRoom = Part<Button>("btnChangerRoom");
        btnShop = Part<Button>("btnShop");
        btnPlayGame = Part<Button>("btnPlayGame");
        textDevId = Part<UiText>("textDevId");
        uiBoxpanelMain = Part<UIBoxPanelMain>("uiBoxpanelMain");
        uiBoxpanelMain?.Create();
        animatorAction = GameObject.GetComponent<Animator>();
        transFormNewTag = Utils.GetSceneObjectFormParent(Transform, "transFormNewTag");
        textNewTag = Part<UiText>("textNewTag");
        _group = GameObject.GetComponent<CanvasGroup>();
        if (textDevId != null)
        {
            textDevId.GameObject.SetActive(AppEnv.IsDebug);
            if (AppEnv.IsDebug)
            {
                textDevId.Text = App.GameMgr?.DevId ?? "";
            }
        }
        // The engine has a single touch (the mouse), so there is no multi-touch input to switch off.
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.GateManager.registerMediator(new MainMediator(this));
        btnPlayGame?.OnClick.AddListener(OnClickPlayGame);
        btnChangerRoom?.OnClick.AddListener(OnClickChangerRoom);
        btnShop?.OnClick.AddListener(OnClidkShop);
    }

    public override void OnRemoveListener()
    {
        btnPlayGame?.OnClick.RemoveListener(OnClickPlayGame);
        btnChangerRoom?.OnClick.RemoveListener(OnClickChangerRoom);
        btnShop?.OnClick.RemoveListener(OnClidkShop);
        App.GateManager.removeMediator(MediatorId.MEDIATOR_MAIN);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        App.UIWindowManager?.SetWindowCanvasVisible(EWindowType.WT_MAIN, true, true);
        App.UIWindowManager?.SetCameraCullingMaskMain();
        App.GateManager.SendNotification(MsgId.MSG_UPDATE_NEW_ITEM_TAG);
        App.EventMgr?.Post(EventKit.EventId.AvatarActive, true);
        uiBoxpanelMain?.InitUIData(para);
        AppearAction();
        if (App.UIWindowManager is not { } wm)
        {
            return;
        }
        if (wm.IsShown(EWindowID.EWindowCommonTitle) && wm.GetWindowByID(EWindowID.EWindowCommonTitle) is UICommonTitle title)
        {
            title.InitUIData(null);
        }
        else
        {
            wm.ShowWindow(EWindowID.EWindowCommonTitle, null);
        }
        // The resident equipment screen is made now and closed at once (it stays loaded, inactive), so its first opening is quick.
        if (wm.ShowWindow(EWindowID.EWindowGameEquip, null) is UIEquipWindow equip)
        {
            equip.UpdatePopupCanvasCamera(EWindowType.WT_POPUP);
            EWindowActionType kept = equip.WindowActionType;
            equip.WindowActionType = EWindowActionType.ENone;
            equip.Hide();
            equip.WindowActionType = kept == EWindowActionType.ENone ? EWindowActionType.EAnimation : kept;
        }
        wm.ShowDelayWindowQueue();
    }

    public void AppearAction()
    {
        App.UIWindowManager?.BlockCanvasRaycasts(EWindowType.WT_ALL, false, false);
        IsPlayGame = false;
        App.GateManager.SendNotification(MsgId.MSG_COMMON_TITLE_MAIN);
        if (animatorAction != null && animatorAction.RuntimeAnimatorController != null)
        {
            animatorAction.SetTrigger(ACTION_APPEAR);
        }
        else
        {
            // Without the animation there is no end event to wait for.
            Engine.Tweening.Tweens.DelayedCall(0f, AppearCallBack, true);
        }
        App.EventMgr?.Post(EventKit.EventId.AvatarActive, true);
    }

    /// <summary>The appear animation's end event.</summary>
    public void AppearCallBack()
    {
        if (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_MAIN) is MainMediator mediator)
        {
            mediator.CheckAppearEvent();
        }
        if (App.TcpMgr is { Connected: false })
        {
            PopupMan.PopupNetWorkError();
        }
        App.UIWindowManager?.BlockCanvasRaycasts(EWindowType.WT_ALL, true, false);
    }

    public void OnClickPlayGame()
    {
        IsDisAppearActionEnd = false;
        App.AudioMgr?.PlaySound(PlaySound);
        SetInput(false);
        App.EventMgr?.Post(EventKit.EventId.AvatarActive, false);
        DisappearAction(DisappearToPlay);
    }

    public void OnClickChangerRoom()
    {
        IsDisAppearActionEnd = false;
        App.AudioMgr?.PlaySound("s_menubutton_go");
        SetInput(false);
        DisappearAction(DisappearToEquip);
    }

    public void OnClidkShop()
    {
        App.AudioMgr?.PlaySound("s_menubutton_go");
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupShop, null);
    }

    public void DisappearAction(int param)
    {
        _disappearLimit?.Kill();
        _disappearLimit = null;
        if (animatorAction != null && Utils.GetAnimationClip(animatorAction, DisappearClip) is AnimationClip clip)
        {
            clip.SetEvents(new[] { new AnimationEvent(nameof(DisappearCallBack), clip.Length) { IntParameter = param } });
            // A clip whose end event never arrives would leave the menu without input for good.
            _disappearLimit = Engine.Tweening.Tweens.DelayedCall(DisappearTimeLimit, () =>
            {
                if (!IsDisAppearActionEnd && !IsDestroyed)
                {
                    Log.Warning("UIMain_disappear ended without its event");
                    DisappearCallBack(param);
                }
            }, true);
        }
        else
        {
            Log.Warning("no " + DisappearClip + " clip; the menu goes on at once");
            Engine.Tweening.Tweens.DelayedCall(0f, () => DisappearCallBack(param), true);
        }
        animatorAction?.SetTrigger(ACTION_DISAPPEAR);
    }

    public void DisappearCallBack(int i)
    {
        if (IsDisAppearActionEnd)
        {
            return;
        }
        _disappearLimit?.Kill();
        _disappearLimit = null;
        SetInput(true);
        if (i == DisappearToEquip && App.GateManager.retrieveMediator(MediatorId.MEDIATOR_MAIN) is MainMediator mediator)
        {
            mediator.ShowEquipWindow();
        }
        else if (i == DisappearToPlay)
        {
            IsPlayGame = true;
            App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameCupSelect, null);
        }
        IsDisAppearActionEnd = true;
    }

    public override void Hide()
    {
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowCommonTitle);
        // The chest guide points into this menu: it leaves with it (a start straight into a court skips the tap).
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowFTEBoxTips);
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowGuideRectMask);
        if (App.UIWindowManager is { } wm && wm.IsShown(EWindowID.EWindowGameEquip) && wm.GetWindowByID(EWindowID.EWindowGameEquip) is UIEquipWindow equip)
        {
            equip.IsResident = false;
            equip.WindowActionType = EWindowActionType.ENone;
            equip.Hide();
        }
        App.EventMgr?.Post(EventKit.EventId.AvatarActive, false);
        base.Hide();
    }

    public void UpdateNewItemTagUI(int newCount)
    {
        if (transFormNewTag == null)
        {
            return;
        }
        transFormNewTag.GameObject.SetActive(newCount > 0);
        if (newCount > 0 && textNewTag != null)
        {
            textNewTag.Text = newCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetInput(bool on)
    {
        if (_group != null)
        {
            _group.Interactable = on;
            _group.BlocksRaycasts = on;
        }
    }

    private T? Part<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);
}
