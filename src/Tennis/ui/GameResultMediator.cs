/*
 * Passes room and game notifications to the result window while that window is alive. It keeps no
 * state of its own: each handled id leads to one call on the view, which does the visible work.
 */
using System.Collections.Generic;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>The result screen's mediator: the opponent's wishes in the speech bubble, and the rematch when the next game starts.</summary>
public class GameResultMediator : ViewMediator
{
    public GameResultMediator(UIGameModeResultWindow view)
        : base(MediatorId.MEDIATOR_RESULT, view)
    {
    }

    /// <summary>
    /// Null after the window is destroyed; HandleNotification then returns before touching it.
    /// </summary>
    public UIGameModeResultWindow? View => viewComponent is UIGameModeResultWindow { IsDestroyed: false } w ? w : null;

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_WANT_REMATCH, MsgId.MSG_OPPONENT_LEAVE_ROOM, MsgId.MSG_GAME_START, MsgId.MSG_OPPONENT_OFFLINE,
    };

    public override void HandleNotification(INotification notification)
    {
        if (View is not { } view)
        {
            return;
        }
        switch (notification.notifyId)
        {
            case MsgId.MSG_GAME_START:
                view.OnRematchStart();
                break;
            case MsgId.MSG_WANT_REMATCH:
                view.ShowWantReMatchSpeech();
                break;
            // Leaving the room and dropping offline share one speech, since either way the
            // opponent is gone.
            case MsgId.MSG_OPPONENT_LEAVE_ROOM:
            case MsgId.MSG_OPPONENT_OFFLINE:
                view.ShowLeaveRoomSpeech();
                break;
        }
    }
}
