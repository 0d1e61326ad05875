/*
 * Shows how a match ended and leads on to a rematch or back to the main window. InitUIData resets
 * the speech bubbles and the rematch button; OnShow then reads the room, picks the winner's and
 * loser's cards, and starts the counts and the timed animator triggers. Delayed steps go through
 * Later, which drops them once the window is gone. The exit and rematch paths both play the
 * disappear trigger and change windows a second later. Prize, stakes and title come from the table
 * row of the session's current tournament, through Row.
 */
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using EventKit;

namespace Tennis;

/// <summary>
/// The result screen (window 3): both players side by side, the winner declared, the prize counted up on the
/// winner's card, both trophy counts rolled, the chest the winner earned, and a rematch and an exit.
/// </summary>
public class UIGameModeResultWindow : UIBaseWindow
{
    public const string WantRematchText = "I want to play again";
    public const string LeaveRoomText = "Sorry I can't play right now";
    public const string MismatchText = "Game result is mismatching";
    public const string LeftWinTrigger = "leftWin";
    public const string RightWinTrigger = "rightWin";
    public const string ButtonAppearTrigger = "buttonAppear";
    public const string DisappearTrigger = "disappear";
    public const string GoSound = "s_menubutton_go";

    public UIPlayerItemResult? playerSelf;
    public UIPlayerItemResult? playerOpponent;
    public Transform? transFormBottomBar;
    public Transform? transFormWinBar;
    public UiText? textTourName;
    public Transform? transSelfSpeech;
    public Transform? transOpponentSpeech;
    public UiText? textSelfSpeech;
    public UiText? textOpponentSpeech;
    public UiText? winCoinNumber;
    public Button? btnMatch;
    public Button? btnExit;
    public Animator? animator;
    /// <summary>
    /// The card of the declared winner, set in OnShow together with SelfWon; it stays null until a
    /// show finds a complete room.
    /// </summary>
    public UIPlayerItemResult? m_WinnerItem;

    /// <summary>True when the own side was declared the winner at the last show.</summary>
    public bool SelfWon { get; private set; }

    public override void InitUI()
    {
        m_WindowType = EWindowType.WT_MAIN;
        base.InitUI();
        playerSelf = UiParts.Get<UIPlayerItemResult>(Transform, "Self");
        playerOpponent = UiParts.Get<UIPlayerItemResult>(Transform, "Opponent");
        playerSelf?.Create();
        playerOpponent?.Create();
        foreach (UIPlayerItemResult? card in new[] { playerSelf, playerOpponent })
        {
            if (card != null)
            {
                card.ParentWindowID = EWindowID.EWindowGameResult;
            }
        }
        transFormBottomBar = Transform.Find("BottomBar");
        transFormWinBar = Transform.Find("WinBar");
        textTourName = UiParts.Get<UiText>(Transform, "Header/Title");
        transSelfSpeech = Transform.Find("SelfSpeech");
        transOpponentSpeech = Transform.Find("OpponentSpeech");
        textSelfSpeech = UiParts.Get<UiText>(Transform, "SelfSpeech/Text");
        textOpponentSpeech = UiParts.Get<UiText>(Transform, "OpponentSpeech/Text");
        winCoinNumber = UiParts.Get<UiText>(Transform, "WinBar/Prize/Value");
        btnMatch = UiParts.Get<Button>(Transform, "BottomBar/Rematch");
        btnExit = UiParts.Get<Button>(Transform, "BottomBar/Exit");
        animator = GetComponent<Animator>();
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnExit?.OnClick.AddListener(OnExitClicked);
        btnMatch?.OnClick.AddListener(OnReMatchClicked);
        App.GateManager.registerMediator(new GameResultMediator(this));
    }

    public override void OnRemoveListener()
    {
        btnExit?.OnClick.RemoveListener(OnExitClicked);
        btnMatch?.OnClick.RemoveListener(OnReMatchClicked);
        App.GateManager.removeMediator(MediatorId.MEDIATOR_RESULT);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        if (App.PlayerMgr?.FTEMatching ?? false)
        {
            // Reaching this screen during the tutorial's match is logged as the step that ends its
            // game.
            App.LogMan?.UserStepRecord(EUserStepType.USER_STEP_FTE_GAME_END, true);
        }
        transSelfSpeech?.GameObject.SetActive(false);
        transOpponentSpeech?.GameObject.SetActive(false);
        App.EventMgr?.Post(EventId.AvatarActive, false);
        // A rematch needs the opponent, so the button goes when they are offline. It is set either
        // way, so a button hidden by ShowLeaveRoomSpeech can come back at the next open.
        btnMatch?.GameObject.SetActive(!(App.GameMgr?.Room?.OpponentOffline ?? false));
        UiParts.SetText(textTourName, Row()?.title ?? "");
    }

