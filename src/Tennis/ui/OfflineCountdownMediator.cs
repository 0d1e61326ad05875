/*
 * Waits for the game's end and then hides the opponent-offline popup through its own Hide.
 */
using System.Collections.Generic;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>Closes the opponent-offline popup when the game ends, whoever is still offline.</summary>
public class OfflineCountdownMediator : ViewMediator
{
    public OfflineCountdownMediator(UIOpponentOffline view, uint id)
        : base(id, view)
    {
    }

    /// <summary>
    /// Null once the popup is destroyed, so a game end arriving later does nothing.
    /// </summary>
    public UIOpponentOffline? View => _viewComponent is UIOpponentOffline w && !w.IsDestroyed ? w : null;

    public override List<uint> ListReferNotification() => new() { MsgId.MSG_GAME_END };

    public override void HandleNotification(INotification notification)
    {
        if (notification.notifyId == MsgId.MSG_GAME_END)
        {
            View?.Hide();
        }
    }
}
