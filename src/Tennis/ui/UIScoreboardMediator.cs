/*
 * Translates match notifications into calls on the scoreboard window, which registers this
 * mediator when it adds its listeners and removes it with them. The constructor puts the board in
 * its starting state; after that HandleNotification reads the current counts from the referee and
 * passes them on, own player first. The referee is taken once, at construction, so a mediator
 * stays with the match it was made in.
 */
using System.Collections.Generic;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>Feeds the scoreboard from the referee's notifications; does nothing once its window is gone.</summary>
public class UIScoreboardMediator : ViewMediator
{
    public MatchReferee? m_Referee;

    public UIScoreboardMediator(UIScoreboardWindow view, uint id)
        : base(id, view)
    {
        m_Referee = Match.Current?.MatchReferee;
        view.OnPointChanged(0, 0);
        view.OnGameScoreChanged(0, 0);
        // Without a referee this passes false, which lights the opponent's serve icon.
        view.UpdateServeIcon(m_Referee != null && m_Referee.GetServeId() == (long)(App.LockStepMgr?.SelfPeerId ?? 0));
    }

    public UIScoreboardWindow? View => _viewComponent is UIScoreboardWindow w && !w.IsDestroyed ? w : null;

    /// <summary>
    /// Each id here has its case in HandleNotification; change the two together.
    /// </summary>
    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_POINT_CHANGED,
        MsgId.MSG_GAME_SCORE_CHANGED,
        MsgId.MSG_SET_SCORE_CHANGED,
        MsgId.MSG_KEY_POINT,
        MsgId.MSG_BEGIN_SERVE,
        MsgId.MSG_GAME_END_MATCH,
    };

    public override void HandleNotification(INotification notification)
    {
        if (Log.Enabled)
        {
            Log.Info("HandleNotification id:" + notification.notifyId);
        }
        UIScoreboardWindow? view = View;
        MatchReferee? referee = m_Referee;
        if (view == null)
        {
            return;
        }
        LockStepMgr? clock = App.LockStepMgr;
        uint self = clock?.SelfPeerId ?? 0;
        // The first peer is taken as the opponent and further ones are ignored; with no peers the
        // id is 0.
        uint opponent = clock != null && clock.PeerIds.Count > 0 ? clock.PeerIds[0] : 0;
        switch (notification.notifyId)
        {
            case MsgId.MSG_BEGIN_SERVE:
                view.PlayAppearAnim();
                break;
            // With no referee the three score cases do not match and are skipped. Counts of 3 and
            // 4 appear on the board as "40" and "Adv".
            case MsgId.MSG_POINT_CHANGED when referee != null:
                view.OnPointChanged(referee.GetPlayerPoint(self), referee.GetPlayerPoint(opponent));
                view.UpdateServeIcon(referee.GetServeId() == self);
                break;
            case MsgId.MSG_GAME_SCORE_CHANGED when referee != null:
                view.OnGameScoreChanged(referee.GetPlayerGameScore(self), referee.GetPlayerGameScore(opponent));
                break;
            case MsgId.MSG_SET_SCORE_CHANGED when referee != null:
                view.OnSetScoreChanged(referee.GetPlayerSetScore(self), referee.GetPlayerSetScore(opponent));
                // A new set starts at 0-0, written directly rather than read from the referee. It
                // is the only visible change here, as OnSetScoreChanged draws nothing.
                view.OnGameScoreChanged(0, 0);
                break;
            case MsgId.MSG_KEY_POINT when notification.body is E_KeyPointType keyPoint:
                view.ShowKeyPoint(keyPoint);
                break;
            case MsgId.MSG_GAME_END_MATCH:
                // Hidden before the popups are closed, so the button cannot open the settings
                // again. Hide is used rather than HideBack because HideBack refuses while a popup
                // is still opening.
                view.SetSettingActive(false);
                UIBaseWindowManager? windows = App.UIWindowManager;
                if (windows != null)
                {
                    if (windows.IsOpenPopup(EWindowID.EWindowPopupGameSetting, out UIPopupWindow? setting))
                    {
                        setting?.Hide();
                    }
                    if (windows.IsOpenPopup(EWindowID.EWindowMessageBox, out UIPopupWindow? box))
                    {
                        box?.Hide();
                    }
                }
                break;
        }
    }
}
