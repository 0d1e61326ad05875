using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A window on the popup stack: a mask under it, an open and a close transition, and one input block on
/// every canvas while a transition runs. A transition's end step runs when it completes, whatever the state
/// is by then; a running tween is not stopped by the opposite transition.
/// </summary>
public class UIPopupWindow : UIBaseWindow
{
    private const float ScaleSeconds = 0.3f;
    private const float SlideSeconds = 0.5f;

    protected EWinPopupState m_PopupState = EWinPopupState.None;
    protected EWindowDarkMode m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
    protected EWindowActionType m_WindwoActionType = EWindowActionType.ECenterScale;
    protected Ease m_WindowActionEase = Ease.InOutSine;
    public string SHOW_CLIP = "UI_popup_show";
    public string HIDE_CLIP = "UI_popup_down";
    protected bool isBlakeClose;

    // Transitions run in match turns too (the score panel): pooled tweens, callbacks made once.
    private Action? _opened;
    private Action? _closed;

    public EWinPopupState WinPopupState => m_PopupState;

    public EWindowDarkMode WindowDarkMode
    {
        get => m_WindowDarkMode;
        set => m_WindowDarkMode = value;
    }

    public EWindowActionType WindowActionType
    {
        get => m_WindwoActionType;
        set => m_WindwoActionType = value;
    }

    public Ease WindowActionEase
    {
        get => m_WindowActionEase;
        set => m_WindowActionEase = value;
    }

    /// <summary>True when a tap on the popup's mask closes it; no window of the game sets it.</summary>
    public bool IsBlakeClose() => isBlakeClose;

    public override void InitUI()
    {
        m_WindowType = EWindowType.WT_POPUP;
        base.InitUI();
    }

    public override void InitUIData(object? para) => base.InitUIData(para);

    public override void Show()
    {
        UIBaseWindowManager? wm = App.UIWindowManager;
        if (m_PopupState == EWinPopupState.Closing)
        {
            wm?.BlockCanvasRaycasts(EWindowType.WT_ALL, true, false);
        }
        if (m_PopupState == EWinPopupState.Opening)
        {
            return;
        }
        m_PopupState = EWinPopupState.Opening;
        wm?.InitShowWindow(WindowID);
        wm?.BlockCanvasRaycasts(EWindowType.WT_ALL, false, false);
        if (!GameObject.ActiveSelf)
        {
            SetObjectActive(true);
        }
        inAction();
    }

    public override void Hide()
    {
        LogWindow("window hide:");
        UIBaseWindowManager? wm = App.UIWindowManager;
        if (m_PopupState == EWinPopupState.Opening)
        {
            wm?.BlockCanvasRaycasts(EWindowType.WT_ALL, true, false);
        }
        if (m_PopupState == EWinPopupState.Closing || IsDestroyed || !GameObject.IsAlive(GameObject))
        {
            return;
        }
        wm?.BlockCanvasRaycasts(EWindowType.WT_ALL, false, false);
        m_PopupState = EWinPopupState.Closing;
        outAction();
    }

    /// <summary>The back key or a close button: false while a transition runs; subclasses close when it says true.</summary>
    public virtual bool HideBack() => m_PopupState is not (EWinPopupState.Opening or EWinPopupState.Closing);

    /// <summary>The plain close of a popup's back action: refused during a transition, else the back sound and the close.</summary>
    protected bool CloseWithBackSound()
    {
        if (m_PopupState is EWinPopupState.Opening or EWinPopupState.Closing)
        {
            return false;
        }
        App.AudioMgr?.PlaySound("s_menubutton_back");
        Hide();
        return true;
    }

    public void inAction()
    {
        switch (m_WindwoActionType)
        {
            case EWindowActionType.ENone:
                inActionCallFunc();
                break;
            case EWindowActionType.ECenterScale:
                inActionCenterScale();
                break;
            case EWindowActionType.EDownCenter:
                inActionDownCenter();
                break;
            case EWindowActionType.ETopCenter:
                inActionTopCenter();
                break;
            case EWindowActionType.ELeftCenter:
                inActionLeftCenter();
                break;
            case EWindowActionType.ERightCenter:
                inActionRigthCenter();
                break;
            case EWindowActionType.EAnimation:
                inActionAnimator();
                break;
            default:
                inActionCallFunc();
                break;
        }
    }

    public virtual void outAction()
    {
        switch (m_WindwoActionType)
        {
            case EWindowActionType.ECenterScale:
                outActionCenterScale();
                break;
            case EWindowActionType.EDownCenter:
                outActionDownCenter();
                break;
            case EWindowActionType.ETopCenter:
                outActionTopCenter();
                break;
            case EWindowActionType.ELeftCenter:
                outActionLeftCenter();
                break;
            case EWindowActionType.ERightCenter:
                outActionRigthCenter();
                break;
            case EWindowActionType.EAnimation:
                outActionAnimator();
                break;
            default:
                removeSelfCallFunc();
                break;
        }
    }

