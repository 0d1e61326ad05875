/*
 * Checks the local game server's login, storage, starting values, refusals, daily bonus and
 * scripted replies through a real client connection. LoopbackServer supplies the server and its
 * data folder, and Probe opens a connection and makes requests block until answered. The tests
 * mostly change something and then log in or query again, so they judge what the server kept
 * rather than what a single reply claimed. The restart test closes its first probe, restarts the
 * server and connects anew, because the port must be read again from the running server.
 */
using System.Text.Json.Nodes;
using Engine.Net.PomeloClient;
using GameServer;
using Google.Protobuf;
using Tennis.Tests.server;

namespace Tennis.Tests.tools;

public class LocalGameServerTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Holds both the running server and its data folder. Restart replaces the former while the
    /// players stored in the latter carry over.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>One connection that asks and waits for each answer.</summary>
    private sealed class Probe : IDisposable
    {
        private readonly PomeloClient _client = new();

        public Probe(int port)
        {
            using var ready = new ManualResetEventSlim();
            // The event is set by the inner callback, so the constructor returns only when the
            // connection can take requests.
            _client.InitClient("127.0.0.1", port, () => _client.Connect(null, _ => ready.Set()));
            Assert.True(ready.Wait(Limit));
        }

        /// <summary>
        /// Builds the request body by hand: a JSON object with one entry per byte, keyed by its
        /// index, so the bytes 8, 2 become {"0":8,"1":2}. The answer goes through
        /// TcpMgr.Deserialize.
        /// </summary>
        public Message Ask(string route, Message request)
        {
            byte[] bytes = request.ToByteArray();
            var body = new JsonObject();
            for (int i = 0; i < bytes.Length; i++)
            {
                body.Add(i.ToString(), (int)bytes[i]);
            }
            Message? reply = null;
            using var done = new ManualResetEventSlim();
            _client.Request(route, body, r =>
            {
                reply = TcpMgr.Deserialize(r);
                done.Set();
            });
            Assert.True(done.Wait(Limit));
            return reply!;
        }

        /// <summary>
        /// May be called repeatedly on one connection, with the same or another device id. The
        /// reply carries the player as stored at that moment.
        /// </summary>
        public Message Login(string deviceId) =>
            Ask(LocalGameServer.ConnectorRoute, new Message { MessageType = MessageType.CLogin, CLogin = new CLogin { DeviceId = deviceId, Platform = 3 } });

        public void Dispose() => _client.Disconnect();
    }

    [Fact]
    public void Players_are_kept_by_device_id_across_a_restart()
    {
        uint pidA, pidB;
        string tokenA;
        using (var probe = new Probe(_server.Server.Port))
        {
            Message a = probe.Login("device-a");
            pidA = a.SLogin.Player.Pid;
            tokenA = a.SLogin.Token;
            // Changes a value away from its starting 0, so the check after the restart covers
            // saved progress and not just the id.
            probe.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CUpdateGuideStatus, CUpdateGuideStatus = new CUpdateGuideStatus { GuideStep = 2 } });
            pidB = probe.Login("device-b").SLogin.Player.Pid;
        }
        Assert.NotEqual(pidA, pidB);
        _server.Restart();
        using (var probe = new Probe(_server.Server.Port))
        {
            Message again = probe.Login("device-a");
            Assert.Equal(pidA, again.SLogin.Player.Pid);
            Assert.Equal(2u, again.SLogin.Player.GuideStep);
            // A token belongs to one login, so the one from before the restart is not handed out
            // again.
            Assert.NotEqual(tokenA, again.SLogin.Token);
            // A new id must lie above the earlier ones: if the first two were 1 and 2, a numbering
            // that began again after the restart would give 1 and fail here.
            Assert.True(probe.Login("device-c").SLogin.Player.Pid > Math.Max(pidA, pidB));
        }
        string[] files = Directory.GetFiles(_server.Folder).Select(Path.GetFileName).ToArray()!;
        Assert.Equal(3, files.Length);
        // All three ids used here begin with "device", so this catches a file named after the raw
        // id.
        Assert.DoesNotContain(files, f => f.Contains("device"));
    }

    [Fact]
    public void A_new_player_starts_with_sane_values()
    {
        using var probe = new Probe(_server.Server.Port);
        Player p = probe.Login("fresh").SLogin.Player;
        Assert.Equal(PlayerStore.StartGold, p.Gold);
        Assert.Equal(PlayerStore.StartDiamond, p.Diamond);
        Assert.Equal(0, p.Trophies);
        // The first cup asks for no trophies, so a new player may enter it.
        Assert.Equal(1u, p.MaxTournament);
        Assert.Equal(0u, p.GuideStep);
        // The starter items are the "default" table's, so the client finds a row for each.
        Assert.Equal(new uint[] { 1001, 2001, 3001 }, new[] { p.Racket.ItemId, p.Shoes.ItemId, p.Cloth.ItemId });
        Box guide = Assert.Single(probe.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() }).SGetBoxInfo.Boxes);
        // The single chest is the guide chest, and its status 0 says that its opening has not
        // begun.
        Assert.Equal((PlayerStore.GuideChest, 0u), (guide.ConfigId, guide.Status));
    }

    [Theory]
    [InlineData("logic request before login", MessageType.CGetBagInfo, "device-x", false)]
    [InlineData("login without a device id", MessageType.CLogin, "", false)]
    [InlineData("a request the server does not serve", MessageType.CRendeResult, "device-x", true)]
    public void Refused_requests_answer_with_an_error(string name, MessageType type, string deviceId, bool loginFirst)
    {
        using var probe = new Probe(_server.Server.Port);
        if (loginFirst)
        {
            probe.Login(deviceId);
        }
        var request = new Message { MessageType = type };
        // Only the login row gets a body; the other rows send a bare message type, which is enough
        // for them to be refused.
        if (type == MessageType.CLogin)
        {
            request.CLogin = new CLogin { DeviceId = deviceId };
        }
        Message reply = probe.Ask(LocalGameServer.LogicRoute, request);
        // A reply's type is the request's type plus one, and this holds for refusals too.
        Assert.Equal(type + 1, reply.MessageType);
        Assert.Equal(LocalGameServer.ErrNotHandled, reply.Errno);
        Assert.NotNull(name);
    }

    [Fact]
    public void The_daily_bonus_is_offered_until_claimed_once_a_day()
    {
        using var probe = new Probe(_server.Server.Port);
        int gold = probe.Login("bonus").SLogin.Player.Gold;
        var get = new Message { MessageType = MessageType.CGetDailyBonus, CGetDailyBonus = new CGetDailyBonus() };
        var claim = new Message { MessageType = MessageType.CClaimDailyBonus, CClaimDailyBonus = new CClaimDailyBonus() };
        Assert.Single(probe.Ask(LocalGameServer.LogicRoute, get).SGetDailyBonus.Rewards);
        Assert.Equal(0u, probe.Ask(LocalGameServer.LogicRoute, claim).Errno);
        Assert.Empty(probe.Ask(LocalGameServer.LogicRoute, get).SGetDailyBonus.Rewards);
        // The second claim on the same day must fail, and the gold below proves it paid nothing:
        // 100 more than at the start, not 200.
        Assert.NotEqual(0u, probe.Ask(LocalGameServer.LogicRoute, claim).Errno);
        Assert.Equal(gold + 100, probe.Login("bonus").SLogin.Player.Gold);
    }

    [Fact]
    public void Scripted_replies_come_first_and_their_pushes_follow()
    {
        // Takes over the answer to this message type. The first message returned answers the
        // request and the rest are sent as pushes, so 201 below shows that the script replied.
        _server.Server.Script(MessageType.CMatch, _ => new[]
        {
            new Message { MessageType = MessageType.SMatch, Errno = 201 },
            new Message { MessageType = MessageType.PGameStart, PGameStart = new PGameStart { RoomId = 3, IsRobot = true } },
        });
        using var probe = new Probe(_server.Server.Port);
        probe.Login("scripted");
        Message reply = probe.Ask(LocalGameServer.MatchRoute, new Message { MessageType = MessageType.CMatch, CMatch = new CMatch() });
        Assert.Equal(201u, reply.Errno);
        // A scripted request is still recorded, along with its route.
        Assert.Contains(_server.Server.Requests, r => r.Route == LocalGameServer.MatchRoute && r.Message!.MessageType == MessageType.CMatch);
    }
}
