/*
 * Runs a real local game server inside the test process and drives its debug commands over a
 * loopback connection, with development mode off in the first test and on in the others. A test
 * starts a server on its own data folder, logs a Player in, sends a command and checks the reply.
 * It then looks for the effect in a fresh query, a push or a second login with the same device id.
 * Player turns the callback-based client into blocking calls, while pushes gather in a list shared
 * between the callback and the test. The servers are released when the test method ends, so
 * Dispose deletes the folder after they have stopped.
 */
using System.Text.Json.Nodes;
using Engine.Net.PomeloClient;
using GameServer;
using Google.Protobuf;

namespace Tennis.Tests.tools;

/// <summary>The local server's game-master commands: carried out and pushed in development mode, refused otherwise.</summary>
public sealed class GameMasterServerTests : IDisposable
{
    /// <summary>
    /// Bounds the waits for a connection or a reply: when it runs out, Wait returns false and the
    /// assertion fails instead of the run hanging.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case sees
    /// players stored by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tennis-gm-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so it is swallowed below like a file still in use: a failed cleanup
            // does not fail the test.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The ports are passed as 0, so tests must connect to the number read back from server.Port.
    /// </summary>
    private LocalGameServer Start(bool development) =>
        LocalGameServer.Start(new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = _folder, DevelopmentMode = development });

    /// <summary>A logged-in connection that asks, waits for each answer and keeps the pushes.</summary>
    private sealed class Player : IDisposable
    {
        private readonly PomeloClient _client = new();
        /// <summary>
        /// The push callback adds to this list and ChangePush searches it, both holding a lock on
        /// the list itself, because the callback does not run on the test's thread.
        /// </summary>
        public readonly List<Message> Pushes = new();

        public Player(int port, string deviceId)
        {
            using var ready = new ManualResetEventSlim();
            // Connect starts only from InitClient's own callback, so the event is set after both
            // steps and not merely after the socket opens.
            _client.InitClient("127.0.0.1", port, () => _client.Connect(null, _ => ready.Set()));
            Assert.True(ready.Wait(Limit));
            // Subscribed before the login request, so a push sent straight after login is not
            // missed.
            _client.On("onProtocol", body =>
            {
                lock (Pushes)
                {
                    Pushes.Add(TcpMgr.Deserialize(body)!);
                }
            });
            Login = Ask(LocalGameServer.ConnectorRoute, new Message { MessageType = MessageType.CLogin, CLogin = new CLogin { DeviceId = deviceId, Platform = 3 } }).SLogin;
        }

        /// <summary>
        /// A snapshot taken at login. Later commands do not alter it, so tests use it as the
        /// "before" value and log in again to see the stored one.
        /// </summary>
        public SLogin Login { get; }

        public Message Ask(string route, Message request)
        {
            Message? reply = null;
            using var done = new ManualResetEventSlim();
            _client.Request(route, TcpMgr.Serialize(request), r =>
            {
                // The reply is stored before the event is set, so it is in place once Wait
                // returns.
                reply = TcpMgr.Deserialize(r);
                done.Set();
            });
            Assert.True(done.Wait(Limit));
            return reply!;
        }

        public Message Gm(CommandType type, string param) =>
            Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CDebug, CDebug = new CDebug { CommandType = (uint)type, CommandParam = param } });

        /// <summary>
        /// Looks every 10 ms for up to two seconds and returns the first matching push without
        /// removing it. Null means none came, so a test expecting silence spends the full two
        /// seconds here.
        /// </summary>
        public Message? ChangePush()
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(2))
            {
                lock (Pushes)
                {
                    if (Pushes.FirstOrDefault(p => p.MessageType == MessageType.PPlayrChange) is { } push)
                    {
                        return push;
                    }
                }
                Thread.Sleep(10);
            }
            return null;
        }

        public void Dispose() => _client.Disconnect();
    }

    [Fact]
    public void Outside_development_mode_every_command_is_refused_and_changes_nothing()
    {
        using LocalGameServer server = Start(development: false);
        using var p = new Player(server.Port, "gm-refused");
        int gold = p.Login.Player.Gold;
        foreach (CommandType type in new[] { CommandType.ChangeMoney, CommandType.AddBox, CommandType.ClearBag })
        {
            // The parameters are well formed for their commands, so the refusal can only come from
            // the mode.
            Message reply = p.Gm(type, type == CommandType.ChangeMoney ? "0,5000" : type == CommandType.AddBox ? "1,1" : "");
            Assert.Equal((MessageType.SDebug, GameMasterService.ErrNotDevelopment), (reply.MessageType, reply.Errno));
        }
        // Logging in again under the same device id reads the state the server holds, not the
        // first connection's snapshot.
        using var again = new Player(server.Port, "gm-refused");
        Assert.Equal(gold, again.Login.Player.Gold);
        Assert.Equal(3, again.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CGetBagInfo, CGetBagInfo = new CGetBagInfo() }).SGetBagInfo.Items.Count);
        Assert.Null(p.ChangePush());
    }

    [Fact]
    public void In_development_mode_money_is_changed_kept_and_pushed_to_the_player()
    {
        using LocalGameServer server = Start(development: true);
        int gold;
        using (var p = new Player(server.Port, "gm-money"))
        {
            gold = p.Login.Player.Gold;
            Assert.Equal(0u, p.Gm(CommandType.ChangeMoney, "0,500").Errno);
            Reward pushed = Assert.Single(p.ChangePush()!.PPlayerChange.Rewards);
            Assert.Equal(((uint)EReward.GOLD, 500), (pushed.Type, pushed.Amount));
            // Taking away more than there is stops at 0, and the push says what really changed.
            p.Pushes.Clear();
            Assert.Equal(0u, p.Gm(CommandType.ChangeMoney, "1,-100000").Errno);
            Reward gems = Assert.Single(p.ChangePush()!.PPlayerChange.Rewards);
            Assert.Equal(((uint)EReward.DIAMOND, -p.Login.Player.Diamond), (gems.Type, gems.Amount));
        }
        // The first connection is already closed here, so the values come from what the server
        // kept: 500 more gold and no diamonds.
        using var again = new Player(server.Port, "gm-money");
        Assert.Equal((gold + 500, 0), (again.Login.Player.Gold, again.Login.Player.Diamond));
    }

    [Fact]
    public void In_development_mode_items_chests_trophies_and_levels_follow_the_commands()
    {
        using LocalGameServer server = Start(development: true);
        using var p = new Player(server.Port, "gm-items");
        // Both helpers ask the server anew on every call, so an assertion sees the state after the
        // latest command.
        Message Bag() => p.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CGetBagInfo, CGetBagInfo = new CGetBagInfo() });
        Message Rack() => p.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() });

        Assert.Equal(0u, p.Gm(CommandType.AddItem, "1101,2,5").Errno);
        Item added = Bag().SGetBagInfo.Items.Single(i => i.ItemId == 1101);
        // Shows the parameter order: "1101,2,5" is item id, level, amount.
        Assert.Equal((2u, 5), (added.Level, added.Amount));
        Assert.Equal(0u, p.Gm(CommandType.ChangeItemLevel, "1101,4").Errno);
        Assert.Equal(4u, Bag().SGetBagInfo.Items.Single(i => i.ItemId == 1101).Level);
        Assert.Equal(0u, p.Gm(CommandType.ClearBag, "").Errno);
        // The worn items stay: a match needs them.
        Assert.Equal(new uint[] { 1001, 2001, 3001 }, Bag().SGetBagInfo.Items.Select(i => i.ItemId).Order().ToArray());

        Assert.Equal(0u, p.Gm(CommandType.AddBox, "2,2").Errno);
        // A new player already holds one chest, so the two added make three.
        Assert.Equal(3, Rack().SGetBoxInfo.Boxes.Count);
        uint bid = Rack().SGetBoxInfo.Boxes[1].Bid;
        Assert.Equal(0u, p.Gm(CommandType.ChangeBoxLeftTime, bid + ",60").Errno);
        Box timed = Rack().SGetBoxInfo.Boxes.Single(b => b.Bid == bid);
        Assert.Equal(1u, timed.Status);
        // The time set was 60, and the range allows for a little of it passing before the query.
        Assert.InRange(timed.OpenEndTime, 58u, 60u);
        Assert.Equal(0u, p.Gm(CommandType.OpenAllBox, "").Errno);
        Assert.All(Rack().SGetBoxInfo.Boxes, b => Assert.Equal((1u, 0u), (b.Status, b.OpenEndTime)));
        Assert.Equal(0u, p.Gm(CommandType.ClearBox, "").Errno);
        Assert.Empty(Rack().SGetBoxInfo.Boxes);

        Assert.Equal(0u, p.Gm(CommandType.ChangeTrophy, "120").Errno);
        using var again = new Player(server.Port, "gm-items");
        Assert.Equal(120, again.Login.Player.Trophies);
    }

    /// <summary>
    /// The rows include a missing part, a non-number, an unknown currency, a leading space that a
    /// lenient parser would accept, and ids the player does not hold.
    /// </summary>
    [Theory]
    [InlineData(CommandType.AddItem, "1101,2")]
    [InlineData(CommandType.AddItem, "x,2,5")]
    [InlineData(CommandType.ChangeMoney, "7,100")]
    [InlineData(CommandType.ChangeMoney, " 0,100")]
    [InlineData(CommandType.ChangeBoxLeftTime, "999,60")]
    [InlineData(CommandType.ChangeItemLevel, "4242,3")]
    [InlineData(CommandType.FastFight, "1")]
    public void A_parameter_the_command_cannot_read_is_refused(CommandType type, string param)
    {
        using LocalGameServer server = Start(development: true);
        using var p = new Player(server.Port, "gm-bad");
        Assert.Equal(GameMasterService.ErrBadParameter, p.Gm(type, param).Errno);
        using var again = new Player(server.Port, "gm-bad");
        Assert.Equal(p.Login.Player.Gold, again.Login.Player.Gold);
    }
}
