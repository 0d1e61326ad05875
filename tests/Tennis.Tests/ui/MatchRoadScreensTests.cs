/*
 * Takes the screens around a match from picking a cup through matchmaking to the result, and then
 * the settings popup used during play. Road starts the game on a MatchRig and replaces the
 * session's outgoing requests with entries in Calls, so no server is needed; the server's side is
 * played by sending notifications by hand. Tests put a room and the player's data in place first,
 * show a window, run frames, and read the window's texts and states. The managers are reached
 * through the static App, so a Road or a rig has to exist before they are used and is disposed at
 * the end of the test. The settings tests use a MatchRig directly and follow the popups through
 * the log.
 */
using Engine;
using EventKit;
using Tennis.Tests.match;

namespace Tennis.Tests.ui;

/// <summary>The cup picker, the matchmaking screen and the result screen, fed as the session feeds them.</summary>
public class MatchRoadScreensTests
{
    /// <summary>
    /// Holds one running game and what it was seen to do: requests in Calls, match events in
    /// Events, log lines in Lines.
    /// </summary>
    private sealed class Road : IDisposable, IEventListener
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The frame number is kept so that a test can measure how many frames lie between two
        /// events.
        /// </summary>
        public readonly List<(EventId Id, int Frame)> Events = new();
        public readonly List<string> Lines = new();
        /// <summary>
        /// The session asks for this through a lambda on each check, so a value set in an object
        /// initializer, after the constructor has run, still counts.
        /// </summary>
        public bool Connected = true;

        public Road(int gold = 1000, uint maxTournament = 1)
        {
            // Comes first, because the lines below reach into managers of the running game.
            Rig = new MatchRig(0.05);
            Player = new Player { Pid = 1, Name = "Ann", Gold = gold, MaxTournament = maxTournament, Trophies = 120 };
            App.PlayerMgr!.PlayerInfo = Player;
            // Equals the player's Pid, which is how the screens tell the own side from the
            // opponent.
            Session.m_PlayerId = 1;
            Session.m_GameState = EGameState.Login;
            // Notifications and the player's data stay real; the four requests to the server are
            // only written down.
            Session.Services = new SessionServices
            {
                Notify = (id, body) => App.GateManager.SendNotification(id, body),
                Player = () => App.PlayerMgr,
                Connected = () => Connected,
                Match = id => Calls.Add("match " + id),
                CancelMatch = () => Calls.Add("cancel"),
                ReMatch = () => Calls.Add("rematch"),
                LeaveRoom = () => Calls.Add("leave"),
            };
            App.EventMgr!.Register(EventId.MatchAnimPlayed, this);
            App.EventMgr.Register(EventId.MatchWindowEnter, this);
            Log.MessageReceived += OnLog;
            // The start-up found no server here and asked to retry: that box is not this test's.
            Windows.CloseWindow(EWindowID.EWindowMessageBox);
            Assert.True(Until(() => PopupMan.Current == null), "the start-up's box stayed");
            // The lobby's windows come from the UI bundle the start-up loads over a few frames; a screen left
            // before it arrives would find no lobby to go back to.
            Assert.True(Until(() => BundleKit.BundleMgr.GetLoadedAssetBundle(BundleConst.BUNDLE_UI_PREFAB, out _) != null), "the UI bundle never loaded");
        }

        public MatchRig Rig { get; }

        public Player Player { get; }

        public GameMgr Session => App.GameMgr!;

        public UIBaseWindowManager Windows => App.UIWindowManager!;

        /// <summary>
        /// Called while the event is being delivered, so the count is that of the frame in which it
        /// was raised.
        /// </summary>
        public void OnEvent(EventId eventId, object? param) => Events.Add((eventId, Time.FrameCount));

        public T Show<T>(EWindowID id) where T : UIBaseWindow => (T)Windows.ShowWindow(id, null)!;

        public void Notify(uint id) => App.GateManager.SendNotification(id, null);

        public void Frames(int n) => Rig.Game.Host.RunFrames(n);