    public override void OnShow()
    {
        base.OnShow();
        GameMgr? game = App.GameMgr;
        MatchRoom? room = game?.Room;
        // Without a session, a room or either player's data nothing is declared: SelfWon,
        // m_WinnerItem and the cards keep their earlier state.
        if (game == null || room?.SelfInfo == null || room.OpponentInfo == null)
        {
            return;
        }
        playerSelf?.InitFrom(room.SelfInfo, false);
        playerOpponent?.InitFrom(room.OpponentInfo, room.IsRobot);
        TournamentGDSITtem? row = Row();
        SelfWon = IsSelfWinner(room, game.PlayerId);
        UIPlayerItemResult? winner = SelfWon ? playerSelf : playerOpponent;
        UIPlayerItemResult? loser = SelfWon ? playerOpponent : playerSelf;
        m_WinnerItem = winner;
        // The winner takes both entry fees: a coins_cost of 50 gives 100. A missing row gives 0.
        int coins = 2 * (row?.coins_cost ?? 0);
        UiParts.SetText(winCoinNumber, coins.ToString(CultureInfo.InvariantCulture));
        winner?.PlayCoinIncreaseAnim(coins);
        // When the results do not match, no chest, trophy change or win animation is shown, only
        // the coin count started above. The button trigger is skipped too, and the message box's
        // callback leads to the exit.
        if (game.GameResultNotMatch)
        {
            // A message box already up is left alone, and its text is not replaced.
            if (App.UIWindowManager is { } windows && !windows.IsShown(EWindowID.EWindowMessageBox)
                && windows.ShowWindow(EWindowID.EWindowMessageBox, null) is UIMessageBox box)
            {
                box.SetMessageTitle(MismatchText, null, _ => OnExitClicked(), EMessageBoxButtons.OK, "OK", "CANCEL");
            }
        }
        else
        {
            uint boxId = WonChest(room, SelfWon, App.PlayerMgr?.BoxMan);
            winner?.SetWinningItem(boxId);
            winner?.PlayTrophyChangeAnim(row?.win_point ?? 0);
            // The table keeps the loss as an amount, which the server takes off; shown as stored it would read as a gain.
            loser?.PlayTrophyChangeAnim(-System.Math.Abs(row?.lose_point ?? 0));
            // Copied to a local because the trigger fires a second later, and SelfWon could have
            // been set anew by another show.
            bool selfWin = SelfWon;
            Later(1f, () => animator?.SetTrigger(selfWin ? LeftWinTrigger : RightWinTrigger));
            // Both delays count from now, so the buttons appear 3 seconds after the win animation
            // is triggered.
            Later(4f, () => animator?.SetTrigger(ButtonAppearTrigger));
        }
        if (room.IsRobot || room.IsOpponentLeft)
        {
            // Timed with the buttons: at 4 seconds the opponent's refusal appears and the rematch
            // button is hidden. It is outside the branch above, so it also runs when the results
            // do not match.
            Later(4f, ShowLeaveRoomSpeech);
        }
        // Unlike InitUIData, this also covers the own side being offline. It switches off the
        // button's image and label, not its object.
        if (room.OpponentOffline || room.SelfOffline)
        {
            if (btnMatch?.GetComponent<Image>() is { } image)
            {
                image.Enabled = false;
            }
            if (btnMatch?.Transform.Find("Label")?.GameObject.GetComponent<UiText>() is { } label)
            {
                label.Enabled = false;
            }
        }
    }

