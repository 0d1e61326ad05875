/*
 * Turns match notifications into texts on the notice window, some with a sound from the match's
 * audio player. HandleNotification reads the referee, the ball and the local peer id afresh from
 * the running match on each call, so nothing is kept between notifications. An id needs both an
 * entry in ListReferNotification and a case in the switch.
 */
using System.Collections.Generic;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;
using Tennis;

/// <summary>Shows the referee's calls on the notice window, with the umpire's voice for faults and outs.</summary>
public class GameNoticeMeditor : ViewMediator
{
    public GameNoticeMeditor(UIGameNoticeWindow view, uint id)
        : base(id, view)
    {
    }

    /// <summary>
    /// Null once the window is destroyed, so a late notification finds no view and is dropped.
    /// </summary>
    public UIGameNoticeWindow? View => _viewComponent is UIGameNoticeWindow w && !w.IsDestroyed ? w : null;

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_SERVE_OUT,
        MsgId.MSG_DOUBLE_FAULT,
        MsgId.MSG_BALL_OUT,
        MsgId.MSG_BEGIN_SERVE,
        MsgId.MSG_SERVE_HIT,
        MsgId.MSG_SERVE_COUNTDOWN,
        MsgId.MSG_SERVE_TIME_VIOLATION,
    };

    public override void HandleNotification(INotification notification)
    {
        // Without a running match or a live window the notification is dropped whole, sound
        // included.
        Match? match = Match.Current;
        UIGameNoticeWindow? view = View;
        if (match == null || view == null)
        {
            return;
        }
        MatchReferee? referee = match.MatchReferee;
        // Falls back to 0 when there is no lock-step manager.
        uint self = App.LockStepMgr?.SelfPeerId ?? 0;
        switch (notification.notifyId)
        {
            case MsgId.MSG_BEGIN_SERVE:
                // A missing referee also reads as "YOU RECEIVE".
                view.ShowBeginServeText(referee != null && referee.GetServeId() == self ? "YOU SERVE" : "YOU RECEIVE");
                break;
            case MsgId.MSG_SERVE_OUT:
                match.AudioPlayer?.PlayServeFault();
                view.ShowServeOutText(notification.body);
                break;
            case MsgId.MSG_DOUBLE_FAULT:
                view.ShowDoubleFaultText(notification.body);
                break;
            case MsgId.MSG_BALL_OUT:
                match.AudioPlayer?.PlayBallOut();
                view.ShowBallOutText(notification.body);
                break;
            case MsgId.MSG_SERVE_HIT:
                // The speed is the ball's velocity at the moment this is handled, plus a
                // configured display offset handed to ServeSpeedKm; a missing ball or config
                // counts as 0, a missing referee as direction 1.
                float v = match.TennisBall?.Velocity.Magnitude.ToFloat() ?? 0f;
                float offset = App.GDSMgr?.GetGDSObj<ServeConfigGDSData>().speed_display_offset ?? 0f;
                view.ShowServeSpeedText(UIGameNoticeWindow.ServeSpeedKm(v, offset), referee?.GetServeDirection() ?? 1);
                break;
            // A body that is not an int fails the guard and matches no other case, so the
            // countdown stays as it was.
            case MsgId.MSG_SERVE_COUNTDOWN when notification.body is int seconds:
                view.ShowServeCountdown(seconds);
                break;
            case MsgId.MSG_SERVE_TIME_VIOLATION:
                match.AudioPlayer?.PlayServeFault();
                view.ShowServeTimeViolation();
                break;
        }
    }
}
