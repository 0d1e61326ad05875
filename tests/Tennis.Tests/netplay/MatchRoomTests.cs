/*
 * Checks the match room from game start to exit by driving a GameMgr session against a SessionRig
 * that captures outgoing datagrams, notes and window calls. Most tests build a session through
 * Online or Punching, then push server messages, deliver events, enqueue datagrams or step frames,
 * and assert on the room state and on what the rig recorded. An online room goes through
 * Rendezvousing, RendezvousingWait, P2PConnecting, StartingMatch, PreparingMatch and InMatch, and
 * ends its match in WaitingForReward. Time has two sources: room.Update(Frame) feeds the send and
 * wait timers, while rig.Now feeds the offline countdowns. Setup order matters, because login
 * comes before a game start and the recorded lists grow until a test clears them.
 */
using System.Net;
using System.Text;
using EventKit;
using Google.Protobuf;

namespace Tennis.Tests.netplay;

public class MatchRoomTests
{
    /// <summary>
    /// One sixteenth of a second, which a float holds exactly, so sums of frames carry no rounding
    /// error: 16 frames are exactly 1 s. One frame is below the 0.1 s send interval and two frames
    /// (0.125 s) are past it, which is why so many counts below come in pairs.
    /// </summary>
    private const float Frame = 0.0625f;
    /// <summary>
    /// The opponent's two endpoints have different ports, 5001 and 6001, so a test can tell by port
    /// alone which one a datagram went to.
    /// </summary>
    private static readonly IPEndPoint OppPublic = new(IPAddress.Parse("203.0.113.7"), 5001);
    private static readonly IPEndPoint OppPrivate = new(IPAddress.Parse("192.168.1.20"), 6001);

