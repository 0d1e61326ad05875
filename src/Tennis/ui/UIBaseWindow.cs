using System;
using Engine;

/// <summary>
/// A window: set-up, listeners, show, hide and per-frame refresh over the object's lifecycle, with one-shot
/// open, close and delay callbacks. Only the window manager creates, shows and closes windows.
/// </summary>
public class UIBaseWindow : UIWapper
{
    protected Action<object?>? openCallBack;
    protected Action<object?>? closeListener;
    protected Action? delayCallBack;
    protected object? openParam;
    protected object? closeParam;
    protected EWindowID m_WindowId = EWindowID.EWindowInvalid;
    protected EWindowType m_WindowType = EWindowType.WT_ALL;
    protected bool mResident;

    public EWindowID WindowID
    {
        get => m_WindowId;
        set => m_WindowId = value;
    }

    public EWindowType WindowType
    {
        get => m_WindowType;
        set => m_WindowType = value;
    }

    /// <summary>A resident window is only deactivated when it closes and stays registered.</summary>
    public bool IsResident
    {
        get => mResident;
        set => mResident = value;
    }

    /// <summary>True while the window object is alive and active.</summary>
    public bool IsShown => !IsDestroyed && GameObject.IsAlive(GameObject) && GameObject.ActiveInHierarchy;

    public virtual void InitUI()
    {
    }

    public virtual void InitUIData(object? para)
    {
    }

    public virtual void Show() => SetObjectActive(true);

    public virtual void Hide()
    {
        SetObjectActive(false);
        if (!mResident)
        {
            DestroySelf();
        }
    }

    public virtual void OnRelease()
    {
    }

    public virtual void OnAddListener()
    {
    }

    public virtual void OnRemoveListener()
    {
    }

    public virtual void OnShow()
    {
    }

    public virtual void OnHide()
    {
    }

    public virtual void OnUpdateUI()
    {
    }

    public void RegisterOpenCallback(Action<object?>? callback) => openCallBack = callback;

    public void RegisterCloseCallback(Action<object?>? callback) => closeListener = callback;

    public void RegisterDelayCallBack(Action? callback) => delayCallBack = callback;

    public void SetOpenCallBackParam(object? param) => openParam = param;

    public void SetCloseCallBackParam(object? param) => closeParam = param;

    public void ExecuteOpenCallBack()
    {
        Action<object?>? cb = openCallBack;
        if (cb != null)
        {
            // Cleared before the call so that a callback registering a new one keeps it.
            openCallBack = null;
            cb(openParam);
        }
    }

    public void ExecuteCloseCallBack()
    {
        Action<object?>? cb = closeListener;
        if (cb != null)
        {
            closeListener = null;
            cb(closeParam);
        }
    }

    public void ExecuteDelayCallBack()
    {
        Action? cb = delayCallBack;
        if (cb != null)
        {
            delayCallBack = null;
            cb();
        }
    }

    /// <summary>Destroys the window object through the resource manager, at the end of the frame.</summary>
    protected void DestroySelf()
    {
        if (App.ResMgr is { } res)
        {
            res.DestroyResource(GameObject, false);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        InitUI();
        OnAddListener();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        OnShow();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        OnHide();
    }

    protected override void OnDestroyed()
    {
        OnRemoveListener();
        OnRelease();
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        OnUpdateUI();
    }
}