        /// <summary>
        /// The condition is tested before each frame, so one that already holds costs no frame, and
        /// once more after the last. It is therefore called again after it has succeeded and must
        /// bear repeating.
        /// </summary>
        public bool Until(Func<bool> done, int frames = 200)
        {
            for (int i = 0; i < frames && !done(); i++)
            {
                Frames(1);
            }
            return done();
        }

        /// <summary>A room with both sides, as the game start builds it.</summary>
        public MatchRoom Room(uint opponentPid = 2, bool robot = false)
        {
            var room = new MatchRoom();
            room.m_SelfInfo.m_PlayerInfo = new Player { Pid = 1, Name = "Ann", Trophies = 120, MaxTournament = 1 };
            room.m_OpponentInfo.m_PlayerInfo = new Player { Pid = opponentPid, Name = "Bob", Trophies = 80, MaxTournament = 1 };
            room.m_bIsRobot = robot;
            Session.Room = room;
            Session.selfInfo = room.SelfInfo;
            // The result screen takes the cup's name, prize and trophy stakes from this cup, the
            // first one.
            Session.TournamentId = 1;
            return room;
        }

        private void OnLog(string message, string stack, LogType type) => Lines.Add(message);

        public void Dispose()
        {
            // The log's event is static: a handler left on it would keep this object alive and
            // collect the lines of later tests.
            Log.MessageReceived -= OnLog;
            Rig.Dispose();
        }
    }

    /// <summary>
    /// Returns only once the opening transition has ended, so the buttons can be used at once.
    /// </summary>
    private static UIGameCupSelectWindow OpenPicker(Road road)
    {
        var picker = road.Show<UIGameCupSelectWindow>(EWindowID.EWindowGameCupSelect);
        Assert.True(road.Until(() => picker.WinPopupState == EWinPopupState.Opened), "the picker never opened");
        return picker;
    }

    [Fact]
    public void The_picker_shows_a_card_per_cup_with_its_prize_stakes_fee_or_missing_trophies()
    {
        // A highest cup of 1 leaves the first card open and locks the second, so both looks are
        // checked in one picker.
        using var road = new Road(maxTournament: 1);
        UIGameCupSelectWindow picker = OpenPicker(road);
        Assert.Equal(4, picker.cupItemLists.Count);
        Assert.Equal(4, picker.btnModes.Count);
        UIGameCupSelectItem first = picker.cupItemLists[0], second = picker.cupItemLists[1];
        Assert.Equal(("City Open", "PRIZE: 100", "WIN: 30", "LOSE: 10", "ENTRY FEE : 50", "120/0"),
            (first.textCuptitle!.Text, first.textReward!.Text, first.textWin!.Text, first.textLose!.Text, first.textEnter!.Text, first.textCurCup!.Text));
        Assert.False(first.IsLocked);
        Assert.True(first.transformEnter!.GameObject.ActiveSelf);
        Assert.False(first.transFormLock!.GameObject.ActiveSelf);
        // Locked: the lock and the missing trophies show, the fee hides.
        Assert.True(second.IsLocked);
        Assert.Equal(" WIN  -20 MORE ", second.textNeed!.Text);
        Assert.True(second.transFormLock!.GameObject.ActiveSelf && second.transformNeed!.GameObject.ActiveSelf);
        Assert.False(second.transformEnter!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first cup's fee is 50, so 50 and 49 coins test both sides of the limit. The locked card
    /// gets 5000 coins, so that only the lock can stop it, and the case without a connection has
    /// enough coins for the same reason.
    /// </summary>
    [Theory]
    [InlineData("coins equal to the fee start matchmaking", 50, 0, true, true)]
    [InlineData("a locked card sends nothing", 5000, 1, true, false)]
    [InlineData("short of coins sends nothing", 49, 0, true, false)]
    [InlineData("no connection sends nothing and asks to retry", 50, 0, false, false)]
    public void A_tap_on_a_card(string @case, int gold, int card, bool connected, bool matches)
    {
        using var road = new Road(gold, maxTournament: 1) { Connected = connected };
        UIGameCupSelectWindow picker = OpenPicker(road);
        UIGameCupSelectItem target = picker.cupItemLists[card];
        picker.btnModes[card].OnClick.Invoke();
        // Compared in both directions: the network box must appear at once without a connection
        // and must not appear in the other cases.
        Assert.Equal(!connected, PopupMan.Current?.Message == PopupMan.NetworkErrorText);
        if (target.IsLocked)
        {
            Assert.True(target.animatorItem!.IsTriggerSet(UIGameCupSelectItem.LockTrigger), @case);
        }
        // Nothing is sent before the picker has closed.
        Assert.Empty(road.Calls);
        // A fixed run instead of a wait, because the cases that send nothing have no event to wait
        // for.
        road.Frames(40);
        Assert.Equal(matches ? new[] { "match " + target.CupIndex } : Array.Empty<string>(), road.Calls.ToArray());
        Assert.Equal(matches, road.Windows.IsShown(EWindowID.EWindowGameMatch));
        Assert.Equal(!matches, road.Windows.IsShown(EWindowID.EWindowGameCupSelect));
        if (matches)
        {
            // The fee has to be in the session by now, as the matchmaking screen shows it as the
            // stake.
            Assert.Equal((1u, 50), (road.Session.TournamentId, road.Session.MatchFee));
        }
    }

    [Fact]
    public void A_room_found_and_then_the_game_start_close_the_picker_once()
    {
        using var road = new Road();
        UIGameCupSelectWindow picker = OpenPicker(road);
        road.Notify(MsgId.MSG_ROOM_PICKED);
        // Sent with no frame in between, so it reaches the picker while that is still closing.
        road.Notify(MsgId.MSG_GAME_START);
        // Each hide writes one log line, so a second hide would show up as a count of 2.
        Assert.Equal(1, road.Lines.Count(l => l == "window hide:" + EWindowID.EWindowGameCupSelect));
        Assert.True(road.Until(() => picker.IsDestroyed));
    }

    [Fact]
    public void The_back_button_closes_the_picker_and_the_main_menu_appears()
    {
        using var road = new Road();
        UIGameCupSelectWindow picker = OpenPicker(road);
        var seen = new List<uint>();
        var watcher = new NoteWatcher(seen, MsgId.MSG_MAIN_APPEAR);
        App.GateManager.registerMediator(watcher);
        picker.btnBack!.OnClick.Invoke();
        // The menu must not appear on the click itself, only when the picker has gone.
        Assert.Empty(seen);
        Assert.True(road.Until(() => picker.IsDestroyed));
        Assert.Equal(new[] { MsgId.MSG_MAIN_APPEAR }, seen);
        App.GateManager.removeMediator(watcher.mediatorId);
    }

    [Fact]
    public void The_roll_accelerates_rolls_slows_on_the_match_and_stops_on_the_robots_portrait()
    {
        using var road = new Road();
        // The id ends in 07, which selects the portrait expected when the roll stops.
        road.Room(opponentPid: 100007, robot: true);
        road.Session.m_MatchFee = 50;
        var window = road.Show<UIGameModeMatchWindow>(EWindowID.EWindowGameMatch);
        road.Frames(1);
        // Each side stakes the fee of 50, which makes the pot 100.
        Assert.Equal(("50", "100", "50", "Searching..."), (window.txtSelfCoin!.Text, window.txtMatchFee!.Text, window.txtOpponentCoin!.Text, window.txtOpponentName!.Text));
        UIPlayerItemMatching card = window.playerOpponent!;
        Assert.Equal(150f, card.MAX_DIS);
        // Every row that wraps now gets portrait 3, which cannot be mistaken for the robot's 7.
        card.RandomPortrait = () => 3;
        // The frame already run has moved the strip, so speed, state and position are set back to
        // known values before stepping by hand.
        card.m_RollingSpeed = 500f;
        card.m_RollState = EPlayerRollState.Acc;
        Utils.SetSceneObjectPosY(card.rollRootTransfrom!, 0f);
        var speeds = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            card.Step(0.1f);
            // The first step adds 1500 * 0.1 to 500, which gives 650.
            speeds.Add(card.m_RollingSpeed);
        }
        // 1500 per second squared at 0.1 s frames: 2000 after ten frames, Rolling on the next.
        Assert.Equal(new[] { 650f, 800f, 950f, 1100f, 1250f, 1400f, 1550f, 1700f, 1850f, 2000f, 2000f }, speeds);
        Assert.Equal(EPlayerRollState.Rolling, card.m_RollState);
        // 1525 units run; a frame wraps at most one row of 150, so the last frame's 200 leave the strip at -175.
        float y = card.rollRootTransfrom!.LocalPosition.Y;
        // The first two steps reach 65 and 145, short of a row; each of the nine after them wraps
        // once. That takes back 9 * 150 = 1350 of the 1525 units and leaves 175.
        Assert.Equal(9, card.Wraps);
        Assert.Equal(-175f, y, 3);
        Assert.Equal("game_match_head_icon_r03", card.RowNames[2]);

        road.Notify(MsgId.MSG_GAME_START);
        Assert.Equal(EPlayerRollState.Dec, card.m_RollState);
        Assert.Equal("Bob", window.txtOpponentName.Text);
        var states = new List<EPlayerRollState>();
        // The bound of 200 steps keeps a roll that never stops from hanging the test.
        for (int i = 0; i < 200 && card.m_RollState != EPlayerRollState.Stop; i++)
        {
            card.Step(0.1f);
            // Only changes of state are kept, so the list gives the order of the stages and not
            // their length.
            if (states.Count == 0 || states[^1] != card.m_RollState)
            {
                states.Add(card.m_RollState);
            }
        }
        Assert.Equal(new[] { EPlayerRollState.Dec, EPlayerRollState.Stopping, EPlayerRollState.UserImageSetted, EPlayerRollState.Stop }, states);
        Assert.Equal("game_match_head_icon_r07", card.RowNames[2]);
        // The coin animation followed the end of the roll: stakes and the versus sign show.
        Assert.True(window.transV!.GameObject.ActiveSelf && window.transSelfCoin!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rematch_shows_no_roll_and_goes_straight_to_the_versus_animation()
    {
        using var road = new Road();
        road.Room();
        // Has to be set before the window is shown, as the window decides on entering whether to
        // roll.
        road.Session.m_bIsRematch = true;
        var window = road.Show<UIGameModeMatchWindow>(EWindowID.EWindowGameMatch);
        road.Frames(1);
        Assert.Equal(EPlayerRollState.Stop, window.playerOpponent!.m_RollState);
        Assert.Contains(road.Events, e => e.Id == EventId.MatchWindowEnter);
        road.Notify(MsgId.MSG_REMATCH_START);
        Assert.Equal(EPlayerRollState.Stop, window.playerOpponent.m_RollState);
        // Still at zero after the start notification: the strip was not moved even briefly.
        Assert.Equal(0, window.playerOpponent.Wraps);
        Assert.True(window.transV!.GameObject.ActiveSelf);
        Assert.False(window.btnCancel!.GameObject.ActiveSelf);
        Assert.Equal("Bob", window.txtOpponentName!.Text);
    }

    [Fact]
    public void The_room_hears_of_the_versus_clips_end_one_frame_later_and_then_the_screen_closes()
    {
        using var road = new Road();
        road.Room();
        road.Session.m_bIsRematch = true;
        var window = road.Show<UIGameModeMatchWindow>(EWindowID.EWindowGameMatch);
        road.Frames(1);
        int endFrame = -1;
        // Hooked up before the start notification, so the clip cannot end unseen. The frame noted
        // here is the one the room's event is measured against.
        window.GetComponent<Animator>()!.EventFired += e =>
        {
            if (e.FunctionName == UIGameModeMatchWindow.AnimEndFunction)
            {
                endFrame = Time.FrameCount;
            }
        };
        bool closedBefore16 = false;
        road.Notify(MsgId.MSG_REMATCH_START);
        Assert.True(road.Until(() => road.Events.Any(e => e.Id == EventId.MatchAnimPlayed), 100), "no MatchAnimPlayed");
        closedBefore16 |= window.IsDestroyed && road.Events.Count(e => e.Id == EventId.MatchAnimPlayed) == 0;
        (EventId _, int frame16) = road.Events.Single(e => e.Id == EventId.MatchAnimPlayed);
        // Tells a missing clip event, which leaves -1, apart from one at the wrong distance.
        Assert.True(endFrame > 0, "the clip's end event never fired");
        // Exactly one frame: the event may come neither in the clip's last frame nor later than
        // the next one.
        Assert.Equal(endFrame + 1, frame16);
        Assert.False(closedBefore16);
        Assert.True(road.Until(() => !road.Windows.IsShown(EWindowID.EWindowGameMatch)));
    }

    [Theory]
    [InlineData("matching: back to the cup picker", EGameState.Matching, true)]
    [InlineData("in a match: stays", EGameState.InMatch, false)]
    public void Losing_the_own_connection_closes_the_matchmaking_screen_only_while_matching(string @case, EGameState state, bool closes)
    {
        using var road = new Road();
        road.Show<UIGameModeMatchWindow>(EWindowID.EWindowGameMatch);
        road.Frames(1);
        // Set after the window is shown, so that only the state at the moment of the loss decides.
        road.Session.m_GameState = state;
        road.Notify(MsgId.MSG_SELF_OFFLINE);
        road.Frames(2);
        Assert.Equal(!closes, road.Windows.IsShown(EWindowID.EWindowGameMatch));
        // The picker comes back exactly when the matchmaking screen closes, so one flag answers
        // for both windows.
        Assert.True(closes == road.Windows.IsShown(EWindowID.EWindowGameCupSelect), @case);
    }

    [Fact]
    public void Cancel_asks_the_session_and_the_cancel_reply_returns_to_the_cup_picker()
    {
        using var road = new Road();
        var window = road.Show<UIGameModeMatchWindow>(EWindowID.EWindowGameMatch);
        road.Frames(1);
        window.btnCancel!.OnClick.Invoke();
        Assert.Equal(new[] { "cancel" }, road.Calls);
        // The click only sends the request. The screen stays until the reply below, so a cancel
        // the server has not confirmed leaves the player where they were.
        Assert.True(window.IsShown);
        road.Notify(MsgId.MSG_CANCEL_MATCH);
        road.Frames(2);
        Assert.False(road.Windows.IsShown(EWindowID.EWindowGameMatch));
        Assert.True(road.Windows.IsShown(EWindowID.EWindowGameCupSelect));
    }

    /// <summary>
    /// The id is taken modulo 100. 48 still has a numbered portrait, 49 and 99 fall back to the
    /// plain icon, and 100 leaves 0, written with two digits as r00.
    /// </summary>
    [Theory]
    [InlineData(100007u, "game_match_head_icon_r07")]
    [InlineData(100049u, "game_match_head_icon")]
    [InlineData(48u, "game_match_head_icon_r48")]
    [InlineData(99u, "game_match_head_icon")]
    [InlineData(100u, "game_match_head_icon_r00")]
    public void A_robots_portrait_comes_from_the_last_two_digits_of_its_id(uint pid, string portrait)
    {
        Assert.Equal(portrait, UIPlayerItemBase.GetRobotPicName(pid));
    }

    /// <summary>
    /// The room, its reward and its winner must be set before this is called; the one frame lets
    /// the window fill itself from them.
    /// </summary>
    private static UIGameModeResultWindow ShowResult(Road road)
    {
        var result = road.Show<UIGameModeResultWindow>(EWindowID.EWindowGameResult);
        road.Frames(1);
        return result;
    }

    /// <summary>
    /// A winner named by the server decides, even against an opponent who went offline; only when
    /// none is named does the offline opponent lose. The rematch button depends on the connection
    /// alone and is hidden in each offline case.
    /// </summary>
    [Theory]
    [InlineData("the server names the own side", false, 1u, true, true)]
    [InlineData("the server names the opponent", false, 2u, false, true)]
    [InlineData("opponent offline, no winner named: the own side", true, 0u, true, false)]
    [InlineData("opponent offline, the own side named", true, 1u, true, false)]
    [InlineData("opponent offline but the server names the opponent", true, 2u, false, false)]
    public void The_winner_of_the_result_screen(string @case, bool opponentOffline, uint namedWinner, bool selfWins, bool rematchShown)
    {
        using var road = new Road();
        MatchRoom room = road.Room();
        room.m_bOpponentOffline = opponentOffline;
        // Zero stands for no word from the server, so the room is then left without any reward.
        if (namedWinner != 0)
        {
            room.m_GameReward = new PGameReward { WinnerId = namedWinner };
            room.m_WinnerId = namedWinner;
        }
        UIGameModeResultWindow result = ShowResult(road);
        Assert.True(selfWins == result.SelfWon, @case);
        Assert.Same(selfWins ? result.playerSelf : result.playerOpponent, result.m_WinnerItem);
        Assert.Equal(rematchShown, result.btnMatch!.GameObject.ActiveSelf);
        Assert.Equal("City Open", result.textTourName!.Text);
        Assert.Equal("100", result.winCoinNumber!.Text);
    }

    /// <summary>
    /// A full rack matters only for the own win, since the opponent's chest does not go into this
    /// player's rack. A result of 0 means that no chest is shown.
    /// </summary>
    [Theory]
    [InlineData("own win, rack not full: the chest", true, false, 3u)]
    [InlineData("own win, full rack: no chest", true, true, 0u)]
    [InlineData("opponent won: its chest whatever the own rack", false, true, 3u)]
    public void The_chest_shown_on_the_winners_card(string @case, bool selfWin, bool rackFull, uint chest)
    {
        var room = new MatchRoom { m_GameReward = new PGameReward { Winner = { new Reward { Type = 3, ItemId = 3 } } } };
        // A rack of its own, so the function is tested without the running game.
        var rack = new BoxManager(new PlayerManager());
        rack.Init();
        if (rackFull)
        {
            // A slot counts as taken once it has a chest and a state other than EMPTY, so both are
            // set on each slot.
            for (int i = 0; i < BoxManager.SlotCount; i++)
            {
                rack.BoxList[i].BoxServer = new Box { Bid = (uint)i + 1, ConfigId = 1 };
                rack.BoxList[i].ShowState = EBoxShowState.UNLOCK;
            }
        }
        Assert.True(chest == UIGameModeResultWindow.WonChest(room, selfWin, rack), @case);
        // A room without a reward gives no chest, whoever won and however full the rack is.
        Assert.Equal(0u, UIGameModeResultWindow.WonChest(new MatchRoom(), selfWin, rack));
    }

    [Fact]
    public void The_prize_counts_up_from_two_seconds_and_the_trophies_roll_to_their_bounded_values()
    {
        using var road = new Road();
        MatchRoom room = road.Room();
        room.m_GameReward = new PGameReward { WinnerId = 1 };
        room.m_WinnerId = 1;
        UIGameModeResultWindow result = ShowResult(road);
        UIPlayerItemResult self = result.playerSelf!, rival = result.playerOpponent!;
        Assert.Equal(("+30", "-10"), (self.trophyChangeText!.Text, rival.trophyChangeText!.Text));
        Assert.Equal(("0", "0"), (self.textCoin!.Text, rival.textCoin!.Text));
        // With the frame run on showing, 31 frames have passed; at 0.05 s each that is 1.55 s,
        // still before the count begins.
        road.Frames(30);
        Assert.Equal("0", self.textCoin.Text);
        road.Frames(60);
        Assert.Equal(("100", "0"), (self.textCoin.Text, rival.textCoin.Text));
        // 120 + 30 and 80 - 10: the stakes of the first cup applied to the trophies given to the
        // room.
        Assert.Equal(("150", "70"), (self.textCup!.Text, rival.textCup!.Text));
        Assert.False(self.trophyChangeText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only a change above zero gets a plus, so zero is written with a minus.
    /// </summary>
    [Theory]
    [InlineData(0, "-0")]
    [InlineData(-7, "-7")]
    [InlineData(12, "+12")]
    public void The_trophy_change_text_has_its_sign(int delta, string text) => Assert.Equal(text, UIPlayerItemResult.ChangeText(delta));

    [Fact]
    public void A_robot_opponent_says_it_cannot_play_again_four_seconds_after_the_screen_shows()
    {
        using var road = new Road();
        road.Room(opponentPid: 123449, robot: true);
        UIGameModeResultWindow result = ShowResult(road);
        // At 0.05 s a frame, 71 frames since the screen was shown make 3.55 s, and the 15 below
        // bring it to 4.3 s, so the four seconds fall between the two checks.
        road.Frames(70);
        Assert.False(result.transOpponentSpeech!.GameObject.ActiveSelf);
        Assert.True(result.btnMatch!.GameObject.ActiveSelf);
        road.Frames(15);
        Assert.Equal(UIGameModeResultWindow.LeaveRoomText, result.textOpponentSpeech!.Text);
        Assert.False(result.btnMatch.GameObject.ActiveSelf);
    }

    [Fact]
    public void Wishes_of_the_opponent_show_in_the_bubble_and_leaving_hides_the_rematch()
    {
        using var road = new Road();
        road.Room();
        UIGameModeResultWindow result = ShowResult(road);
        road.Notify(MsgId.MSG_WANT_REMATCH);
        Assert.Equal(UIGameModeResultWindow.WantRematchText, result.textOpponentSpeech!.Text);
        // A wish to play again leaves the button in place, while leaving takes it away and
        // replaces the bubble's text.
        Assert.True(result.btnMatch!.GameObject.ActiveSelf);
        road.Notify(MsgId.MSG_OPPONENT_LEAVE_ROOM);
        Assert.Equal(UIGameModeResultWindow.LeaveRoomText, result.textOpponentSpeech.Text);
        Assert.False(result.btnMatch.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The fee of the first cup is 50: the exact amount is enough and one coin less is not.
    /// </summary>
    [Theory]
    [InlineData("coins equal to the fee: the rematch request", 50, true)]
    [InlineData("short of coins: no request", 49, false)]
    public void Rematch(string @case, int gold, bool sent)
    {
        using var road = new Road(gold);
        road.Room();
        UIGameModeResultWindow result = ShowResult(road);
        result.btnMatch!.OnClick.Invoke();
        Assert.True(sent == road.Calls.Contains("rematch"), @case);
    }

    [Fact]
    public void A_mismatching_result_asks_once_and_its_button_leads_out_of_the_room()
    {
        using var road = new Road();
        road.Room();
        // Set before the screen is shown, because the question is raised while it fills.
        road.Session.GameResultNotMatch = true;
        UIGameModeResultWindow result = ShowResult(road);
        UIMessageBox box = PopupMan.Current!;
        Assert.Equal(UIGameModeResultWindow.MismatchText, box.Message);
        Assert.False(result.playerSelf!.trophyChangeText!.GameObject.ActiveSelf);
        // The box takes its answer after its opening transition, so the test waits for that.
        Assert.True(road.Until(() => box.WinPopupState == EWinPopupState.Opened));
        box.OnClickOk();
        Assert.True(road.Until(() => road.Calls.Contains("leave"), 100), "never left the room");
        // The request to leave is only recorded here and gets no reply, so the client must have
        // dropped the room by itself.
        Assert.Null(road.Session.Room);
        Assert.True(road.Until(() => result.IsDestroyed));
        Assert.True(road.Windows.IsShown(EWindowID.EWindowMain));
    }

    /// <summary>
    /// Listens in on the notification gate and notes the ids of the notifications it asked for, in
    /// the order they arrive.
    /// </summary>
    private sealed class NoteWatcher : MVC.entrance.gate.ViewMediator
    {
        private readonly List<uint> _seen;
        private readonly uint[] _ids;

        /// <summary>
        /// The fields are set after the base constructor has run, so the list of ids can be read
        /// only from a finished object. 900 is the watcher's own mediator id, by which the test
        /// removes it again.
        /// </summary>
        public NoteWatcher(List<uint> seen, params uint[] ids)
            : base(900, null)
        {
            _seen = seen;
            _ids = ids;
        }

        public override List<uint> ListReferNotification() => _ids.ToList();

        public override void HandleNotification(MVC.interfaces.INotification notification) => _seen.Add(notification.notifyId);
    }
}


/// <summary>The in-match settings popup and its forfeit question.</summary>
public class InMatchSettingsTests
{
    /// <summary>
    /// Hands over a running rig that the caller has to dispose. The start-up's box is closed first,
    /// because the tests take PopupMan.Current to be the forfeit question.
    /// </summary>
    private static (MatchRig Rig, UIPopupGameSettingWindow Window) Open()
    {
        var rig = new MatchRig(0.05);
        App.UIWindowManager!.CloseWindow(EWindowID.EWindowMessageBox);
        Assert.True(rig.Game.PumpUntil(() => PopupMan.Current == null, TimeSpan.FromSeconds(10)));
        var window = (UIPopupGameSettingWindow)App.UIWindowManager.ShowWindow(EWindowID.EWindowPopupGameSetting)!;
        Assert.True(rig.Game.PumpUntil(() => window.WinPopupState == EWinPopupState.Opened, TimeSpan.FromSeconds(10)));
        return (rig, window);
    }

    /// <summary>
    /// The buttons are the reverse of what their results suggest: Cancel is FORFEIT and gives the
    /// match up, OK is BACK and plays on.
    /// </summary>
    [Theory]
    [InlineData("FORFEIT gives the match up", EDialogResult.Cancel, true)]
    [InlineData("BACK plays on", EDialogResult.OK, false)]
    public void The_forfeit_button_closes_the_settings_and_then_asks(string @case, EDialogResult answer, bool givesUp)
    {
        (MatchRig rig, UIPopupGameSettingWindow window) = Open();
        using (rig)
        {
            var shown = new List<string>();
            // Kept in a variable so that the same delegate can be taken off the log's event
            // afterwards.
            LogCallback watch = (text, _, _) =>
            {
                if (text.StartsWith("window show:", StringComparison.Ordinal))
                {
                    shown.Add(text);
                }
            };
            // Attached before the click, so no window shown from then on is missed.
            Log.MessageReceived += watch;
            window.btnGiveUp!.OnClick.Invoke();
            // The question waits for the settings to have closed.
            Assert.Null(PopupMan.Current);
            Assert.True(rig.Game.PumpUntil(() => window.IsDestroyed && PopupMan.Current is { WinPopupState: EWinPopupState.Opened }, TimeSpan.FromSeconds(10)));
            UIMessageBox box = PopupMan.Current!;
            Assert.Equal((PopupMan.ForfeitTitle, PopupMan.ForfeitText), (box.Title, box.Message));
            if (answer == EDialogResult.Cancel)
            {
                box.OnClickCancel();
            }
            else
            {
                box.OnClickOk();
            }
            // The answer is acted on once the box has closed.
            Assert.True(rig.Game.PumpUntil(() => PopupMan.Current == null, TimeSpan.FromSeconds(10)));
            Log.MessageReceived -= watch;
            // FORFEIT puts up the busy indicator while the give-up request is out.
            Assert.True(givesUp == shown.Contains("window show: " + EWindowID.EWindowLoadingProgressIndicator), @case + ": " + string.Join(", ", shown));
            Assert.False(App.UIWindowManager!.IsShown(EWindowID.EWindowPopupGameSetting));
        }
    }

    [Fact]
    public void The_back_key_only_closes_the_settings()
    {
        (MatchRig rig, UIPopupGameSettingWindow window) = Open();
        using (rig)
        {
            // True means that the popup took the back key, so nothing behind it should act on it.
            Assert.True(window.HideBack());
            Assert.True(rig.Game.PumpUntil(() => window.IsDestroyed, TimeSpan.FromSeconds(10)));
            // A few frames more, so that a question or an indicator arriving late after the close
            // would still be caught.
            rig.Game.Host.RunFrames(5);
            Assert.Null(PopupMan.Current);
            Assert.False(App.UIWindowManager!.IsShown(EWindowID.EWindowLoadingProgressIndicator));
        }
    }
}
