/*
 * Checks GameMgr, the client's session state machine, by feeding it server messages and reading
 * back what it did. A SessionRig builds the session, pushes messages or events into it, and
 * records notifications in Notes and outgoing calls in Calls, so the tests can compare both
 * content and order. State, room id and start parameters are partly written straight into the
 * session, which lets a test begin in the middle of a game without playing up to it. The cases go
 * from login and matching through game start, game end and result upload to leaving the room.
 * Tests that clear Notes or Calls halfway do so to judge the later step by itself.
 */
using EventKit;

namespace Tennis.Tests.netplay;

public class GameMgrTests
{
    /// <summary>
    /// An errno of 0 means accepted, but two others move the state as well: 201 on a match answer
    /// still leads to Matching, and 203 on a cancel answer still returns to Login and posts
    /// MSG_CANCEL_MATCH. Other errnos, such as 5, 7, 9 and 3 here, leave the state as it was and
    /// post nothing. PResultNotMatch goes to Login even with errno 4.
    /// </summary>
    public static IEnumerable<object[]> Transitions() => new[]
    {
        // name, state before, message type, errno, state after, notifications
        new object[] { "login accepted", EGameState.WaitForLoginResponse, MessageType.SLogin, 0u, EGameState.Login, new[] { MsgId.MSG_LOGIN } },
        new object[] { "login refused", EGameState.WaitForLoginResponse, MessageType.SLogin, 5u, EGameState.WaitForLoginResponse, Array.Empty<uint>() },
        new object[] { "match accepted", EGameState.Login, MessageType.SMatch, 0u, EGameState.Matching, Array.Empty<uint>() },
        new object[] { "match already queued", EGameState.Login, MessageType.SMatch, 201u, EGameState.Matching, Array.Empty<uint>() },
        new object[] { "match refused", EGameState.Login, MessageType.SMatch, 7u, EGameState.Login, Array.Empty<uint>() },
        new object[] { "cancel accepted", EGameState.Matching, MessageType.SCancelMatch, 0u, EGameState.Login, new[] { MsgId.MSG_CANCEL_MATCH } },
        new object[] { "cancel of nothing queued", EGameState.Matching, MessageType.SCancelMatch, 203u, EGameState.Login, new[] { MsgId.MSG_CANCEL_MATCH } },
        new object[] { "cancel refused", EGameState.Matching, MessageType.SCancelMatch, 9u, EGameState.Matching, Array.Empty<uint>() },
        new object[] { "game start from the lobby", EGameState.Login, MessageType.PGameStart, 0u, EGameState.InMatch, new[] { MsgId.MSG_ROOM_PICKED } },
        new object[] { "game start refused", EGameState.Matching, MessageType.PGameStart, 3u, EGameState.Matching, Array.Empty<uint>() },
        new object[] { "game end", EGameState.InMatch, MessageType.PGameEnd, 0u, EGameState.Login, Array.Empty<uint>() },
        new object[] { "result mismatch whatever its errno", EGameState.InMatch, MessageType.PResultNotMatch, 4u, EGameState.Login, Array.Empty<uint>() },
        new object[] { "rematch invite", EGameState.Login, MessageType.PReMatchInvite, 0u, EGameState.Login, new[] { MsgId.MSG_WANT_REMATCH } },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Session_state_follows_the_server_messages(string name, EGameState before, MessageType type, uint errno, EGameState after, uint[] notes)
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        // The state is written directly, so a row needs no earlier messages. There is therefore no
        // room behind the InMatch rows, and they cover the state change alone.
        s.m_GameState = before;
        // A login and a game start need a filled payload to be handled; the other types work here
        // as bare messages. The errno is set after the switch so that it applies to the prepared
        // messages too.
        Message msg = type switch
        {
            MessageType.SLogin => SessionRig.Login(100),
            MessageType.PGameStart => SessionRig.GameStart(7, 42, false, 100, 200),
            _ => new Message { MessageType = type },
        };
        msg.Errno = errno;
        rig.Push(msg);
        Assert.Equal(after, s.GameState);
        // MSG_GAME_END is filtered out, so the rows say nothing about it; the result mismatch test
        // below counts it instead.
        Assert.Equal(notes, rig.Notes.Where(n => n != MsgId.MSG_GAME_END).ToArray());
        // The name only labels the row in the test output; this assertion keeps the parameter in
        // use, as in the other theories.
        Assert.NotNull(name);
    }

