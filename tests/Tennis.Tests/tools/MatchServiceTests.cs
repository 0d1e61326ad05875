/*
 * Tests matchmaking, UDP rendezvous and relay, result reports, disconnects, rematches and log
 * uploads against a running loopback server. Matched queues two players and returns them with
 * their shared game start; Rendezvoused then registers a UDP socket for each, which the relay
 * tests need before they send data. Control messages and pushes travel over the players'
 * connections, while datagrams go to the server's UDP port and uploads to its HTTP port. Tests
 * needing other options dispose the server and put a new one in its place before any player
 * connects. Players and sockets made along the way are collected in one list and closed before the
 * server.
 */
using System.Net;
using System.Net.Sockets;
using GameServer;
using Google.Protobuf;
using Tennis.Tests.server;

namespace Tennis.Tests.tools;

public class MatchServiceTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Whatever a helper opens is added here, so it is closed even when an assertion fails halfway.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Clients go before the server they talk to. Some tests dispose a player themselves to
        // drop its connection, so that player's Dispose runs a second time here.
        foreach (IDisposable d in _owned)
        {
            d.Dispose();
        }
        _server.Dispose();
    }

    /// <summary>
    /// Looks the server up on each use, because some tests replace it; a stored reference would
    /// point at the disposed one.
    /// </summary>
    private LocalGameServer Server => _server.Server;

    private ServerPlayer Player(string device)
    {
        var p = new ServerPlayer(Server.Port);
        // Registered before the login, so a failed login does not leak the connection.
        _owned.Add(p);
        p.Login(device);
        return p;
    }

    private UdpClient Socket()
    {
        var s = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Turns a datagram that never arrives into a SocketException after two seconds instead of
        // an endless wait.
        s.Client.ReceiveTimeout = 2000;
        _owned.Add(s);
        return s;
    }

    /// <summary>
    /// Queues both players for tournament 1 and takes the start message off each one's pushes, so
    /// callers see only what follows. Protobuf messages compare by value, so the equality check
    /// covers all fields.
    /// </summary>
    private (ServerPlayer a, ServerPlayer b, PGameStart start) Matched()
    {
        ServerPlayer a = Player("a"), b = Player("b");
        Assert.Equal(0u, a.Match(1).Errno);
        Assert.Equal(0u, b.Match(1).Errno);
        PGameStart start = a.Next(MessageType.PGameStart).PGameStart;
        Assert.Equal(start, b.Next(MessageType.PGameStart).PGameStart);
        return (a, b, start);
    }

    /// <summary>
    /// The local port is only a number the player reports. It need not match the sending socket,
    /// which is why tests pass easily recognised values such as 1 or 1111.
    /// </summary>
    private static byte[] RendezvousDatagram(string token, int localPort) => new Message
    {
        MessageType = MessageType.CRendezvous,
        CRendezvous = new CRendezvous { Token = token, LocalIp = "127.0.0.1", LocalPort = (uint)localPort },
    }.ToByteArray();

    /// <summary>
    /// Returns only after both players were told of the rendezvous, so the server knows both
    /// endpoints by then. Data sent earlier could reach it before the pair is complete.
    /// </summary>
    private (UdpClient ua, UdpClient ub) Rendezvoused(ServerPlayer a, ServerPlayer b)
    {
        UdpClient ua = Socket(), ub = Socket();
        ua.Send(RendezvousDatagram(a.Token, 1), RendezvousDatagram(a.Token, 1).Length, "127.0.0.1", Server.UdpPort);
        ub.Send(RendezvousDatagram(b.Token, 2), RendezvousDatagram(b.Token, 2).Length, "127.0.0.1", Server.UdpPort);
        a.Next(MessageType.SRendezvous);
        b.Next(MessageType.SRendezvous);
        return (ua, ub);
    }

    [Theory]
    [InlineData("same tournament", 1u, 1u, true)]
    [InlineData("different tournaments", 1u, 2u, false)]
    public void Two_queued_players_of_one_tournament_get_one_room_with_one_seed(string name, uint ta, uint tb, bool matched)
    {
        ServerPlayer a = Player("a"), b = Player("b");
        a.Match(ta);
        b.Match(tb);
        if (!matched)
        {
            // Nothing may arrive and no room may exist, since a player waiting for another
            // tournament is no partner.
            Assert.DoesNotContain(MessageType.PGameStart, a.Drain());
            Assert.Empty(Server.Match.Rooms);
            return;
        }
        PGameStart sa = a.Next(MessageType.PGameStart).PGameStart, sb = b.Next(MessageType.PGameStart).PGameStart;
        Assert.Equal(sa.RoomId, sb.RoomId);
        Assert.Equal(sa.RandomSeed, sb.RandomSeed);
        Assert.False(sa.IsRobot);
        // Both sides are sorted because the order of players within a room is not part of the
        // check.
        Assert.Equal(new[] { a.Pid, b.Pid }.OrderBy(p => p), sa.Players.Select(p => p.Pid).OrderBy(p => p));
        Assert.Equal(50, sa.Cost.Amount);
        // C# evaluates the expected value first, so Record is read before the second login fetches
        // the stored gold. The entry cost of 50 must already be gone when the game starts.
        Assert.Equal(a.Record.Gold - 50, a.Login("a").SLogin.Player.Gold);
        Assert.NotNull(name);
    }

    [Fact]
    public void A_robot_answer_gives_a_one_player_robot_room()
    {
        // The running server is stopped before its successor starts with the changed options.
        // Assigning the new one back lets Dispose close it and lets the Server property find it.
        _server.Server.Dispose();
        GameServerOptions options = _server.Options();
        options.RobotMatch = true;
        _server.Server = LocalGameServer.Start(options);
        ServerPlayer a = Player("a");
        a.Match(2);
        PGameStart start = a.Next(MessageType.PGameStart).PGameStart;
        Assert.True(start.IsRobot);
        Assert.Equal(2, start.RobotId);
        Assert.Equal(a.Pid, Assert.Single(start.Players).Pid);
        // The robot reports under id 0. One report settles this room, as there is no second player
        // whose report could be compared.
        a.Finish((a.Pid, 1), (0, 0));
        Assert.Equal(a.Pid, a.Next(MessageType.PGameReward).PGameReward.WinnerId);
        Assert.Equal(start.RoomId, a.Next(MessageType.PGameEnd).PGameEnd.RoomId);
    }

    [Theory]
    [InlineData("cancel while queued", true, 0u)]
    [InlineData("cancel when not queued", false, MatchService.ErrNotMatching)]
    public void Cancel_answers_by_whether_the_player_was_queued(string name, bool queued, uint errno)
    {
        ServerPlayer a = Player("a");
        if (queued)
        {
            a.Match(1);
            // A second request is refused but leaves the first in force: the cancel below still
            // answers 0.
            Assert.Equal(MatchService.ErrAlreadyMatching, a.Match(1).Errno);
        }
        Assert.Equal(errno, a.Ask(LocalGameServer.MatchRoute, new Message { MessageType = MessageType.CCancelMatch, CCancelMatch = new CCancelMatch() }).Errno);
        // A cancelled player is no partner any more.
        Player("b").Match(1);
        Assert.DoesNotContain(MessageType.PGameStart, a.Drain());
        Assert.NotNull(name);
    }

    /// <summary>
    /// From least to most plausible: bytes that do not parse, plain text, a valid message of the
    /// wrong type, and a proper rendezvous whose token nobody holds.
    /// </summary>
    public static IEnumerable<object[]> BadDatagrams() => new[]
    {
        new object[] { "not an envelope", new byte[] { 0xff, 0xff, 0xff } },
        new object[] { "syn", "syn"u8.ToArray() },
        new object[] { "another message type", new Message { MessageType = MessageType.CLogin, CLogin = new CLogin { DeviceId = "x" } }.ToByteArray() },
        new object[] { "unknown token", RendezvousDatagram("no-such-token", 5) },
    };

    [Theory]
    [MemberData(nameof(BadDatagrams))]
    public void Only_a_rendezvous_with_a_token_of_an_open_room_counts(string name, byte[] datagram)
    {
        (ServerPlayer a, ServerPlayer b, _) = Matched();
        UdpClient ua = Socket(), ub = Socket();
        ua.Send(datagram, datagram.Length, "127.0.0.1", Server.UdpPort);
        byte[] good = RendezvousDatagram(b.Token, 7);
        ub.Send(good, good.Length, "127.0.0.1", Server.UdpPort);
        // Datagrams are handled in the background, so the counters are polled for up to two
        // seconds. The bad one must count as dropped and the good one as a rendezvous, which shows
        // that the first did not stop the second.
        Assert.True(SpinWait.SpinUntil(() => Server.Rendezvous.Dropped == 1 && Server.Rendezvous.RendezvousCount == 1, 2000), name);
        Assert.DoesNotContain(MessageType.SRendezvous, a.Drain());
    }

    [Theory]
    [InlineData("direct endpoints", false)]
    [InlineData("forced relay", true)]
    public void Both_players_get_both_endpoints_once_both_are_in(string name, bool forceRelay)
    {
        Server.ForceRelay = forceRelay;
        (ServerPlayer a, ServerPlayer b, _) = Matched();
        UdpClient ua = Socket(), ub = Socket();
        byte[] da = RendezvousDatagram(a.Token, 1111);
        ua.Send(da, da.Length, "127.0.0.1", Server.UdpPort);
        // The same datagram twice is still one player, so no endpoints may be sent yet.
        ua.Send(da, da.Length, "127.0.0.1", Server.UdpPort);
        Assert.DoesNotContain(MessageType.SRendezvous, a.Drain());
        byte[] db = RendezvousDatagram(b.Token, 2222);
        ub.Send(db, db.Length, "127.0.0.1", Server.UdpPort);
        SRendezvous ra = a.Next(MessageType.SRendezvous).SRendezvous;
        Assert.Equal(ra, b.Next(MessageType.SRendezvous).SRendezvous);
        Peer pa = ra.Peers.Single(p => p.Pid == a.Pid), pb = ra.Peers.Single(p => p.Pid == b.Pid);
        int portA = ((IPEndPoint)ua.Client.LocalEndPoint!).Port, portB = ((IPEndPoint)ub.Client.LocalEndPoint!).Port;
        if (forceRelay)
        {
            // With the relay forced, all four port fields carry the sink port, and neither the
            // sockets' real ports nor the reported ones are given away.
            Assert.All(new[] { pa.Port, pa.LocalPort, pb.Port, pb.LocalPort }, p => Assert.Equal((uint)Server.Rendezvous.SinkPort, p));
        }
        else
        {
            // Port is the source port the server saw on the datagram, while LocalPort is the
            // number the player reported in it.
            Assert.Equal(((uint)portA, 1111u, (uint)portB, 2222u), (pa.Port, pa.LocalPort, pb.Port, pb.LocalPort));
        }
        // A repeated datagram is neither counted again nor relayed.
        Assert.DoesNotContain(MessageType.SRendezvous, b.Drain());
        Assert.Equal(0, Server.Rendezvous.Relayed);
        Assert.NotNull(name);
    }

    [Theory]
    [InlineData("clean", 0.0, 0.0, 1)]
    [InlineData("every datagram lost", 1.0, 0.0, 0)]
    [InlineData("every datagram doubled", 0.0, 1.0, 2)]
    public void The_relay_forwards_between_the_two_endpoints_of_a_room(string name, double loss, double duplicate, int copies)
    {
        (ServerPlayer a, ServerPlayer b, _) = Matched();
        (UdpClient ua, UdpClient ub) = Rendezvoused(a, b);
        // Set only after the rendezvous is complete, so the faults are applied to the data under
        // test.
        Server.RelayFaults = new RelayFaults { LossRate = loss, DuplicateRate = duplicate, DelayMs = 5 };
        ua.Send(new byte[] { 1, 2, 3, 4 }, 4, "127.0.0.1", Server.UdpPort);
        // This socket never sent a rendezvous, so it belongs to no room, and its datagram must be
        // dropped rather than reach the receiver.
        UdpClient stranger = Socket();
        stranger.Send(new byte[] { 9, 9 }, 2, "127.0.0.1", Server.UdpPort);
        int got = 0;
        // The loop below ends when nothing has come for 300 ms, which is long next to the 5 ms
        // delay, so late copies are still counted.
        ub.Client.ReceiveTimeout = 300;
        var any = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            while (true)
            {
                byte[] data = ub.Receive(ref any);
                Assert.Equal(new byte[] { 1, 2, 3, 4 }, data);
                // The receiver sees the server as the sender, not the other player's socket.
                Assert.Equal(Server.UdpPort, any.Port);
                got++;
            }
        }
        catch (SocketException)
        {
        }
        Assert.Equal(copies, got);
        // The expected count is 1 in the lossy row too, so a datagram lost on purpose is not
        // counted as dropped.
        Assert.True(SpinWait.SpinUntil(() => Server.Rendezvous.Dropped == 1, 1000), "a stranger's datagram is dropped");
        Assert.NotNull(name);
    }

    [Fact]
    public void Reordering_lets_later_datagrams_overtake_and_loses_none()
    {
        (ServerPlayer a, ServerPlayer b, _) = Matched();
        (UdpClient ua, UdpClient ub) = Rendezvoused(a, b);
        // About half the datagrams are held back for 60 ms so that later ones can pass them. The
        // fixed seed keeps the choice from being random on each run.
        Server.RelayFaults = new RelayFaults { ReorderRate = 0.5, ReorderHoldMs = 60, Seed = 7 };
        for (byte i = 0; i < 20; i++)
        {
            // The payload is the datagram's own number, so the order of arrival can be read from
            // the content.
            ua.Send(new[] { i }, 1, "127.0.0.1", Server.UdpPort);
        }
        var got = new List<byte>();
        var any = new IPEndPoint(IPAddress.Any, 0);
        while (got.Count < 20)
        {
            // A missing datagram makes Receive time out and throw, which fails the test.
            got.Add(ub.Receive(ref any)[0]);
        }
        // Sorted, the numbers must be exactly 0 to 19, so none is lost or doubled; unsorted, they
        // must differ from that, so at least one was overtaken.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (byte)i), got.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20).Select(i => (byte)i), got);
    }

    /// <summary>
    /// The first two numbers are the scores of both players as the first reports them, the next two
    /// as the second does. The winner index is 0 or 1 for those players, and -1 when there is no
    /// winner to check.
    /// </summary>
    [Theory]
    [InlineData("agreeing reports, first wins", 2u, 0u, 2u, 0u, true, 0)]
    [InlineData("agreeing reports, second wins", 0u, 1u, 0u, 1u, true, 1)]
    [InlineData("reports differ", 1u, 0u, 0u, 1u, false, -1)]
    public void Both_reports_are_compared_before_the_reward(string name, uint a1, uint b1, uint a2, uint b2, bool agree, int winnerIndex)
    {
        (ServerPlayer a, ServerPlayer b, PGameStart start) = Matched();
        a.Finish((a.Pid, a1), (b.Pid, b1));
        // One report alone must not trigger anything, because the server waits for the other to
        // compare.
        Assert.Empty(a.Drain());
        b.Finish((a.Pid, a2), (b.Pid, b2));
        foreach (ServerPlayer p in new[] { a, b })
        {
            if (agree)
            {
                PGameReward reward = p.Next(MessageType.PGameReward, out List<MessageType> before).PGameReward;
                // The list holds what arrived ahead of the awaited message. Being empty, it proves
                // the reward comes first and, further down, that the game end follows directly.
                Assert.Empty(before);
                Assert.Equal(winnerIndex == 0 ? a.Pid : b.Pid, reward.WinnerId);
                // Only the winner may have a positive entry of type 4 among its own rewards.
                Assert.Equal(reward.WinnerId == p.Pid, reward.Self.Any(r => r.Type == 4 && r.Amount > 0));
            }
            else
            {
                p.Next(MessageType.PResultNotMatch, out List<MessageType> before);
                Assert.Empty(before);
            }
            Assert.Equal(start.RoomId, p.Next(MessageType.PGameEnd, out List<MessageType> skipped).PGameEnd.RoomId);
            Assert.Empty(skipped);
        }
        Assert.NotNull(name);
    }

    [Fact]
    public void A_dropped_player_goes_offline_and_comes_back_online_on_relogin()
    {
        (ServerPlayer a, ServerPlayer b, PGameStart start) = Matched();
        // Closes the connection without giving up, which the server must treat as an absence and
        // not as a defeat.
        b.Dispose();
        PPlayerOffline offline = a.Next(MessageType.PPlayerOffline).PPlayerOffline;
        Assert.Equal((b.Pid, 20000u), (offline.Pid, offline.LeftTime));
        // Built by hand because the Player helper logs in without the reconnect flag.
        var again = new ServerPlayer(Server.Port);
        _owned.Add(again);
        Player record = again.Login("b", reconnect: true).SLogin.Player;
        // The login reply itself tells the returning player that a game is running and in which
        // room.
        Assert.Equal((MatchService.StatusGaming, start.RoomId), (record.Status, record.RoomId));
        Assert.Equal(b.Pid, a.Next(MessageType.PPlayerOnline).PPlayerOnline.Pid);
        // The game goes on: the returning connection's reports count.
        a.Finish((a.Pid, 1), (b.Pid, 0));
        again.Finish((a.Pid, 1), (b.Pid, 0));
        Assert.Equal(a.Pid, again.Next(MessageType.PGameReward).PGameReward.WinnerId);
    }

    [Fact]
    public void A_player_who_stays_away_past_the_limit_loses_the_game()
    {
        _server.Server.Dispose();
        GameServerOptions options = _server.Options();
        // Shortened to 200 ms so the absence runs out quickly.
        options.OfflineLimitMs = 200;
        _server.Server = LocalGameServer.Start(options);
        (ServerPlayer a, ServerPlayer b, _) = Matched();
        b.Dispose();
        a.Next(MessageType.PPlayerOffline);
        // Neither player sent a report here: the win follows from the absence alone.
        Assert.Equal(a.Pid, a.Next(MessageType.PGameReward).PGameReward.WinnerId);
        a.Next(MessageType.PGameEnd);
        var again = new ServerPlayer(Server.Port);
        _owned.Add(again);
        // The game is over, so even a reconnecting login finds the player in the lobby rather than
        // in the old room.
        Assert.Equal(MatchService.StatusLobby, again.Login("b", reconnect: true).SLogin.Player.Status);
    }

    [Theory]
    [InlineData("in a game", true, 0u)]
    [InlineData("outside a game", false, MatchService.ErrNoRoom)]
    public void Give_up_hands_the_game_to_the_opponent(string name, bool inGame, uint errno)
    {
        ServerPlayer a, b;
        if (inGame)
        {
            (a, b, _) = Matched();
        }
        else
        {
            a = Player("a");
            b = Player("b");
        }
        Assert.Equal(errno, a.Room(new Message { MessageType = MessageType.CGiveUp, CGiveUp = new CGiveUp() }).Errno);
        if (inGame)
        {
            Assert.Equal(b.Pid, b.Next(MessageType.PGameReward).PGameReward.WinnerId);
            b.Next(MessageType.PGameEnd);
            // The player who gave up is told the result as well, and it names the opponent.
            Assert.Equal(b.Pid, a.Next(MessageType.PGameReward).PGameReward.WinnerId);
        }
        else
        {
            Assert.Empty(b.Drain());
        }
        Assert.NotNull(name);
    }

    [Theory]
    [InlineData("both ask", false)]
    [InlineData("one leaves", true)]
    public void Rematch_starts_a_new_room_when_both_ask_and_ends_when_one_leaves(string name, bool leave)
    {
        (ServerPlayer a, ServerPlayer b, PGameStart first) = Matched();
        a.Finish((a.Pid, 1), (b.Pid, 0));
        b.Finish((a.Pid, 1), (b.Pid, 0));
        a.Next(MessageType.PGameEnd);
        b.Next(MessageType.PGameEnd);
        a.Room(new Message { MessageType = MessageType.CReMatch });
        // A single request starts no game; it only reaches the other player as an invitation.
        b.Next(MessageType.PReMatchInvite);
        if (leave)
        {
            b.Room(new Message { MessageType = MessageType.CLeaveRoom });
            a.Next(MessageType.PPlayerLeaveRoom);
            // Asking again after leaving must not revive the pair, although the first player's
            // request was made earlier.
            b.Room(new Message { MessageType = MessageType.CReMatch });
            Assert.DoesNotContain(MessageType.PGameStart, a.Drain());
            return;
        }
        b.Room(new Message { MessageType = MessageType.CReMatch });
        PGameStart second = a.Next(MessageType.PGameStart).PGameStart;
        Assert.Equal(second, b.Next(MessageType.PGameStart).PGameStart);
        // A rematch is a new room with its own id, so reports and uploads for the two games stay
        // apart.
        Assert.NotEqual(first.RoomId, second.RoomId);
        Assert.NotNull(name);
    }

    [Theory]
    [InlineData("player of the room", true, true, 200)]
    [InlineData("token of another player", false, true, 403)]
    [InlineData("no file part", true, false, 400)]
    public async System.Threading.Tasks.Task Uploads_are_kept_for_the_players_of_their_room(string name, bool ownToken, bool withFile, int status)
    {
        (ServerPlayer a, ServerPlayer b, PGameStart start) = Matched();
        ServerPlayer outsider = Player("c");
        // The outsider is logged in and holds a real token, so the 403 comes from not belonging to
        // the room, not from an unknown token.
        string token = ownToken ? a.Token : outsider.Token;
        byte[] log = new CUploadLockstepLog { RoomId = start.RoomId }.ToByteArray();
        using var http = new HttpClient();
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(log);
        part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        // The server looks for a part named "file"; under another name the same bytes count as
        // missing, which gives 400.
        form.Add(part, withFile ? "file" : "other", "file.dat");
        // Room and token travel in the query string, and the token is escaped because it may hold
        // characters with a meaning there.
        string url = "http://127.0.0.1:" + Server.HttpPort + "/client/lockstep/upload?roomId=" + start.RoomId + "&token=" + Uri.EscapeDataString(token);
        HttpResponseMessage response = await http.PostAsync(url, form);
        Assert.Equal(status, (int)response.StatusCode);
        // The bytes are compared by content. After a refusal nothing may be stored, so null is
        // expected.
        Assert.Equal(status == 200 ? log : null, Server.Match.UploadOf(start.RoomId, a.Pid));
        // Uploads are kept per player: one from the first leaves the second without any.
        Assert.Null(Server.Match.UploadOf(start.RoomId, b.Pid));
        // This address answers 200 to a post that carries neither a room nor a token.
        Assert.Equal(200, (int)(await http.PostAsync("http://127.0.0.1:" + Server.HttpPort + "/filecompar/save", new StringContent("{}"))).StatusCode);
        Assert.NotNull(name);
    }
}