    /// <summary>
    /// The own side won when the server's reward names it, or, with no winner named, when the opponent went offline.
    /// An offline flag alone does not outweigh a reward push that names the opponent.
    /// </summary>
    public static bool IsSelfWinner(MatchRoom room, uint ownPid)
    {
        // A WinnerId of 0 counts as no winner named. With own pid 7 and an offline opponent 9, a
        // named 0 or 7 wins at once; a named 9 falls through to the room's own WinnerId.
        uint named = room.GameReward?.WinnerId ?? 0;
        if (room.OpponentOffline && (named == 0 || named == ownPid))
        {
            return true;
        }
        return room.WinnerId == ownPid;
    }

    /// <summary>The chest of the reward push's winner list; none when the own side won with a full rack.</summary>
    public static uint WonChest(MatchRoom room, bool selfWin, BoxManager? rack)
    {
        // The full rack matters only for an own win; an opponent's chest is shown whatever the own
        // rack holds. A null rack counts as having space. The result 0 stands for no chest, and of
        // several winner entries the first is used.
        if (room.GameReward is not { } reward || reward.Winner.Count == 0 || (selfWin && (rack?.IsBoxFull() ?? false)))
        {
            return 0;
        }
        return reward.Winner[0].ItemId;
    }

    public void ShowWantReMatchSpeech()
    {
        transOpponentSpeech?.GameObject.SetActive(true);
        UiParts.SetText(textOpponentSpeech, WantRematchText);
    }

    /// <summary>
    /// Hides the rematch button along with the speech, as there is no one left to play against.
    /// </summary>
    public void ShowLeaveRoomSpeech()
    {
        transOpponentSpeech?.GameObject.SetActive(true);
        UiParts.SetText(textOpponentSpeech, LeaveRoomText);
        btnMatch?.GameObject.SetActive(false);
    }

    public void ShowButtons()
    {
    }

    public void OnReMatchClicked()
    {
        App.AudioMgr?.PlaySound(GoSound);
        // Without a tournament row the price is unknown, so the tap ends after the sound.
        if (Row() is not { } row)
        {
            return;
        }
        // Coins are checked before the rematch is asked for. A missing player manager counts as
        // too few coins and takes the shop branch, which opens the shop unless it is already up.
        if (App.PlayerMgr?.IsProductEnough(EProductType.GOLD, row.coins_cost) ?? false)
        {
            App.GameMgr?.ReMatch();
        }
        else if (App.UIWindowManager is { } windows && !windows.IsOpenPopup(EWindowID.EWindowPopupShop, out _))
        {
            windows.ShowWindow(EWindowID.EWindowPopupShop, EReward.GOLD);
        }
    }

    /// <summary>The next game has started: the screen leaves, and a second later the matchmaking screen opens without its roll.</summary>
    public void OnRematchStart()
    {
        animator?.SetTrigger(DisappearTrigger);
        // The second's wait gives the disappear animation time to play before ShowRematchWindow
        // closes the screen.
        Later(1f, ShowRematchWindow);
    }

    public void ShowRematchWindow()
    {
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameResult);
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameMatch, null);
    }

    public void OnExitClicked()
    {
        // Input is cut first, since the screen stays up for another second; a second tap in that
        // time would schedule ExitToMainWindow again.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        App.AudioMgr?.PlaySound(GoSound);
        animator?.SetTrigger(DisappearTrigger);
        Later(1f, ExitToMainWindow);
    }

    public void ExitToMainWindow()
    {
        // The room is left only here, after the delay, so the room's data is not given up by the
        // tap itself. The box info is requested before the main window opens.
        App.GameMgr?.LeaveRoom();
        App.TcpMgr?.GetBoxInfo();
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameResult);
        PopupMan.PopupMain();
    }

    // Delayed steps that fall due after the screen has closed find no window and are dropped.
    private void Later(float seconds, System.Action action) =>
        Tweens.DelayedCall(seconds, () =>
        {
            // Both tests run when the delay ends, not when it is set, since the window can go in
            // between; the action would otherwise work on destroyed parts.
            if (!IsDestroyed && GameObject.IsAlive(GameObject))
            {
                action();
            }
        }, true);

    /// <summary>
    /// Looked up afresh at each call, with id 0 when there is no session. It can return null, so
    /// callers fall back to 0, an empty title or an early return.
    /// </summary>
    private static TournamentGDSITtem? Row() =>
        App.GDSMgr?.GetGDSObj<TournamentGDSData>()?.GetData(App.GameMgr?.TournamentId ?? 0);
}
