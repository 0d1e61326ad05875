using EventKit;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The busy indicator (33): the loading window's look over a dim mask while a reply is awaited. A lost
/// connection closes it here, in one place, so no caller waiting for a reply can leave it on screen.
/// </summary>
public class UILoadingProgressIndicator : UILoadingWindow, IEventListener
{
    private const float FadeInSeconds = 0.5f;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.ENone;
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.EventMgr?.Register(EventId.TCPDisconnected, this);
    }

    public override void OnRemoveListener()
    {
        App.EventMgr?.Remove(EventId.TCPDisconnected, this);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.TweenFade(1f, FadeInSeconds);
        }
    }

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId == EventId.TCPDisconnected && WinPopupState is not (EWinPopupState.Closing or EWinPopupState.Closed))
        {
            Hide();
        }
    }

    // Not a scene switch: nothing to report and no time limit.
    public override void OnUpdateUI()
    {
    }
}