    public virtual void inActionCallFunc()
    {
        m_PopupState = EWinPopupState.Opened;
        App.UIWindowManager?.BlockCanvasRaycasts(EWindowType.WT_ALL, true, false);
        ExecuteOpenCallBack();
        LogWindow("window inActionCallFunc ");
    }

    public virtual void removeSelfCallFunc()
    {
        LogWindow("window removeSelfCallFunc ");
        FinishClosing();
        ReleaseObject();
    }

    /// <summary>After closing: a resident window is deactivated, any other destroyed; nothing when it is gone already.</summary>
    protected void ReleaseObject()
    {
        if (IsDestroyed || !GameObject.IsAlive(GameObject))
        {
            return;
        }
        if (mResident)
        {
            SetObjectActive(false);
        }
        else
        {
            DestroySelf();
        }
    }

    /// <summary>The end of closing without touching the object: state, block, stack and mask, callbacks.</summary>
    protected void FinishClosing()
    {
        m_PopupState = EWinPopupState.Closed;
        UIBaseWindowManager? wm = App.UIWindowManager;
        wm?.BlockCanvasRaycasts(EWindowType.WT_ALL, true, false);
        wm?.ResetPopupID(WindowID);
        ExecuteCloseCallBack();
        ExecuteDelayCallBack();
    }

    public void inActionCenterScale()
    {
        CachedTransform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        CachedTransform.ScaleTo(Vector3.One, ScaleSeconds).SetEase(m_WindowActionEase).OnComplete(_opened ??= inActionCallFunc);
    }

    public void inActionDownCenter() => SlideIn(OffScreen(EWindowActionType.EDownCenter));

    public void inActionTopCenter() => SlideIn(OffScreen(EWindowActionType.ETopCenter));

    public void inActionLeftCenter() => SlideIn(OffScreen(EWindowActionType.ELeftCenter));

    public void inActionRigthCenter() => SlideIn(OffScreen(EWindowActionType.ERightCenter));

    public void inActionAnimator()
    {
        Log.Info("window inActionAnimator");
        if (!PlayClip(SHOW_CLIP, "inActionCallFunc", "ShowPopupTrigger"))
        {
            inActionCallFunc();
        }
    }

    public void outActionCenterScale() =>
        CachedTransform.ScaleTo(Vector3.Zero, ScaleSeconds).SetEase(m_WindowActionEase).OnComplete(_closed ??= removeSelfCallFunc);

    public void outActionDownCenter() => SlideOut(OffScreen(EWindowActionType.EDownCenter));

    public void outActionTopCenter() => SlideOut(OffScreen(EWindowActionType.ETopCenter));

    public void outActionLeftCenter() => SlideOut(OffScreen(EWindowActionType.ELeftCenter));

    public void outActionRigthCenter() => SlideOut(OffScreen(EWindowActionType.ERightCenter));

    public void outActionAnimator()
    {
        if (!PlayClip(HIDE_CLIP, "removeSelfCallFunc", "HidePopupTrigger"))
        {
            removeSelfCallFunc();
        }
    }

    /// <summary>The off-screen start of a slide: half the screen (whole pixels) plus half the window's own size.</summary>
    public Vector3 OffScreen(EWindowActionType side)
    {
        Vector2 size = GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
        int halfW = Screen.Width / 2;
        int halfH = Screen.Height / 2;
        return side switch
        {
            EWindowActionType.EDownCenter => new Vector3(0f, -halfH - size.Y / 2f, 0f),
            EWindowActionType.ETopCenter => new Vector3(0f, halfH + size.Y / 2f, 0f),
            EWindowActionType.ELeftCenter => new Vector3(-halfW - size.X / 2f, 0f, 0f),
            EWindowActionType.ERightCenter => new Vector3(halfW + size.X / 2f, 0f, 0f),
            _ => Vector3.Zero,
        };
    }

    private void SlideIn(Vector3 from)
    {
        CachedTransform.LocalPosition = from;
        CachedTransform.LocalMoveTo(Vector3.Zero, SlideSeconds).SetEase(m_WindowActionEase).OnComplete(_opened ??= inActionCallFunc);
    }

    private void SlideOut(Vector3 to) =>
        CachedTransform.LocalMoveTo(to, SlideSeconds).SetEase(m_WindowActionEase).OnComplete(_closed ??= removeSelfCallFunc);

    private void LogWindow(string what)
    {
        if (Log.Enabled)
        {
            Log.Warning(what + WindowID);
        }
    }

    // Adds the end event to the shared clip once, then sets the trigger; false when the animator or clip is missing.
    private bool PlayClip(string clipName, string endFunction, string trigger)
    {
        Animator? animator = GetComponent<Animator>();
        if (animator == null)
        {
            Log.Warning("window Popup Animator is null");
            return false;
        }
        if (Utils.GetAnimationClip(animator, clipName) is not AnimationClip clip)
        {
            Log.Warning("window UI_popup_hide AnimationClip is null");
            return false;
        }
        if (Utils.GetAnimationEventFunctionNameIndex(clip, endFunction) == -1)
        {
            clip.AddEvent(new AnimationEvent(endFunction, clip.Length));
        }
        animator.SetTrigger(trigger);
        return true;
    }
}
