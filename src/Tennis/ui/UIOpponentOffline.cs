using System.Globalization;
using Engine;
using Engine.UI;
using MVC.entrance.gate;

namespace Tennis;

/// <summary>
/// The opponent-offline popup (window 35): while a side is offline, the seconds left until the opponent is
/// dropped; when only the lockstep link is silent, the unstable-connection notice. Refreshed once a second.
/// </summary>
public class UIOpponentOffline : UIPopupWindow
{
    public UiText? txtCountdown;
    public UiText? txtOffline;
    public UiText? txtUnstable;
    public ScheduleAction? m_RefreshSchedule;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
        m_WindwoActionType = EWindowActionType.ECenterScale;
        txtCountdown = Transform.Find("Panel/Countdown")?.GameObject.GetComponent<UiText>();
        txtOffline = Transform.Find("Panel/Offline")?.GameObject.GetComponent<UiText>();
        txtUnstable = Transform.Find("Panel/Unstable")?.GameObject.GetComponent<UiText>();
    }

    public override void OnAddListener()
    {
        App.GateManager.registerMediator(new OfflineCountdownMediator(this, MediatorId.MEDIATOR_OFFLINE_COUNTDOWN));
        m_RefreshSchedule = new ScheduleAction(1f, RefreshCountdown, 0f);
        App.ScheduleMgr?.AddScheduler(m_RefreshSchedule);
    }

    public override void OnRemoveListener()
    {
        App.GateManager.removeMediator(MediatorId.MEDIATOR_OFFLINE_COUNTDOWN);
        if (m_RefreshSchedule != null)
        {
            App.ScheduleMgr?.RemoveScheduler(m_RefreshSchedule);
            m_RefreshSchedule = null;
        }
    }

    public void RefreshCountdown()
    {
        MatchRoom? room = App.GameMgr?.Room;
        if (room == null || IsDestroyed)
        {
            return;
        }
        if (!room.OpponentOffline && !room.SelfOffline)
        {
            if (!(App.GameMgr?.UdpBlocked ?? false))
            {
                Hide();
                return;
            }
            Show(txtCountdown, false);
            Show(txtOffline, false);
            Show(txtUnstable, true);
            return;
        }
        Show(txtCountdown, true);
        Show(txtOffline, true);
        Show(txtUnstable, false);
        if (txtCountdown != null)
        {
            // The room's figure is never negative; the clamp keeps the text so should that ever change.
            float left = MathF.Max(0f, room.OpponentDropLeftTime);
            txtCountdown.Text = ((int)left).ToString(CultureInfo.InvariantCulture) + "s";
        }
    }

    private static void Show(UiText? text, bool shown) => text?.GameObject.SetActive(shown);
}