    /// <summary>A logged-in session whose online game against pid 200 has just started.</summary>
    private static (SessionRig Rig, GameMgr Session, MatchRoom Room) Online(bool rematch = false)
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        // Has to be set before the game start is pushed, because a rematch room already acts
        // differently while it is being started.
        s.m_bIsRematch = rematch;
        rig.Push(SessionRig.GameStart(7, 42, false, 100, 200));
        return (rig, s, s.Room!);
    }

    /// <summary>
    /// The server's rendezvous answer lists both players, own pid 100 first and opponent 200
    /// second, so the room has to pick the opponent's entry by pid and not by position.
    /// </summary>
    private static Message Answer() => new()
    {
        MessageType = MessageType.SRendezvous,
        SRendezvous = new SRendezvous
        {
            Peers =
            {
                new Peer { Pid = 100, Ip = "198.51.100.1", Port = 4000, LocalIp = "10.0.0.5", LocalPort = 40000 },
                new Peer { Pid = 200, Ip = OppPublic.Address.ToString(), Port = (uint)OppPublic.Port, LocalIp = OppPrivate.Address.ToString(), LocalPort = (uint)OppPrivate.Port },
            },
        },
    };

    /// <summary>
    /// Steps the room in separate small updates rather than one long one, so work done once per
    /// frame or once per interval happens as many times as it would in play.
    /// </summary>
    private static void Frames(MatchRoom room, int n)
    {
        for (int i = 0; i < n; i++)
        {
            room.Update(Frame);
        }
    }

    /// <summary>
    /// Brings an online room to P2PConnecting. The two frames get the rendezvous datagram sent, the
    /// answer then starts the punching, and clearing Sent leaves only punching datagrams for the
    /// test to count.
    /// </summary>
    private static (MatchRoom Room, SessionRig Rig) Punching()
    {
        (SessionRig rig, _, MatchRoom room) = Online();
        Frames(room, 2);
        rig.Push(Answer());
        rig.Socket.Sent.Clear();
        return (room, rig);
    }

    [Fact]
    public void The_rendezvous_datagram_is_the_envelope_with_token_local_ip_and_port()
    {
        (SessionRig rig, _, MatchRoom room) = Online();
        Assert.Equal(ERoomState.Rendezvousing, room.RoomState);
        Assert.Contains(MsgId.MSG_ROOM_PICKED, rig.Notes);
        // The first frame reaches 0.0625 s and sends nothing; the second reaches 0.125 s and sends
        // the single datagram, after which the room waits for the answer.
        room.Update(Frame);
        Assert.Empty(rig.Socket.Sent);
        room.Update(Frame);
        (string host, int port, _) = Assert.Single(rig.Socket.Sent);
        Assert.Equal(("127.0.0.9", 9011), (host, port));
        // The socket record above proves the destination and that one datagram went out; the
        // content is checked by parsing the bytes the room keeps in m_RendezvousData.
        Message sent = Message.Parser.ParseFrom(room.m_RendezvousData);
        Assert.Equal(new Message
        {
            MessageType = MessageType.CRendezvous,
            CRendezvous = new CRendezvous { Token = "tok", LocalIp = "10.0.0.5", LocalPort = 40000 },
        }, sent);
        Assert.Equal(ERoomState.RendezvousingWait, room.RoomState);
    }

    [Theory]
    [InlineData("answer in time", 10, true)]
    [InlineData("no answer within 1 s", 17, false)]
    public void The_datagram_is_repeated_while_waiting_and_the_one_second_limit_stays(string name, int waitFrames, bool answered)
    {
        (SessionRig rig, GameMgr s, MatchRoom room) = Online();
        // The first two frames send the first datagram and start the wait. Ten more frames are
        // 0.625 s, inside the 1 s limit; seventeen are 1.0625 s, one frame past it.
        Frames(room, 2);
        Frames(room, waitFrames);
        if (answered)
        {
            Assert.True(rig.Socket.Sent.Count > 1, "repeated every 0.1 s");
            Assert.All(rig.Socket.Sent, d => Assert.Equal(("127.0.0.9", 9011), (d.Host, d.Port)));
            rig.Push(Answer());
            Assert.Equal(ERoomState.P2PConnecting, room.RoomState);
            Assert.Equal(EGameState.InMatch, s.GameState);
        }
        else
        {
            // A failed rendezvous returns the session to Login and the main window. It is not
            // treated as a lost connection, so there is no disconnect popup, and nothing is
            // uploaded.
            Assert.True(room.IsRendezvousingFail);
            Assert.Equal(EGameState.Login, s.GameState);
            Assert.Contains("close EWindowGameMatch", rig.Calls);
            Assert.Contains("popup main", rig.Calls);
            Assert.DoesNotContain("popup disconnect", rig.Calls);
            Assert.DoesNotContain(rig.Calls, c => c.StartsWith("upload"));
        }
        // The name only labels the case in the test results; asserting on it gives the parameter a
        // use. The other theories here do the same.
        Assert.NotNull(name);
    }

    [Fact]
    public void Timers_stand_still_while_the_server_connection_is_down()
    {
        (SessionRig rig, _, MatchRoom room) = Online();
        // Forty frames are 2.5 s, well past both the first send and the 1 s limit, so an unchanged
        // state with nothing sent shows that neither timer ran.
        rig.Connected = false;
        Frames(room, 40);
        Assert.Empty(rig.Socket.Sent);
        Assert.Equal(ERoomState.Rendezvousing, room.RoomState);
    }

    [Fact]
    public void The_answer_stores_both_endpoints_and_a_late_one_is_ignored()
    {
        (MatchRoom room, SessionRig rig) = Punching();
        Assert.Equal(ERoomState.P2PConnecting, room.RoomState);
        Assert.Contains(MsgId.MSG_OPPONENT_PICKED, rig.Notes);
        Assert.Equal((OppPublic.Address.ToString(), (uint)OppPublic.Port, OppPrivate.Address.ToString(), (uint)OppPrivate.Port),
            (room.OpponentInfo!.publicIP, room.OpponentInfo.publicPort, room.OpponentInfo.privateIP, room.OpponentInfo.privatePort));
        // Reporting that no direct path was found moves the room on to StartingMatch. The second
        // answer then arrives too late, and if it were taken it would put the room back into
        // P2PConnecting.
        room.OnTryP2PResult(false, false);
        rig.Push(Answer());
        Assert.Equal(ERoomState.StartingMatch, room.RoomState);
    }

    [Fact]
    public void Punching_sends_one_round_each_tenth_of_a_second_and_falls_back_to_the_relay_after_21()
    {
        (MatchRoom room, SessionRig rig) = Punching();
        // Frame 1 sends nothing. By frame 3 one round has gone out, a syn to each of the two
        // endpoints. By frame 42 there are 21 rounds, or 42 datagrams. The interval timer drops
        // its surplus after each round: if it carried the extra 0.025 s over, 2.625 s would
        // already hold 26 rounds.
        room.Update(Frame);
        Assert.Empty(rig.Socket.Sent);
        // 62.5 ms frames: a round on every second frame, so 21 rounds span 2.6 s rather than 21 frames.
        Frames(room, 2);
        Assert.Equal(2, rig.Socket.Sent.Count);
        Frames(room, 39);
        Assert.Equal(42, rig.Socket.Sent.Count);
        for (int i = 0; i < 42; i += 2)
        {
            Assert.Equal(("syn", OppPublic.Port), (rig.Socket.Sent[i].Text, rig.Socket.Sent[i].Port));
            Assert.Equal(("syn", OppPrivate.Port), (rig.Socket.Sent[i + 1].Text, rig.Socket.Sent[i + 1].Port));
        }
        // The 21st round does not end the punching by itself. The room waits one more interval,
        // frames 43 and 44, and then falls back without sending a 22nd round.
        Assert.Equal(ERoomState.P2PConnecting, room.RoomState);
        Frames(room, 2);
        Assert.Equal(ERoomState.StartingMatch, room.RoomState);
        // The endpoint list is replaced by the shared empty array because value equality would
        // compare two lists by reference, not by content. The real list is checked separately by
        // its ports.
        Assert.Equal(new RoomStartPara(false, 100, 200, "127.0.0.9", 9011, 16, 0, false), room.StartGamePara! with { knownEndpoints = Array.Empty<UdpSocket.UdpEndpoint>() });
        // The opponent may still come direct while this side goes through the relay: all three endpoints are known.
        Assert.Equal(new[] { OppPublic.Port, OppPrivate.Port, 9011 }, room.StartGamePara!.knownEndpoints.Select(e => e.Port).ToArray());
        // A relay start moves on at once.
        room.Update(Frame);
        Assert.Equal(ERoomState.PreparingMatch, room.RoomState);
        Assert.Equal(42, rig.Socket.Sent.Count);
    }

    /// <summary>
    /// Columns are the name, the sender, the text, whether the direct path opens and whether it is
    /// the public one. The first stranger shares the opponent's public address and differs only in
    /// port (5002 instead of 5001), so matching on the address alone would fail this case.
    /// </summary>
    public static IEnumerable<object[]> Acks() => new[]
    {
        new object[] { "ack from the public endpoint", OppPublic, "ack", true, true },
        new object[] { "ack from the private endpoint", OppPrivate, "ack", true, false },
        new object[] { "ack from a stranger", new IPEndPoint(IPAddress.Parse("203.0.113.7"), 5002), "ack", false, false },
        new object[] { "syn from a stranger", new IPEndPoint(IPAddress.Parse("198.18.0.1"), 7000), "syn", false, false },
    };

    [Fact]
    public void While_punching_the_room_takes_only_the_punching_words_and_leaves_the_rest_to_the_link()
    {
        (MatchRoom room, SessionRig rig) = Punching();
        // Neither array is a punching word. One is queued before the ack and one after it, which
        // shows both that the room passes on what it does not understand and that it stops reading
        // the socket once the ack has settled the result.
        byte[] package = { 0x08, 0x01, 0x10, 0x02 };
        byte[] later = { 0x08, 0x03 };
        rig.Socket.Incoming.Enqueue((package, OppPublic));
        rig.Socket.Incoming.Enqueue((Encoding.ASCII.GetBytes("ack"), OppPublic));
        rig.Socket.Incoming.Enqueue((later, OppPublic));
        Frames(room, 2);
        Assert.Equal(ERoomState.StartingMatch, room.RoomState);
        // The opponent's first package went to the link; what came after the result is the link's to read.
        Assert.Equal(package, Assert.Single(rig.HandedToLink).Data);
        Assert.Equal(later, Assert.Single(rig.Socket.Incoming).Data);
    }

    [Theory]
    [MemberData(nameof(Acks))]
    public void Only_an_ack_from_an_opponent_endpoint_opens_the_direct_path(string name, IPEndPoint from, string text, bool direct, bool isPublic)
    {
        (MatchRoom room, SessionRig rig) = Punching();
        // An empty datagram comes first from the same sender: it must not count as an ack, nor
        // keep the datagram behind it from being read.
        rig.Socket.Incoming.Enqueue((Array.Empty<byte>(), from));
        rig.Socket.Incoming.Enqueue((Encoding.ASCII.GetBytes(text), from));
        Frames(room, 2);
        if (text == "syn")
        {
            // A syn is answered with an ack to the port it came from, even when the sender is
            // unknown, but it does not open the direct path; the state below stays P2PConnecting.
            Assert.Contains(("ack", from.Port), rig.Socket.Sent.Select(s => (s.Text, s.Port)));
        }
        Assert.Equal(direct ? ERoomState.StartingMatch : ERoomState.P2PConnecting, room.RoomState);
        if (direct)
        {
            Assert.Equal((true, isPublic), (room.P2PAvailable, room.P2PPublic));
            // The match connects to the endpoint the ack came from, so an ack from the private
            // endpoint selects the private address and port.
            IPEndPoint to = isPublic ? OppPublic : OppPrivate;
            Assert.Equal((to.Address.ToString(), to.Port), (room.StartGamePara!.ip, room.StartGamePara.connectPort));
        }
        Assert.NotNull(name);
    }

    [Fact]
    public void After_a_direct_result_ack_goes_to_both_endpoints_every_frame_for_one_second()
    {
        (MatchRoom room, SessionRig rig) = Punching();
        room.OnTryP2PResult(true, true);
        rig.Socket.Sent.Clear();
        // Two acks per frame for 15 frames make 30, at 0.9375 s. The 16th frame completes the
        // second and moves the room on. A relay start has no such wait and leaves StartingMatch on
        // its next frame.
        Frames(room, 15);
        Assert.Equal(ERoomState.StartingMatch, room.RoomState);
        Assert.Equal(30, rig.Socket.Sent.Count(s => s.Text == "ack"));
        room.Update(Frame);
        Assert.Equal(ERoomState.PreparingMatch, room.RoomState);
        Assert.Equal(MsgId.MSG_GAME_START, rig.Notes[^1]);
        // The room stays in PreparingMatch until the animation event arrives; that event puts it
        // in InMatch and starts the match once, with the parameters chosen earlier.
        rig.Deliver(EventId.MatchAnimPlayed);
        Assert.Equal(ERoomState.InMatch, room.RoomState);
        Assert.Equal(room.StartGamePara, Assert.Single(rig.Started));
    }

    [Fact]
    public void A_rematch_room_announces_at_once_and_starts_the_versus_only_after_the_window_is_shown()
    {
        (SessionRig rig, _, MatchRoom room) = Online(rematch: true);
        // Login notes are skipped, so the first note the game itself produces must be the game
        // start, before any rendezvous. In the direct start tested above, that note comes only
        // when the room leaves StartingMatch.
        Assert.Equal(MsgId.MSG_GAME_START, rig.Notes.First(n => n != MsgId.MSG_LOGIN));
        Frames(room, 2);
        rig.Push(Answer());
        room.OnTryP2PResult(false, false);
        room.Update(Frame);
        // The test steps the room's routine by hand. Two steps without the window event must not
        // announce the rematch; the step after the event must.
        System.Collections.IEnumerator routine = Assert.Single(rig.Routines);
        routine.MoveNext();
        routine.MoveNext();
        Assert.DoesNotContain(MsgId.MSG_REMATCH_START, rig.Notes);
        rig.Deliver(EventId.MatchWindowEnter);
        routine.MoveNext();
        Assert.Contains(MsgId.MSG_REMATCH_START, rig.Notes);
    }

    [Fact]
    public void A_robot_room_draws_pid_trophies_and_first_server_from_the_new_source()
    {
        var rig = new SessionRig();
        rig.Services.TournamentRow = _ => new TournamentGDSITtem { AI_trophy = "100,260" };
        rig.Services.AiRow = _ => new AISettingGDSItem { equip_racket = "1001:2", equip_shoes = "2001:1", equip_cloth = "bad" };
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        rig.Push(SessionRig.GameStart(7, 42, true, 100));
        // Repeats the room's draws with the seed 42 from the game start message. Each draw
        // advances the generator, so the order pid, trophies, first server has to match the room's
        // order, or the later values differ.
        var expected = new RandomMgr(42);
        uint robotPid = (uint)expected.Next(100000, 999999, true);
        int trophies = expected.Next(100, 260, true);
        int serve = expected.Next(2, true);
        MatchRoom room = s.Room!;
        Assert.Equal((robotPid, trophies, "player" + robotPid), (room.OpponentInfo!.pid, room.OpponentInfo.player.Trophies, room.OpponentInfo.GetName()));
        // A non-zero draw gives the first serve to the higher pid, which is the robot's here
        // because its pid is drawn from 100000 to 999999 against the own 100. Zero gives it to the
        // own side.
        Assert.Equal(serve != 0 ? Math.Max(100u, robotPid) : 100u, room.FirstServeId);
        Assert.Equal((1001u, 2u), (room.OpponentInfo.player.Racket.ItemId, room.OpponentInfo.player.Racket.Level));
        // An equipment text of the form "1001:2" gives item 1001 at level 2, while "bad" does not
        // parse and leaves the slot null instead of failing the room.
        Assert.Null(room.OpponentInfo.player.Cloth);
        Assert.True(room.OpponentInfo.isRobot);
        // There is no peer to find, so a robot room is in StartingMatch right after the game start
        // message, with no rendezvous or punching.
        Assert.Equal(ERoomState.StartingMatch, room.RoomState);
        room.Update(Frame);
        Assert.Equal(2, rig.Notes.Count(n => n == MsgId.MSG_GAME_START));
        Assert.Equal(new RoomStartPara(true, 100, robotPid, "0,0,0,0", 0, 10, 0, false), room.StartGamePara);
    }

    [Fact]
    public void A_local_match_names_its_computer_opponent_as_the_servers_robot_is_named()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        s.InitLocalInfo(1);
        MatchRoom room = s.Room!;
        Assert.Equal((101u, "player101", true), (room.OpponentInfo!.pid, room.OpponentInfo.GetName(), room.OpponentInfo.isRobot));
    }

    /// <summary>
    /// The finish text lists pid:sets in the order the scores were added. In the robot case the
    /// opponent's key is sent as 0, yet WinnerId keeps 555555. When both sides have no sets, the
    /// winner is 0 rather than the first one listed.
    /// </summary>
    [Theory]
    [InlineData("most sets wins even when listed first", new uint[] { 200, 100 }, new[] { 2, 1 }, false, 200u, "finish 200:2,100:1")]
    [InlineData("own win", new uint[] { 100, 200 }, new[] { 1, 0 }, false, 100u, "finish 100:1,200:0")]
    [InlineData("robot key becomes 0", new uint[] { 100, 555555 }, new[] { 0, 1 }, true, 555555u, "finish 100:0,0:1")]
    [InlineData("nobody won a set", new uint[] { 100, 200 }, new[] { 0, 0 }, false, 0u, "finish 100:0,200:0")]
    public void End_of_match_sends_the_scores_and_names_the_side_with_most_sets(string name, uint[] pids, int[] sets, bool robot, uint winner, string finish)
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        rig.Push(robot ? SessionRig.GameStart(7, 42, true, 100) : SessionRig.GameStart(7, 42, false, 100, 200));
        var scores = new Dictionary<uint, int>();
        for (int i = 0; i < pids.Length; i++)
        {
            scores[pids[i]] = sets[i];
        }
        s.EndMatch(scores);
        Assert.Equal(winner, s.WinnerId);
        Assert.Contains(finish, rig.Calls);
        Assert.Equal(ERoomState.WaitingForReward, s.Room!.RoomState);
        Assert.Contains(MsgId.MSG_GAME_END_MATCH, rig.Notes);
        // Ending the match does not end the game: the session stays InMatch while the room waits
        // for the server's reward.
        Assert.Equal(EGameState.InMatch, s.GameState);
        Assert.NotNull(name);
    }

    [Fact]
    public void The_reward_applies_the_own_list_and_takes_the_server_winner()
    {
        (SessionRig rig, GameMgr s, MatchRoom room) = Online();
        // By the scores the own side, 100, has won. The reward then names 200, and the server's
        // word replaces the local result.
        s.EndMatch(new Dictionary<uint, int> { [100] = 1, [200] = 0 });
        var reward = new PGameReward { WinnerId = 200 };
        reward.Self.Add(new Reward { Type = 4, Amount = -10 });
        reward.Winner.Add(new Reward { Type = 0, Amount = 500 });
        // Trophies start at 40 so that the own entry of -10 gives 30. Gold is read before the
        // push, because the 500 sits in the winner's list and must not reach this player.
        rig.Player.PlayerInfo!.Trophies = 40;
        int gold = rig.Player.PlayerInfo.Gold;
        rig.Push(new Message { MessageType = MessageType.PGameReward, PGameReward = reward });
        Assert.Equal((200u, 30, gold), (room.WinnerId, rig.Player.PlayerInfo.Trophies, rig.Player.PlayerInfo.Gold));
    }

    /// <summary>
    /// Errno 0 means the server accepted, so the give-up flag is set. With errno 3 the flag stays
    /// false, but the indicator still closes, so a refusal does not leave it open.
    /// </summary>
    [Theory]
    [InlineData("accepted", 0u, true)]
    [InlineData("refused", 3u, false)]
    public void Give_up_reply_sets_the_flag_only_on_success_and_always_closes_the_indicator(string name, uint errno, bool flag)
    {
        (SessionRig rig, _, MatchRoom room) = Online();
        rig.Push(new Message { MessageType = MessageType.SGiveUp, Errno = errno });
        Assert.Equal(flag, room.IsGiveUp);
        Assert.Contains("close indicator", rig.Calls);
        Assert.NotNull(name);
    }

    [Fact]
    public void Own_disconnect_marks_offline_at_once_and_closes_the_game_after_the_countdown()
    {
        (SessionRig rig, GameMgr s, MatchRoom room) = Online();
        // The state is set directly to skip the connection phase, as only the offline handling is
        // under test.
        room.m_RoomState = ERoomState.InMatch;
        rig.Deliver(EventId.MatchLoaded);
        rig.Now = 5;
        rig.Deliver(EventId.TCPDisconnected);
        Assert.True(room.SelfOffline);
        Assert.DoesNotContain(MsgId.MSG_SELF_OFFLINE, rig.Notes);
        // The flag changes inside the disconnect event, but the note is queued for the main thread
        // and appears only when the queued actions run.
        rig.MainThread.ForEach(a => a());
        Assert.Contains(MsgId.MSG_SELF_OFFLINE, rig.Notes);
        rig.Connected = false;
        // The disconnect was at 5, so 19.5 s have passed here and 20.5 s at the next check; the
        // countdown ends between the two. It follows rig.Now, so it runs on although the
        // connection is down.
        rig.Now = 24.5f;
        // Together these two lines require the remaining time to be a whole number of seconds and
        // not negative.
        Assert.Equal(0.0f, room.OpponentDropLeftTime % 1f);
        Assert.Equal(0f, MathF.Min(0f, room.OpponentDropLeftTime));
        room.Update(Frame);
        Assert.Equal(EGameState.InMatch, s.GameState);
        rig.Now = 25.5f;
        // Past its end the remaining time stays at 0 instead of going negative, and the next
        // update closes the game with the disconnect popup and no result window.
        Assert.Equal(0f, room.OpponentDropLeftTime);
        room.Update(Frame);
        Assert.Equal(EGameState.Login, s.GameState);
        Assert.Contains("popup disconnect", rig.Calls);
        Assert.DoesNotContain("show EWindowGameResult", rig.Calls);
    }

    /// <summary>
    /// The disconnect sets the own offline flag, and only a relogin with status 2 clears it. With
    /// status 0 the flag stays in both room states, but the game is closed only if the room was
    /// already InMatch.
    /// </summary>
    [Theory]
    [InlineData("back as gaming in the match", ERoomState.InMatch, 2u, false, false)]
    [InlineData("server ended the game", ERoomState.InMatch, 0u, true, true)]
    [InlineData("back before the match", ERoomState.PreparingMatch, 2u, false, false)]
    [InlineData("lobby before the match", ERoomState.PreparingMatch, 0u, true, false)]
    public void A_relogin_sets_the_own_offline_flag_by_the_server_status(string name, ERoomState state, uint status, bool offline, bool closed)
    {
        (SessionRig rig, GameMgr s, MatchRoom room) = Online();
        room.m_RoomState = state;
        rig.Deliver(EventId.MatchLoaded);
        rig.Deliver(EventId.TCPDisconnected);
        rig.Push(SessionRig.Login(100, "again", status: status));
        Assert.Equal(offline, room.SelfOffline);
        Assert.Equal(closed ? EGameState.Login : EGameState.InMatch, s.GameState);
        Assert.NotNull(name);
    }

    [Fact]
    public void Opponent_offline_counts_down_from_the_server_time_and_online_clears_it()
    {
        (SessionRig rig, _, MatchRoom room) = Online();
        rig.Deliver(EventId.MatchLoaded);
        rig.Now = 10;
        // The left time of 12500 is in milliseconds and reads back as 12 whole seconds, since
        // rig.Now does not move in between. Errno 1 does not keep this push, or the online one,
        // from being applied.
        rig.Push(new Message { MessageType = MessageType.PPlayerOffline, Errno = 1, PPlayerOffline = new PPlayerOffline { Pid = 200, LeftTime = 12500 } });
        Assert.True(room.OpponentOffline);
        Assert.Equal(12f, room.OpponentDropLeftTime);
        rig.Push(new Message { MessageType = MessageType.PPlayerOnline, Errno = 1, PPlayerOnline = new PPlayerOnline { Pid = 200 } });
        Assert.False(room.OpponentOffline);
        Assert.Equal(new[] { MsgId.MSG_OPPONENT_OFFLINE, MsgId.MSG_OPPONENT_ONLINE }, rig.Notes.Where(n => n is MsgId.MSG_OPPONENT_OFFLINE or MsgId.MSG_OPPONENT_ONLINE));
    }

    /// <summary>
    /// The two cases deliver the same two events in opposite order. The room looks at the offline
    /// state when the match loads, so a disconnect that comes later does not pause the local
    /// driver.
    /// </summary>
    [Theory]
    [InlineData("disconnect before the match loads pauses the driver", true, true)]
    [InlineData("disconnect after the match loads leaves the driver", false, false)]
    public void A_robot_room_pauses_its_driver_only_for_an_offline_state_present_at_load(string name, bool disconnectFirst, bool paused)
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        rig.Push(SessionRig.GameStart(7, 42, true, 100));
        if (disconnectFirst)
        {
            rig.Deliver(EventId.TCPDisconnected);
        }
        rig.Deliver(EventId.MatchLoaded);
        if (!disconnectFirst)
        {
            rig.Deliver(EventId.TCPDisconnected);
        }
        Assert.Equal(paused, rig.Calls.Contains("local driver False"));
        Assert.NotNull(name);
    }

    [Theory]
    [InlineData("a finished game", false, false, false, "show EWindowGameResult")]
    [InlineData("given up", true, false, false, "popup main")]
    [InlineData("own side offline", false, true, false, "popup disconnect")]
    [InlineData("opponent offline at the end still shows the result", false, false, true, "show EWindowGameResult")]
    public void The_exit_opens_the_result_window_or_the_main_window(string name, bool gaveUp, bool selfOffline, bool opponentOffline, string opened)
    {
        (SessionRig rig, GameMgr s, MatchRoom room) = Online();
        // The flags are set directly, so each case tests only the choice made at exit. Giving up
        // or being offline skips the result window and the avatar post; an offline opponent
        // changes neither.
        room.isGiveUp = gaveUp;
        room.m_bSelfOffline = selfOffline;
        room.m_bOpponentOffline = opponentOffline;
        s.CheckResultAndClearRoom();
        Assert.Contains(opened, rig.Calls);
        Assert.Equal(!gaveUp && !selfOffline, rig.Calls.Contains("post AvatarActive True"));
        Assert.Contains("lobby", rig.Calls);
        Assert.Contains("close EWindowGameBottomScore", rig.Calls);
        s.ExitGame();
        // Exactly one "lobby" entry may exist after both calls, so ExitGame must not return to the
        // lobby again once the room has been cleared.
        Assert.Single(rig.Calls, "lobby");
        Assert.NotNull(name);
    }

    [Fact]
    public void Tutorial_and_practice_rooms_start_at_once_with_peer_two()
    {
        var rig = new SessionRig();
        GameMgr s = rig.Session();
        rig.Push(SessionRig.Login(100));
        s.InitFTEInfo();
        s.InitPracticeInfo();
        // Both calls start their match without a single frame update, and with equal parameters.
        // Opponent 2 is fixed rather than drawn, and the last value is true where a robot game
        // from the server has false.
        Assert.Equal(new[]
        {
            new RoomStartPara(true, 100, 2, "0,0,0,0", 0, 10, 0, true),
            new RoomStartPara(true, 100, 2, "0,0,0,0", 0, 10, 0, true),
        }, rig.Started);
        Assert.Equal((2u, 1101u), (s.Room!.OpponentInfo!.pid, s.Room.SelfInfo!.player.Racket.ItemId));
        // No first server is chosen for these rooms, and the session stays in Login because no
        // online game was started.
        Assert.Equal(0u, s.Room.FirstServeId);
        Assert.Equal(EGameState.Login, s.GameState);
    }
}
