/*
 * Fills the matchmaking screen, shows the stakes once the opponent is known, and reports when the
 * versus animation is over. InitUIData resets the screen at each open and ends with InitAnim,
 * which puts an end event on both versus clips. PlayCoinAnim then reveals the stakes and triggers
 * one of the clips. The clip's event calls AnimVSFinishCallback, which runs NotifyAnimEnd as a
 * task to tell the rest of the game. InitAnim must have run before the trigger, or no end is
 * reported.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using EventKit;

namespace Tennis;

/// <summary>
/// The matchmaking screen (window 2): the own card, the opponent's rolling card, the tournament, the stakes and the
/// pot. At the end of its versus clip it tells the room to start the match.
/// </summary>
public class UIGameModeMatchWindow : UIPopupWindow
{
    public const string SearchingText = "Searching...";
    public const string VsClip = "UIGameMatch_VS";
    public const string Vs2Clip = "UIGameMatch_VS2";
    public const string VsTrigger = "vs";
    public const string Vs2Trigger = "vs2";
    /// <summary>
    /// The animation event carries its method as a string; nameof makes a rename of
    /// AnimVSFinishCallback carry over to it.
    /// </summary>
    public const string AnimEndFunction = nameof(AnimVSFinishCallback);
    public const string GoSound = "s_menubutton_go";

    public UIPlayerItemBase? playerSelf;
    public UIPlayerItemMatching? playerOpponent;
    public Button? btnCancel;
    public UiText? textCancel;
    public UiText? textStatus;
    public UiText? textTourName;
    public Transform? transCoinAnim;
    public Transform? transBottomBar;
    public Transform? transV;
    public Transform? transS;
    public Transform? transSelfCoin;
    public Transform? transOpponentCoin;
    public UiText? txtSelfCoin;
    public UiText? txtOpponentCoin;
    public UiText? txtMatchFee;
    public UiText? txtSelfName;
    public UiText? txtOpponentName;

    /// <summary>True once the versus clip's end was reported.</summary>
    public bool AnimEnded { get; private set; }

    public override void InitUI()
    {
        m_WindwoActionType = EWindowActionType.ENone;
        base.InitUI();
        playerSelf = UiParts.Get<UIPlayerItemBase>(Transform, "Self");
        playerOpponent = UiParts.Get<UIPlayerItemMatching>(Transform, "Opponent");
        playerSelf?.Create();
        playerOpponent?.Create();
        // Both cards are told which window they belong to; either may be missing from the prefab.
        if (playerSelf != null)
        {
            playerSelf.ParentWindowID = EWindowID.EWindowGameMatch;
        }
        if (playerOpponent != null)
        {
            playerOpponent.ParentWindowID = EWindowID.EWindowGameMatch;
        }
        btnCancel = UiParts.Get<Button>(Transform, "Cancel");
        textCancel = UiParts.Get<UiText>(Transform, "Cancel/Label");
        textStatus = UiParts.Get<UiText>(Transform, "Status");
        textTourName = UiParts.Get<UiText>(Transform, "Header/Title");
        transCoinAnim = Transform.Find("CoinAnim");
        transBottomBar = Transform.Find("BottomBar");
        transV = Transform.Find("Versus/V");
        transS = Transform.Find("Versus/S");
        transSelfCoin = Transform.Find("SelfStake");
        transOpponentCoin = Transform.Find("OpponentStake");
        txtSelfCoin = UiParts.Get<UiText>(Transform, "SelfStake/Value");
        txtOpponentCoin = UiParts.Get<UiText>(Transform, "OpponentStake/Value");
        txtMatchFee = UiParts.Get<UiText>(Transform, "BottomBar/Pot/Value");
        txtSelfName = UiParts.Get<UiText>(Transform, "Self/Name");
        txtOpponentName = UiParts.Get<UiText>(Transform, "Opponent/Name");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.GateManager.registerMediator(new MatchingMediator(this));
        btnCancel?.OnClick.AddListener(onClickCancel);
    }

    /// <summary>
    /// Undoes OnAddListener in full: what is added there must be removed here, or it would outlive
    /// the window's listening time.
    /// </summary>
    public override void OnRemoveListener()
    {
        App.GateManager.removeMediator(MediatorId.MEDIATOR_MATCH);
        btnCancel?.OnClick.RemoveListener(onClickCancel);
        base.OnRemoveListener();
    }

    public override void OnShow()
    {
        base.OnShow();
        App.EventMgr?.Post(EventId.MatchWindowEnter, null);
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        AnimEnded = false;
        SetCancelVisible(true);
        // These parts stay hidden during the search. PlayCoinAnim shows the stakes, V and S again,
        // but not transCoinAnim.
        foreach (Transform? t in new[] { transV, transS, transSelfCoin, transOpponentCoin, transCoinAnim })
        {
            t?.GameObject.SetActive(false);
        }
        GameMgr? game = App.GameMgr;
        UiParts.SetText(textStatus, StateName());
        // Both sides pay the same fee, so the pot is twice that: a fee of 50 shows 50 on each side
        // and 100 in the bar. Without a session all three read 0.
        int fee = game?.MatchFee ?? 0;
        UiParts.SetText(txtSelfCoin, Number(fee));
        UiParts.SetText(txtMatchFee, Number(2 * fee));
        UiParts.SetText(txtOpponentCoin, Number(fee));
        if (game?.SelfInfo is { } self)
        {
            playerSelf?.SetPlayerInfo(self);
            UiParts.SetText(txtSelfName, self.GetName());
        }
        if (App.PlayerMgr?.FTEMatching ?? false)
        {
            // The tutorial's matchmaking cannot be cancelled: no button shows.
            if (btnCancel?.GetComponent<Image>() is { } image)
            {
                // Only the image goes; the button's object stays active. The ActiveSelf test in
                // onClickCancel therefore still passes in the tutorial, and the FTEMatching test
                // there is what keeps CancelMatch from being called.
                image.Enabled = false;
            }
            textCancel?.GameObject.SetActive(false);
        }
        UiParts.SetText(txtOpponentName, SearchingText);
        txtOpponentName?.GameObject.SetActive(true);
        // With no session the lookup uses id 0, and a missing row leaves the title empty.
        UiParts.SetText(textTourName, App.GDSMgr?.GetGDSObj<TournamentGDSData>()?.GetData(game?.TournamentId ?? 0)?.title ?? "");
        // In a rematch the opponent is the one just played, so there is no search to roll through.
        if (!(game?.IsRematch ?? false))
        {
            playerOpponent?.StartMatch();
        }
        InitAnim();
    }

    /// <summary>The name of the session's state, as the status line shows it.</summary>
    public static string StateName() => (App.GameMgr?.GameState ?? EGameState.NotLogin).ToString();

    public void onClickCancel()
    {
        // A cancel button that is missing or was hidden through SetCancelVisible makes the call do
        // nothing, not even the sound.
        if (btnCancel == null || !btnCancel.GameObject.ActiveSelf)
        {
            return;
        }
        if (!(App.PlayerMgr?.FTEMatching ?? false))
        {
            App.GameMgr?.CancelMatch();
        }
        App.AudioMgr?.PlaySound(GoSound);
    }

    public void SetCancelVisible(bool visible) => btnCancel?.GameObject.SetActive(visible);

    /// <summary>The stakes and the versus sign appear; the clip is the own side's when it serves first.</summary>
    public void PlayCoinAnim()
    {
        // The name is read from the room here, replacing the searching text, so the room should
        // hold its opponent before this is called; otherwise the name goes blank.
        GameMgr? game = App.GameMgr;
        UiParts.SetText(txtOpponentName, game?.Room?.OpponentInfo?.GetName() ?? "");
        foreach (Transform? t in new[] { transSelfCoin, transOpponentCoin, transV, transS })
        {
            t?.GameObject.SetActive(true);
        }
        // With FirstServeId 7 and an own pid of 7 the trigger is "vs"; with any other server, or
        // without a room or own data, it is "vs2".
        bool selfServes = game?.Room != null && game.SelfInfo != null && game.FirstServeId == game.SelfInfo.pid;
        GetComponent<Animator>()?.SetTrigger(selfServes ? VsTrigger : Vs2Trigger);
    }

    /// <summary>Each versus clip ends with one event that reports its end.</summary>
    public void InitAnim()
    {
        if (GetComponent<Animator>() is not { } animator)
        {
            return;
        }
        foreach (string name in new[] { VsClip, Vs2Clip })
        {
            // A clip the animator lacks is skipped. The event sits at clip.Length, so a clip of 2
            // seconds reports at 2 seconds; a changed clip needs no change here.
            if (Utils.GetAnimationClip(animator, name) is AnimationClip clip)
            {
                clip.SetEvents(new[] { new AnimationEvent(AnimEndFunction, clip.Length) });
            }
        }
    }

    /// <summary>
    /// Called by name from the event that InitAnim sets, so it must keep a signature without
    /// parameters. The report is run by the task manager; without one, AnimEnded stays false.
    /// </summary>
    public void AnimVSFinishCallback()
    {
        if (App.TaskMgr != null)
        {
            App.TaskMgr.Exec(NotifyAnimEnd());
        }
    }

    /// <summary>A frame after the clip's end: the room starts the match, then the mediator closes this window.</summary>
    public IEnumerator NotifyAnimEnd()
    {
        yield return null;
        // Set before the event and the notification go out, so whoever handles them already reads
        // true.
        AnimEnded = true;
        App.EventMgr?.Post(EventId.MatchAnimPlayed, null);
        App.GateManager.SendNotification(MsgId.MSG_MATCH_ANM_PLAYED, null);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
