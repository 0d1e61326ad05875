/*
 * Builds the cup picker's cards from the tournament table and decides what a tap on one leads to.
 * The window registers this mediator, calls InitData at each open, and passes taps to
 * OnClickCupItem. An accepted tap hides the picker and starts matchmaking from its close callback;
 * the notifications handled here then open the matchmaking screen or close the picker. Work on the
 * window goes through View, which is null once the window is destroyed.
 */
using System.Collections.Generic;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>
/// The cup picker's mediator: builds the cards, takes the taps, opens the matchmaking screen when matchmaking
/// begins and closes the picker, once, when a room is found or the game starts.
/// </summary>
public class UIGameCupSelectMediator : ViewMediator
{
    public const string GoSound = "s_menubutton_go";

    /// <summary>
    /// Two different messages can close the picker, so the first sets this flag and the second is
    /// ignored. Registering clears it for the next open.
    /// </summary>
    public bool m_HasAlreadyClosed;

    public UIGameCupSelectMediator(UIGameCupSelectWindow view)
        : base(MediatorId.MEDIATOR_CUP_SELECT, view)
    {
    }

    public UIGameCupSelectWindow? View => viewComponent is UIGameCupSelectWindow { IsDestroyed: false } w ? w : null;

    public override void onRegister()
    {
        m_HasAlreadyClosed = false;
        base.onRegister();
    }

    /// <summary>
    /// Keep this list in step with the switch in HandleNotification, which has a case for each id.
    /// </summary>
    public override List<uint> ListReferNotification() => new() { MsgId.MSG_BEGIN_MATCH, MsgId.MSG_ROOM_PICKED, MsgId.MSG_GAME_START };

    public override void HandleNotification(INotification notification)
    {
        if (View == null)
        {
            return;
        }
        switch (notification.notifyId)
        {
            case MsgId.MSG_BEGIN_MATCH:
                App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameMatch, null);
                break;
            case MsgId.MSG_ROOM_PICKED:
            case MsgId.MSG_GAME_START:
                if (!m_HasAlreadyClosed)
                {
                    m_HasAlreadyClosed = true;
                    App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameCupSelect);
                }
                break;
        }
    }

    /// <summary>One card per tournament row, in table order, then the gallery at its first card.</summary>
    public void InitData()
    {
        UIGameCupSelectWindow? view = View;
        if (view == null)
        {
            return;
        }
        // The old cards are destroyed before the list is cleared, as the list is what leads to
        // their objects.
        foreach (UIGameCupSelectItem card in view.cupItemLists)
        {
            App.ResMgr?.DestroyResource(card.GameObject, true);
        }
        view.cupItemLists.Clear();
        PlayerManager? player = App.PlayerMgr;
        Transform? content = view.scrollRect?.Content?.Transform ?? view.galleryContent;
        foreach (TournamentGDSITtem row in App.GDSMgr?.GetGDSObj<TournamentGDSData>()?.items ?? System.Array.Empty<TournamentGDSITtem>())
        {
            // The prefab is tried by its short name first, then under the window prefix; a row for
            // which both give null gets no card.
            GameObject? obj = App.ResMgr?.LoadSceneObject(UIResourceConst.UIGameCupSelectItem, content, "", true)
                ?? App.ResMgr?.LoadSceneObject(UIWindowManager.PrefabPathPrefix + UIResourceConst.UIGameCupSelectItem, content, "", false);
            if (obj == null)
            {
                continue;
            }
            if (obj.GetComponent<UIGameCupSelectItem>() is { } card)
            {
                card.Create();
                int curCup = player?.GetProductValueByType(EProductType.TROPHIES) ?? 0;
                // Before the player's data is there, each cup counts as locked; OnClickCupItem
                // applies the same test, so what the card shows and what a tap does agree.
                bool isUnlock = player?.PlayerInfo != null && player.IsCupUnlock(row.tour_id);
                card.UpdataUIData(row, curCup, isUnlock);
                view.cupItemLists.Add(card);
            }
            if (obj.GetComponent<Engine.UI.Button>() is { } button)
            {
                view.btnModes.Add(button);
            }
        }
        // Has to follow the loop: ShowItem measures against cupItemLists and ignores an index that
        // has no card yet.
        view.ShowItem(0);
    }

    /// <summary>A tap on a card: a locked card only shakes; short of coins opens the shop; no connection asks to retry.</summary>
    public void OnClickCupItem(UIGameCupSelectItem uiCup)
    {
        TournamentGDSITtem? row = App.GDSMgr?.GetGDSObj<TournamentGDSData>()?.GetData(uiCup.CupIndex);
        int goldNeeded = row?.coins_cost ?? 0;
        PlayerManager? player = App.PlayerMgr;
        // The checks run from lock to coins to connection, and the first that fails ends the tap,
        // so a locked cup never leads to the shop.
        if (player?.PlayerInfo == null || !player.IsCupUnlock(uiCup.CupIndex))
        {
            uiCup.ShowLockAnim();
            return;
        }
        App.AudioMgr?.PlaySound(GoSound);
        if (!player.IsProductEnough(EProductType.GOLD, goldNeeded))
        {
            if (App.UIWindowManager is { } windows && !windows.IsOpenPopup(EWindowID.EWindowPopupShop, out _))
            {
                windows.ShowWindow(EWindowID.EWindowPopupShop, EReward.GOLD);
            }
            return;
        }
        // The session's view of the game-server connection (the application's unless a test replaced it).
        if (App.GameMgr?.Services.Connected() ?? false)
        {
            if (View is { } view)
            {
                // The id is copied to a local, so the callback does not depend on the card still
                // existing. The callback is registered before Hide, so it is in place when the
                // picker closes; matchmaking starts from there and not from the tap itself.
                uint cup = uiCup.CupIndex;
                view.RegisterCloseCallback(_ => App.GameMgr?.TryMatch(cup, goldNeeded));
                view.Hide();
            }
            return;
        }
        PopupMan.PopupNetWorkError();
    }
}
