/*
 * Drives the matchmaking window from the session's notifications. Picked rooms and opponents lock
 * out cancelling and refresh the status, a game or rematch start also fills the opponent's card,
 * and the end of the match animation closes the window. A cancel, a re-login or a connection lost
 * while still matching goes back to the cup picker instead.
 */
using System.Collections.Generic;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>The matchmaking screen's mediator: follows the session's progress and closes the screen when it is over.</summary>
public class MatchingMediator : ViewMediator
{
    public MatchingMediator(UIGameModeMatchWindow view)
        : base(MediatorId.MEDIATOR_MATCH, view)
    {
    }

    /// <summary>
    /// Null for a destroyed window, which makes HandleNotification ignore everything, the way back
    /// to the cup picker included.
    /// </summary>
    public UIGameModeMatchWindow? View => viewComponent is UIGameModeMatchWindow { IsDestroyed: false } w ? w : null;

    public override List<uint> ListReferNotification() => new()
    {
        MsgId.MSG_CANCEL_MATCH, MsgId.MSG_ROOM_PICKED, MsgId.MSG_OPPONENT_PICKED, MsgId.MSG_GAME_START, MsgId.MSG_MATCH_ANM_PLAYED,
        MsgId.MSG_MATCH_COIN_ANIM, MsgId.MSG_REMATCH_START, MsgId.MSG_RELOGIN, MsgId.MSG_SELF_OFFLINE,
    };

    public override void HandleNotification(INotification notification)
    {
        if (View is not { } view)
        {
            return;
        }
        switch (notification.notifyId)
        {
            case MsgId.MSG_CANCEL_MATCH:
            case MsgId.MSG_RELOGIN:
                BackToCupPicker();
                break;
            case MsgId.MSG_SELF_OFFLINE:
                // Going offline leads back only while the game state is Matching; in any other
                // state this screen leaves the loss alone.
                if (App.GameMgr?.GameState == EGameState.Matching)
                {
                    BackToCupPicker();
                }
                break;
            case MsgId.MSG_ROOM_PICKED:
            case MsgId.MSG_OPPONENT_PICKED:
                Progress(view);
                break;
            case MsgId.MSG_GAME_START:
                Progress(view);
                // The name and portrait are filled only if the room already knows its opponent;
                // the status changes regardless.
                if (App.GameMgr?.Room?.OpponentInfo is { } opponent)
                {
                    UiParts.SetText(view.txtOpponentName, opponent.GetName());
                    view.playerOpponent?.GetMatched(opponent);
                }
                break;
            case MsgId.MSG_REMATCH_START:
                Progress(view);
                if (App.GameMgr?.Room?.OpponentInfo is { } rival && view.playerOpponent is { } card)
                {
                    card.GetMatched(rival);
                    // A rematch has a known rival, so the card's roll is ended right after
                    // GetMatched instead of being left to run.
                    card.OnScrollAnimEnd();
                }
                break;
            case MsgId.MSG_MATCH_COIN_ANIM:
                view.PlayCoinAnim();
                break;
            case MsgId.MSG_MATCH_ANM_PLAYED:
                App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameMatch);
                break;
        }
    }

    private static void Progress(UIGameModeMatchWindow view)
    {
        // Cancelling is hidden from the first progress report on, and no case here shows it again.
        view.SetCancelVisible(false);
        UiParts.SetText(view.textStatus, UIGameModeMatchWindow.StateName());
    }

    private static void BackToCupPicker()
    {
        // The matching window is closed before the picker opens, so the two are not up together.
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameMatch);
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameCupSelect, null);
    }
}
