/*
 * Drives the real connection and Pomelo client against a game server on a loopback port, so
 * sockets, handshake, framing and threads take part. Most tests start from LoggedIn, which builds
 * a rig, connects, logs in and pumps frames until the login reply has arrived; then they act on
 * either end and pump again until the effect shows. The server's recorded requests and sessions
 * show what was sent, the rig's recorders what reached the game. Three tests use a bare
 * PomeloClient without a rig and wait in real time. Dispose stops the client before it disposes
 * the server.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;
using GameServer;
using Google.Protobuf;

namespace Tennis.Tests.server;

/// <summary>The connection against the local game server over 127.0.0.1.</summary>
public class TcpMgrLoopbackTests : IDisposable
{
    /// <summary>
    /// Upper bound in real time for one wait. Waits end as soon as their condition holds, so only a
    /// failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly LoopbackServer _server;
    /// <summary>
    /// The list doubles as its own lock, because warnings may be logged from a network thread while
    /// the test reads them.
    /// </summary>
    private readonly List<string> _warnings = new();
    private int _clientsCreated;
    /// <summary>
    /// Frame in which the newest client was created, or -1 before the first. The reconnect test
    /// subtracts the frame of the loss from it to get the delay.
    /// </summary>
    private int _clientCreatedAtFrame = -1;
    private TcpMgrRig? _rig;

    public TcpMgrLoopbackTests()
    {
        _server = new LoopbackServer(heartbeatSeconds: 1);
        ProcessState.ResetForTests();
        Log.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Warning)
            {
                lock (_warnings)
                {
                    _warnings.Add(text);
                }
            }
        };
    }

    /// <summary>
    /// The rig is null in tests that build a PomeloClient themselves, hence the null checks. The
    /// connection is stopped and closed while the server still runs, so the server's end is not
    /// taken for a lost link.
    /// </summary>
    public void Dispose()
    {
        _rig?.Tcp.Stop();
        _rig?.Tcp.Close();
        _server.Dispose();
        ProcessState.ResetForTests();
    }

    /// <summary>
    /// Passing true puts the match heartbeat on frame time. Otherwise the clock stays null and the
    /// choice is left to the connection.
    /// </summary>
    private TcpMgrRig Rig(bool gameClockHeartBeat = false)
    {
        var clock = new ManualClock(1.0 / 30.0);
        TcpMgrRig? rig = null;
        rig = new TcpMgrRig(() =>
        {
            // Atomic, so the count holds on whichever thread the factory is called.
            Interlocked.Increment(ref _clientsCreated);
            _clientCreatedAtFrame = Time.FrameCount;
            return new PomeloClient();
        }, port: _server.Server.Port, heartBeatClock: gameClockHeartBeat ? new FrameClock() : null);
        _rig = rig;
        return rig;
    }

    // The match heartbeat measured in frame time, so a test decides how much time passes.
    private sealed class FrameClock : IClock
    {
        /// <summary>
        /// Advances only when frames run, so a slow machine cannot stretch the silence that the
        /// heartbeat measures.
        /// </summary>
        public double NowSeconds => Time.UnscaledTime;
    }

    /// <summary>Runs frames, with a short real pause between them, until the condition holds or the limit passes.</summary>
    private static bool Pump(TcpMgrRig rig, Func<bool> condition) => rig.PumpUntil(condition, Limit);

    /// <summary>
    /// On return the login reply is Messages[0]. Tests rely on this when they wait for a total
    /// count or read Messages[1].
    /// </summary>
    private TcpMgrRig LoggedIn(bool gameClockHeartBeat = false)
    {
        TcpMgrRig rig = Rig(gameClockHeartBeat);
        rig.Tcp.Init();
        // Login is sent only once the link is up, since the client drops requests made before its
        // handshake.
        Assert.True(Pump(rig, () => rig.Tcp.Connected));
        rig.Tcp.Login();
        Assert.True(Pump(rig, () => rig.Messages.Any(m => m.MessageType == MessageType.SLogin)));
        return rig;
    }

    /// <summary>
    /// Copies under the lock, so a warning logged during an assertion cannot disturb the
    /// enumeration.
    /// </summary>
    private string[] Warnings()
    {
        lock (_warnings)
        {
            return _warnings.ToArray();
        }
    }

    [Fact]
    public void Login_and_the_three_loading_replies_arrive_on_the_main_thread_in_order()
    {
        TcpMgrRig rig = LoggedIn();
        rig.Tcp.GetBoxInfo();
        rig.Tcp.GetBagInfo();
        rig.Tcp.GetDailyBonus();
        // Four messages: the login reply and one for each of the three requests.
        Assert.True(Pump(rig, () => rig.Messages.Count >= 4));
        Assert.Equal(new[] { MessageType.SLogin, MessageType.SGetBoxInfo, MessageType.SGetBagInfo, MessageType.SGetDailyBonus },
            rig.Messages.Select(m => m.MessageType));
        Assert.All(rig.Delivered, d => Assert.Equal(EngineEnv.MainThreadId, d.Thread));
        // Each message is handed to the gate first and then to the event, so four messages leave
        // eight entries that alternate.
        Assert.Equal(Enumerable.Repeat(new[] { "gate", "event" }, 4).SelectMany(x => x), rig.Delivered.Select(d => d.Where));

        SLogin login = rig.Messages[0].SLogin;
        Assert.True(login.Player.Pid >= PlayerStore.FirstPid);
        Assert.Equal(32, login.Token.Length);
        // Compared as a whole message, so a differing or additional server info field fails too.
        Assert.Equal(new ServerInfo { UdpIp = "127.0.0.1", UdpPort = (uint)_server.Server.UdpPort, HttpPort = (uint)_server.Server.HttpPort }, login.ServerInfo);
        Assert.Equal(3, rig.Messages[2].SGetBagInfo.Items.Count);
        Assert.Equal("device-under-test", rig.DevId);
        Assert.Equal("127.0.0.1", rig.Tcp.IPAddress);
        // The session token must not leak into logged warnings.
        Assert.DoesNotContain(Warnings(), w => w.Contains(login.Token));

        // The same exchange seen from the server: exactly four requests, with login on the
        // connector route and the rest on the logic route.
        var routes = _server.Server.Requests.Select(r => (r.Route, r.Message!.MessageType)).ToArray();
        Assert.Equal(new[]
        {
            (LocalGameServer.ConnectorRoute, MessageType.CLogin),
            (LocalGameServer.LogicRoute, MessageType.CGetBoxInfo),
            (LocalGameServer.LogicRoute, MessageType.CGetBagInfo),
            (LocalGameServer.LogicRoute, MessageType.CGetDailyBonus),
        }, routes);
    }

    [Fact]
    public void A_score_report_made_while_the_link_is_down_goes_again_after_the_relogin()
    {
        TcpMgrRig rig = LoggedIn();
        using var opponent = new Tennis.Tests.tools.ServerPlayer(_server.Server.Port);
        opponent.Login("opponent");
        rig.Tcp.Match(1);
        Assert.True(Pump(rig, () => rig.Messages.Any(m => m.MessageType == MessageType.SMatch)));
        opponent.Match(1);
        Assert.True(Pump(rig, () => rig.Messages.Any(m => m.MessageType == MessageType.PGameStart)));
        uint own = rig.Messages.First(m => m.MessageType == MessageType.SLogin).SLogin.Player.Pid;
        // A lost link is re-established only while in a match, and the room id makes the new login
        // count as a reconnect.
        rig.InMatch = true;
        rig.RoomId = rig.Messages.First(m => m.MessageType == MessageType.PGameStart).PGameStart.RoomId;
        rig.Tcp.OnMatchStart();

        _server.Server.SessionOf(own)!.Abort();
        // The report has to be made after the client has noticed the loss; before that it would go
        // out on the dying link and the resend would not be tested.
        Assert.True(Pump(rig, () => !rig.Tcp.Connected));
        var scores = new[] { KeyValuePair.Create(own, 2), KeyValuePair.Create(opponent.Pid, 1) };
        rig.Tcp.GameFinish(scores);
        // The opponent's link stayed up, so this report goes straight to the server with the same
        // result, 2 to 1.
        opponent.Finish((own, 2), (opponent.Pid, 1));

        Assert.True(Pump(rig, () => rig.Messages.Any(m => m.MessageType == MessageType.PGameReward)));
        Assert.Equal(own, rig.Messages.Last(m => m.MessageType == MessageType.PGameReward).PGameReward.WinnerId);
        Assert.Equal(own, opponent.Next(MessageType.PGameReward).PGameReward.WinnerId);
        // The own player has had two sessions by now, so the report is found by excluding the
        // opponent's session. A count of 1 shows that it was neither lost nor sent twice.
        Assert.Equal(1, _server.Server.Requests.Count(r => r.Message?.MessageType == MessageType.CGameFinish && r.SessionId != opponentSession()));

        int opponentSession() => _server.Server.SessionOf(opponent.Pid)!.Id;
    }

    [Fact]
    public void Pushes_on_the_event_reach_the_game()
    {
        TcpMgrRig rig = LoggedIn();
        // No request precedes this push, so the message can only arrive through the push handler
        // and not through a reply callback.
        _server.Server.Push(new Message { MessageType = MessageType.PGameEnd, PGameEnd = new PGameEnd { RoomId = 7 } });
        Assert.True(Pump(rig, () => rig.Messages.Any(m => m.MessageType == MessageType.PGameEnd)));
        Assert.Equal(7u, rig.Messages.Last().PGameEnd.RoomId);
    }

    [Theory]
    [InlineData("kicked")]
    [InlineData("closed abruptly")]
    public void A_connection_lost_in_a_match_comes_back_a_second_later_with_reconnect_1(string how)
    {
        TcpMgrRig rig = LoggedIn();
        rig.InMatch = true;
        // Any room other than 0 makes the new login carry Reconnect = 1, which is checked below.
        rig.RoomId = 9;
        // Taken before the loss, since the new connection is recognised by a differing session id.
        int sessionBefore = _server.Server.Sessions.Single().Id;
        if (how == "kicked")
        {
            _server.Server.KickAll("test");
        }
        else
        {
            _server.Server.AbortAll();
        }
        // Spins without running frames, so neither the frame count nor the reconnect timer moves
        // between the loss and the two readings below.
        Assert.True(SpinWait.SpinUntil(() => !rig.Tcp.Connected, Limit));
        int downAtFrame = Time.FrameCount;
        // The timer runs whenever the link is down and is not reset on connecting: what the first connect's frames
        // left on it is taken off the second. That share grows with the machine's load.
        float carried = rig.Tcp.m_Timer;
        Assert.True(Pump(rig, () => rig.Disconnects >= 1));
        Assert.True(Pump(rig, () => _server.Server.Requests.Any(r => r.SessionId != sessionBefore && r.Message?.MessageType == MessageType.CLogin)));
        // The newest login is the one from the reconnect; the first login is still in the record.
        RecordedRequest relogin = _server.Server.Requests.Last(r => r.Message?.MessageType == MessageType.CLogin);
        Assert.Equal(1u, relogin.Message!.CLogin.Reconnect);
        Assert.Equal("device-under-test", relogin.Message.CLogin.DeviceId);
        Assert.Equal(2, _clientsCreated);
        double secondsDown = (_clientCreatedAtFrame - downAtFrame) / 30.0;
        // The timer must pass 1 s at 30 frames a second. With 0.2 s carried over, 24 frames only
        // reach 0.8 + 0.2 = 1.0, so the 25th triggers it and the sum is about 1.03.
        Assert.InRange(secondsDown + carried, 0.95, 1.15);
        // The network error box is held back during a match, where the link returns by itself.
        Assert.Equal(0, rig.Popups);
        // Two login replies and a live link show that the new session is usable, not merely
        // opened.
        Assert.True(Pump(rig, () => rig.Messages.Count(m => m.MessageType == MessageType.SLogin) == 2 && rig.Tcp.Connected));
    }

    [Fact]
    public void A_silent_server_is_dropped_by_the_match_heartbeat_and_not_reconnected_outside_a_match()
    {
        // Frame time drives the heartbeat here, so the silence can be measured in frames below.
        TcpMgrRig rig = LoggedIn(gameClockHeartBeat: true);
        rig.Tcp.OnMatchStart();
        _server.Server.SilentHeartbeat = true;
        // Read after the heartbeat was started and the server silenced, so the frames counted are
        // those of the silence.
        int framesBefore = Time.FrameCount;
        Assert.True(Pump(rig, () => rig.Disconnects == 1));
        // Interval 1 s: the tick that finds more than 2 s of silence is the one at 3 s.
        Assert.InRange((Time.FrameCount - framesBefore) / 30.0, 2.0, 3.5);
        Assert.Contains(Warnings(), w => w.Contains("no heartbeat from the server"));
        // 90 frames are 3 s, three times the reconnect delay. InMatch is still false, so no second
        // client may appear.
        rig.Host.RunFrames(90);
        Assert.Equal(1, _clientsCreated);
        Assert.False(rig.Tcp.Connected);
        // The rig starts in the lobby and outside a match, the one combination that shows the box.
        Assert.Equal(1, rig.Popups);
    }

    [Fact]
    public void A_large_push_written_in_pieces_arrives_whole()
    {
        TcpMgrRig rig = LoggedIn();
        var bag = new SGetBagInfo();
        // The id and amount differ from item to item, so a lost, repeated or swapped stretch of
        // bytes breaks the comparison at the end.
        for (uint i = 0; i < 4000; i++)
        {
            bag.Items.Add(new Item { ItemId = 1000 + i, Level = i % 9 + 1, Amount = (int)i });
        }
        var push = new Message { MessageType = MessageType.SGetBagInfo, SGetBagInfo = bag };
        // Guards the premise: the body has to exceed 65536 characters, or the test would no longer
        // cover a large frame.
        Assert.True(LocalGameServer.DataBody(push).ToJsonString().Length > 64 * 1024);
        _server.Server.PushFragmented(push, pieces: 40);
        Assert.True(Pump(rig, () => rig.Messages.Count == 2));
        // Protobuf messages compare by value, so this covers all 4000 items.
        Assert.Equal(push, rig.Messages[1]);
    }

    [Fact]
    public void Broken_bodies_are_dropped_and_the_connection_goes_on()
    {
        TcpMgrRig rig = LoggedIn();
        // The first body lacks the data member and the second holds 300, above the byte limit of
        // 255. Each takes its own warning path.
        _server.Server.PushRaw(new JsonObject { ["nodata"] = 1 });
        _server.Server.PushRaw(new JsonObject { ["data"] = new JsonArray(16, 300) });
        _server.Server.Script(MessageType.CGetBoxInfo, _ => new[] { new Message { MessageType = MessageType.SGetBoxInfo, Errno = 5 } });
        rig.Tcp.GetBoxInfo();
        Assert.True(Pump(rig, () => rig.Messages.Count == 2));
        // The broken bodies were sent first on the same connection. Had one been delivered, it
        // would stand at index 1 instead of this scripted reply.
        Assert.Equal(5u, rig.Messages[1].Errno);
        Assert.True(rig.Tcp.Connected);
        Assert.Contains(Warnings(), w => w.Contains("without a data array"));
        Assert.Contains(Warnings(), w => w.Contains("is not a byte"));
    }

    [Theory]
    [InlineData("unknown package type", "09000000")]
    [InlineData("data that is not a message", "0400000110")]
    [InlineData("a second handshake", "0100000B7B22636F6465223A3230307D")]
    public void A_malformed_frame_closes_the_connection_with_a_reason(string reason, string hex)
    {
        TcpMgrRig rig = LoggedIn();
        // Sends the row's bytes as they stand, past the server's own framing.
        _server.Server.SendRaw(Convert.FromHexString(hex));
        Assert.True(Pump(rig, () => rig.Disconnects == 1));
        Assert.False(rig.Tcp.Connected);
        Assert.Contains(Warnings(), w => w.Contains("malformed data from the server"));
        // The reason only labels the row; this keeps the parameter in use.
        Assert.NotNull(reason);
    }

    [Fact]
    public void A_request_before_the_handshake_is_dropped()
    {
        var client = new PomeloClient();
        var replies = new List<JsonObject>();
        // Not even a socket exists at this point; the call must neither throw nor be kept for
        // later.
        client.Request(LocalGameServer.LogicRoute, new JsonObject(), r => replies.Add(r));
        using var handshake = new ManualResetEventSlim();
        client.InitClient("127.0.0.1", _server.Server.Port, () => { });
        // InitClient has been called but the handshake has not been started, so this request is
        // dropped as well.
        client.Request(LocalGameServer.LogicRoute, new JsonObject { ["0"] = 16, ["1"] = 13 }, r => replies.Add(r));
        client.Connect(null, _ => handshake.Set());
        Assert.True(handshake.Wait(Limit));
        using var reply = new ManualResetEventSlim();
        client.Request(LocalGameServer.LogicRoute, new JsonObject { ["0"] = 16, ["1"] = 13 }, _ => reply.Set());
        Assert.True(reply.Wait(Limit));
        // Only the third request reached the server. Its reply proves that the connection worked,
        // so the two others were dropped rather than delayed.
        Assert.Single(_server.Server.Requests);
        Assert.Empty(replies);
        client.Disconnect();
    }

    [Fact]
    public void Requests_from_several_threads_arrive_whole()
    {
        var client = new PomeloClient();
        using var ready = new ManualResetEventSlim();
        // Connect runs from the InitClient callback, and ready is set by the handshake callback,
        // after which requests are accepted.
        client.InitClient("127.0.0.1", _server.Server.Port, () => client.Connect(null, _ => ready.Set()));
        Assert.True(ready.Wait(Limit));
        const int threads = 8, each = 40;
        int replies = 0;
        // Serialized once and cloned for each request, because a JsonNode can have only one parent
        // and the threads must not share one.
        var body = TcpMgr.Serialize(new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() });
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < each; i++)
            {
                client.Request(LocalGameServer.LogicRoute, (JsonObject)body.DeepClone(), _ => Interlocked.Increment(ref replies));
                // Heartbeats are mixed in so that two kinds of frame compete for the socket.
                // Interleaved writes would corrupt the stream and replies would go missing.
                client.SendHeartBeat();
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // 8 threads with 40 requests each make 320 replies. The bare client calls back without a
        // game loop, so no frames are run.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref replies) == threads * each, Limit));
        Assert.Equal(threads * each, _server.Server.Requests.Count(r => r.Message?.MessageType == MessageType.CGetBoxInfo));
        // A lower bound, since heartbeats the client sends on its own would add to the 320.
        Assert.True(_server.Server.Sessions.Single().HeartbeatsReceived >= threads * each);
        client.Disconnect();
    }

    [Theory]
    [InlineData("refused", 1)]
    public void A_failed_connection_reports_an_error(string name, int port)
    {
        var client = new PomeloClient();
        var states = new List<NetWorkState>();
        // Subscribed before InitClient, or the CONNECTING report would be missed.
        client.NetWorkStateChangedEvent += states.Add;
        client.InitClient("127.0.0.1", port, () => { });
        // Checked without waiting: InitClient has to report both states before it returns.
        Assert.Equal(new[] { NetWorkState.CONNECTING, NetWorkState.ERROR }, states);
        Assert.NotNull(name);
    }
}