    [Theory]
    [InlineData("over the running room", false, 7u)]
    [InlineData("after the room has exited", true, 8u)]
    public void A_second_game_start_takes_over_only_a_room_that_is_no_longer_played(string name, bool exitFirst, uint roomAfter)
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        rig.Push(SessionRig.GameStart(7, 42, false, 100, 200));
        MatchRoom first = s.Room!;
        if (exitFirst)
        {
            // ExitGame ends play without LeaveRoom being called, so the next game start meets a
            // session whose old room was not explicitly left.
            s.ExitGame();
        }
        rig.Push(SessionRig.GameStart(8, 43, false, 100, 200));
        Assert.Equal(roomAfter, s.RoomId);
        Assert.Equal(roomAfter, s.Room!.RoomId);
        // While room 7 is being played, the start for room 8 is ignored and the very same room
        // object stays. After the exit a new object takes its place. The state is InMatch either
        // way, so the identity and the ids are what tell the cases apart.
        Assert.Equal(exitFirst, !ReferenceEquals(first, s.Room));
        Assert.Equal(EGameState.InMatch, s.GameState);
        Assert.NotNull(name);
    }

    [Fact]
    public void The_first_frame_leaves_NotLogin_whether_or_not_a_login_was_sent()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        Assert.False(s.HasLogin);
        // One Update is enough to reach WaitForLoginResponse, and HasLogin turns true with it
        // although no login answer was pushed. The second Update must not move the state again.
        s.Update();
        Assert.Equal(EGameState.WaitForLoginResponse, s.GameState);
        Assert.True(s.HasLogin);
        s.Update();
        Assert.Equal(EGameState.WaitForLoginResponse, s.GameState);
    }

    [Fact]
    public void Login_keeps_the_identity_and_a_reconnect_login_keeps_it_unchanged()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100, "first"));
        Assert.Equal((100u, "first", "127.0.0.9", 9011u, 9012u), (s.PlayerId, s.Token, s.RendezvousIp, s.RendezvousPort, s.LockstepLogPort));
        rig.Push(SessionRig.GameStart(7, 42, false, 100, 200));
        rig.Notes.Clear();
        // With room 7 running, a second login counts as a reconnect: the new token is dropped, the
        // state stays InMatch and the room handles it without a notification.
        rig.Push(SessionRig.Login(100, "second", status: 2));
        Assert.Equal((EGameState.InMatch, "first"), (s.GameState, s.Token));
        // The room took the relogin: the own side is back.
        Assert.False(s.Room!.SelfOffline);
        Assert.Empty(rig.Notes);
    }

    [Fact]
    public void A_reconnect_login_without_a_room_posts_the_relogin_notice()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100, "first"));
        // A room id without a room object is enough to make the next login a reconnect. As no room
        // can take it, the session posts MSG_RELOGIN itself, and the first token still stays.
        s.m_RoomId = 9;
        rig.Notes.Clear();
        rig.Push(SessionRig.Login(100, "second"));
        Assert.Equal(new[] { MsgId.MSG_RELOGIN }, rig.Notes);
        Assert.Equal("first", s.Token);
    }

    [Fact]
    public void Game_start_seeds_first_clears_the_old_room_and_spends_the_fee_again_on_a_rematch()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        s.TryMatch(2, 150);
        rig.Push(SessionRig.GameStart(7, 42, false, 100, 200));
        // A second generator with the same seed 42 predicts the draw. The two agree only if the
        // session seeds before drawing and takes the first serve as its first draw; a non-zero
        // draw gives the serve to 200, zero to 100.
        int expectedDraw = new RandomMgr(42).Next(2, true);
        Assert.Equal(expectedDraw != 0 ? 200u : 100u, s.FirstServeId);
        // The fee of 150 is taken from 1000 at game start. The rematch has no TryMatch of its own,
        // so the remembered fee is charged again: 850 - 150 = 700.
        Assert.Equal(850, rig.Player.PlayerInfo!.Gold);
        MatchRoom first = s.Room!;
        // Cleared so that the positions looked up below belong to the second start alone.
        rig.Calls.Clear();
        rig.Push(new Message { MessageType = MessageType.PGameEnd });
        rig.Push(SessionRig.GameStart(8, 43, false, 100, 200));
        Assert.NotSame(first, s.Room);
        Assert.True(s.IsRematch);
        Assert.Equal(700, rig.Player.PlayerInfo.Gold);
        // The order counts: seed for the new game, then take the old room off PomeloMsg, then
        // register the new one. Registering before removing would leave both rooms listening for a
        // while.
        int seed = rig.Calls.IndexOf("seed 43"), unregister = rig.Calls.IndexOf("unregister PomeloMsg"), register = rig.Calls.IndexOf("register PomeloMsg");
        Assert.True(seed < unregister && unregister < register, string.Join(" | ", rig.Calls));
        Assert.DoesNotContain(first, rig.Listeners[EventId.PomeloMsg].OfType<MatchRoom>());
        Assert.Equal(8u, s.RoomId);
    }

    [Fact]
    public void Try_match_announces_the_search_and_marks_a_tutorial_player()
    {
        var rig = new SessionRig(guideStep: 0);
        GameMgr s = rig.Session();
        s.TryMatch(1, 50);
        Assert.Equal(new[] { MsgId.MSG_BEGIN_MATCH }, rig.Notes);
        Assert.True(rig.Player.FTEMatching);
        // The tutorial step is reported before the match request goes out. Filtering by prefix
        // keeps unrelated calls from disturbing the comparison.
        Assert.Equal(new[] { "step USER_STEP_FTE_MATCH", "match 1" }, rig.Calls.Where(c => c.StartsWith("step") || c.StartsWith("match")).ToArray());
        Assert.Equal(100u, s.SelfInfo!.pid);
        Assert.False(s.IsRematch);
    }

    /// <summary>
    /// The limit is inclusive: a balance of 1000 covers a fee of 1000, and 999 does not. In the
    /// refused case neither the request nor MSG_BEGIN_MATCH goes out.
    /// </summary>
    [Theory]
    [InlineData("a fee the balance covers", 1000, true)]
    [InlineData("a fee above the balance", 999, false)]
    public void Try_match_asks_the_server_only_for_a_fee_the_player_can_pay(string name, int gold, bool matches)
    {
        Assert.NotEmpty(name);
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Player.PlayerInfo!.Gold = gold;
        s.TryMatch(2, 1000);
        Assert.Equal(matches, rig.Calls.Contains("match 2"));
        Assert.Equal(matches ? new[] { MsgId.MSG_BEGIN_MATCH } : Array.Empty<uint>(), rig.Notes);
        // Asking for a match does not touch the balance; the fee is taken when the game starts.
        Assert.Equal(gold, rig.Player.PlayerInfo.Gold);
    }

    /// <summary>
    /// The upload text holds the log port from the login (9012), the token, the room id and the
    /// result mismatch flag. The last three rows each change one condition from the first, and each
    /// is enough to stop the upload.
    /// </summary>
    public static IEnumerable<object[]> Uploads() => new[]
    {
        new object[] { "game against a person", false, true, true, "upload 9012 tok 7 False" },
        new object[] { "robot game", true, true, true, "" },
        new object[] { "server connection down", false, false, true, "" },
        new object[] { "rendezvous never answered", false, true, false, "" },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void The_match_log_goes_up_under_the_ended_game_and_only_for_a_played_game_against_a_person(string name, bool robot, bool connected, bool played, string upload)
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        rig.Push(robot ? SessionRig.GameStart(7, 42, true, 100) : SessionRig.GameStart(7, 42, false, 100, 200));
        if (played)
        {
            // No rendezvous runs in this test, so the start parameters are supplied by hand;
            // MatchAnimPlayed then makes the game count as played.
            s.Room!.m_StartGamePara = new RoomStartPara(false, 100, 200, "127.0.0.1", 1, 16, 0, false);
            rig.Deliver(EventId.MatchAnimPlayed);
        }
        // The connection state changes only now, after login and game start, so it is the state at
        // the game's end that decides.
        rig.Connected = connected;
        rig.Push(new Message { MessageType = MessageType.PGameEnd, PGameEnd = new PGameEnd { RoomId = 7 } });
        // SingleOrDefault throws on a second match, so this also rules out a double upload.
        Assert.Equal(upload, rig.Calls.SingleOrDefault(c => c.StartsWith("upload")) ?? "");
        // The room id is already 0 here while the upload carried 7, so the id has to be used
        // before the room is cleared.
        Assert.Equal((EGameState.Login, 0u), (s.GameState, s.RoomId));
        Assert.Contains("heartbeat normal", rig.Calls);
        Assert.NotNull(name);
    }

    [Fact]
    public void A_result_mismatch_exits_once_and_the_later_game_end_uploads_the_states_under_the_game_room()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        rig.Push(SessionRig.GameStart(7, 42, false, 100, 200));
        s.Room!.m_StartGamePara = new RoomStartPara(false, 100, 200, "127.0.0.1", 1, 16, 0, false);
        rig.Deliver(EventId.MatchAnimPlayed);
        rig.Push(new Message { MessageType = MessageType.PResultNotMatch });
        Assert.True(s.GameResultNotMatch);
        // The mismatch message sets the flag and exits but uploads nothing; the upload waits for
        // the PGameEnd that names room 7, and then carries True.
        Assert.DoesNotContain(rig.Calls, c => c.StartsWith("upload"));
        rig.Push(new Message { MessageType = MessageType.PGameEnd, PGameEnd = new PGameEnd { RoomId = 7 } });
        Assert.Equal("upload 9012 tok 7 True", rig.Calls.Single(c => c.StartsWith("upload")));
        // Both messages lead to an exit, yet the drivers are stopped once and MSG_GAME_END is
        // posted once, so the second exit must find the work already done.
        Assert.Single(rig.Calls, "stop drivers");
        Assert.Single(rig.Notes, MsgId.MSG_GAME_END);
    }

    [Fact]
    public void Without_a_room_closing_still_returns_to_Login()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        s.m_GameState = EGameState.InMatch;
        s.m_RoomId = 4;
        // With only an id and a state set and no room object, there is no result to check, but
        // both fields must still be reset or the session would stay InMatch.
        s.CheckResultAndClearRoom();
        Assert.Equal((EGameState.Login, 0u), (s.GameState, s.RoomId));
    }

    [Theory]
    [InlineData("matching", EGameState.Matching, new[] { "cancel", "quit in 2 s" })]
    [InlineData("in the lobby", EGameState.Login, new[] { "quit in 2 s" })]
    public void Exit_app_cancels_a_pending_match_before_the_quit(string name, EGameState state, string[] calls)
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        s.m_GameState = state;
        rig.Calls.Clear();
        s.ExitApp();
        // The whole list is compared, so the cancel must come before the quit and nothing else may
        // be called. In the lobby there is no match to cancel.
        Assert.Equal(calls, rig.Calls);
        Assert.NotNull(name);
    }

    [Fact]
    public void A_local_room_closes_at_once_at_match_end_and_sends_its_scores()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        s.InitLocalInfo(1);
        // A local room starts without any server message: the opponent gets id 101 and the address
        // fields hold placeholders. The session state stays Login throughout.
        Assert.Equal(new RoomStartPara(true, 100, 101, "0,0,0,0", 0, 10, 0, false), Assert.Single(rig.Started));
        Assert.Equal(EGameState.Login, s.GameState);
        s.EndMatch(new Dictionary<uint, int> { [100] = 1, [101] = 0 });
        // The opponent's score is sent under id 0 instead of its local id 101, while the player's
        // own id 100 is kept.
        Assert.Contains("finish 100:1,0:0", rig.Calls);
        Assert.Contains("show EWindowGameResult", rig.Calls);
        Assert.DoesNotContain(rig.Calls, c => c.StartsWith("upload"));
    }

    // One result map is kept and refilled at every match's end: it holds that end's sets alone, as they were handed
    // over (the referee's own map is reset for the next match), and handing it back in keeps it.
    [Fact]
    public void The_last_match_result_holds_the_last_ends_sets_alone_as_handed_over()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        var first = new Dictionary<uint, int> { [100] = 2, [101] = 1 };
        s.EndMatch(first);
        // The second map swaps player 101 for 102, so an entry left over from the first end would
        // show up. Both maps are changed after the calls to prove that the session keeps its own
        // copy.
        var second = new Dictionary<uint, int> { [100] = 0, [102] = 2 };
        s.EndMatch(second);
        first.Clear();
        second[102] = 0;
        var expected = new Dictionary<uint, int> { [100] = 0, [102] = 2 };
        Assert.Equal(expected, s.LastMatchResult);
        // Source and target are the same map here; a refill that cleared the target first would
        // wipe the sets it was about to copy.
        s.EndMatch(s.LastMatchResult!);
        Assert.Equal(expected, s.LastMatchResult);
    }

    [Fact]
    public void Player_change_rewards_go_to_the_profile_in_order()
    {
        var rig = new SessionRig();
        // The session is not used directly, but it has to exist to receive the pushed message.
        rig.Session();
        var change = new PPlayerChange();
        change.Rewards.Add(new Reward { Type = 0, Amount = 30 });
        change.Rewards.Add(new Reward { Type = 4, Amount = 12 });
        rig.Push(new Message { MessageType = MessageType.PPlayrChange, PPlayerChange = change });
        // Type 0 adds to the gold, 1000 + 30 = 1030, and type 4 to the trophies, 0 + 12.
        Assert.Equal((1030, 12), (rig.Player.PlayerInfo!.Gold, rig.Player.PlayerInfo.Trophies));
    }

    [Fact]
    public void Leaving_the_room_drops_it_and_its_registrations()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        rig.Push(SessionRig.GameStart(7, 42, false, 100, 200));
        rig.Push(new Message { MessageType = MessageType.PGameEnd });
        s.LeaveRoom();
        Assert.Null(s.Room);
        Assert.Equal(new[] { "leave" }, rig.Calls.Where(c => c == "leave").ToArray());
        // The leave notice has to be the last one posted, after those of the game's end.
        Assert.Equal(MsgId.MSG_LEAVE_ROOM, rig.Notes[^1]);
        Assert.DoesNotContain(rig.Listeners[EventId.PomeloMsg], l => l is MatchRoom);
    }
}
