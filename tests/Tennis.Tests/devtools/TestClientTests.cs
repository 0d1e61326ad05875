/*
 * Takes the debug window's test client through its stages: login reply, rendezvous, hole punching,
 * and the handover of the punched socket to a match. Most tests call the window's methods
 * directly, with a fake Pomelo client or plain loopback sockets around it; the last one uses a
 * real local server and a second, hand-driven client. The login and rendezvous state sits in
 * static fields of UIPopupDebugWindow, while the socket, the peer's endpoints and the start
 * parameters belong to the window instance. Each test therefore opens the window first and then
 * sets or reads both kinds of state.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Google.Protobuf;
using Tennis.Tests.server;
using Tennis.Tests.ui;

namespace Tennis.Tests.devtools;

/// <summary>The console's test client: its login, its own socket, the punching window and whom it answers.</summary>
public sealed class TestClientTests
{
    /// <summary>
    /// Wraps a message the way a server reply carries it: the protobuf bytes become a JSON array of
    /// numbers under "data", so the bytes 8 and 1 give [8, 1].
    /// </summary>
    private static JsonObject Reply(Message msg) => new() { ["data"] = new JsonArray(msg.ToByteArray().Select(b => (JsonNode)(int)b).ToArray()) };

    /// <summary>
    /// Shows the console and lets one frame pass before a test touches it. A window of another type
    /// fails here rather than later as a null.
    /// </summary>
    private static UIPopupDebugWindow Open(UiWorld world)
    {
        var console = Assert.IsType<UIPopupDebugWindow>(world.Windows.ShowWindow(EWindowID.EWindowPopupDebug));
        world.Host.RunFrames(1);
        return console;
    }

    [Fact]
    public void The_login_uses_an_unguessable_device_id_keeps_the_rendezvous_endpoint_and_never_logs_the_token()
    {
        using var world = new UiWorld();
        var fake = new FakePomeloClient();
        // The factory is static and has to be replaced before OnConnectClicked makes its client.
        // The fake then keeps the request together with its reply callback, so the test decides
        // when and what the server answers.
        UIPopupDebugWindow.CreateClient = () => fake;
        var lines = new List<string>();
        // Lines are collected from before the login until after the game start, so the token
        // search at the end covers both steps.
        Log.MessageReceived += (m, _, _) => lines.Add(m);
        UIPopupDebugWindow console = Open(world);
        console.url!.Text = "127.0.0.1";
        console.port!.Text = "9010";
        console.OnConnectClicked();

        (string route, JsonObject body, Action<JsonObject> onReply) = Assert.Single(fake.Requests);
        Assert.Equal(ServerRoutes.Connector, route);
        // A request body holds one byte per property, unlike a reply with its "data" array, so the
        // property values are put together in their order to get the message back.
        Message login = Message.Parser.ParseFrom(body.Select(m => (byte)m.Value!.GetValue<int>()).ToArray());
        Assert.Matches("^devtest_[0-9a-f]{24}$", login.CLogin.DeviceId);
        // The set drops duplicates, so a single repeated id among the 200 would leave 199 or
        // fewer.
        var ids = Enumerable.Range(0, 200).Select(_ => UIPopupDebugWindow.NewDeviceId()).ToHashSet();
        Assert.Equal(200, ids.Count);

        const string token = "5ec7e7t0ken0f7he5e55i0n";
        onReply(Reply(new Message
        {
            MessageType = MessageType.SLogin,
            SLogin = new SLogin { Player = new Player { Pid = 77 }, Token = token, ServerInfo = new ServerInfo { UdpIp = "127.0.0.1", UdpPort = 9011 } },
        }));
        Assert.True(UIPopupDebugWindow.isLogin);
        Assert.Equal((77u, "127.0.0.1", 9011u), (UIPopupDebugWindow.m_SelfId, UIPopupDebugWindow.m_RendezvousIp, UIPopupDebugWindow.m_RendezvousPort));
        Assert.NotNull(fake.PushHandler);
        // The static fields are checked right after the reply, but the match button only after a
        // frame has run.
        world.Host.RunFrames(1);
        Assert.True(console.match!.Interactable);

        // The rendezvous datagram is built from the token of the login, so the reply above has to
        // come first. It also names the local port of the console's own socket, the one that
        // punching goes through.
        UIPopupDebugWindow.OnGameStart(new PGameStart { RoomId = 5, RandomSeed = 9 });
        Message datagram = Message.Parser.ParseFrom(UIPopupDebugWindow.m_RendezvousData);
        Assert.Equal(token, datagram.CRendezvous.Token);
        Assert.Equal((uint)console.m_UdpClient!.LocalPort, datagram.CRendezvous.LocalPort);
        // Without any log line the search for the token below would prove nothing.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void Punching_gets_its_full_three_seconds_after_the_rendezvous_and_then_falls_back_to_the_relay()
    {
        using var world = new UiWorld();
        UIPopupDebugWindow console = Open(world);
        UIPopupDebugWindow.m_RendezvousIp = "127.0.0.1";
        UIPopupDebugWindow.m_RendezvousPort = 9;
        UIPopupDebugWindow.m_SelfId = 1;
        UIPopupDebugWindow.m_RendezvousData = new byte[] { 1 };
        // The state that a login and a game start would leave is put in by hand, so the test needs
        // no server and controls the time through the steps it passes.
        UIPopupDebugWindow.m_Rendezvousing = true;
        // This 0.15 s is spent on the rendezvous and must not count as punching. After the answer,
        // 29 steps of 0.1 s make 2.9 s, still below three seconds; with 0.15 s carried over they
        // would make 3.05 s and end it too early. The last step of 0.2 s brings the punching to
        // 3.1 s.
        console.UpdateTestClient(0.15f);
        // The list also holds the console's own entry, pid 1 as in m_SelfId. It has to be passed
        // over, so the peer is pid 2 although it comes second.
        console.OnRendezvousSuccess(new SRendezvous
        {
            Peers = { new Peer { Pid = 1 }, new Peer { Pid = 2, Ip = "127.0.0.1", Port = 9, LocalIp = "127.0.0.1", LocalPort = 9 } },
        });
        Assert.Equal((2u, "127.0.0.1", 9u), (console.m_PeerId, console.m_PublicIP, console.m_PublicPort));
        for (int i = 0; i < 29; i++)
        {
            console.UpdateTestClient(0.1f);
        }
        Assert.True(console.m_TryingP2P, "the rendezvous time was taken from the punching");
        console.UpdateTestClient(0.2f);
        Assert.False(console.m_TryingP2P);
        Assert.True(console.startGame);
        MatchLogicFSMStartPara para = console.startGamePara!;
        Assert.Equal((false, 1u, 2u, "127.0.0.1", 9, 16u, 0u), (para.isLocal, para.selfId, para.opponentId, para.ip, para.connectPort, para.lockStepTurnPerSec, para.maxFrameCount));
    }

    [Fact]
    public void Only_the_opponents_endpoints_get_an_ack_and_its_ack_ends_the_punching()
    {
        using var world = new UiWorld();
        UIPopupDebugWindow console = Open(world);
        // The first two sockets play the opponent's public and private endpoints, the third
        // somebody else. They share the loopback address, so only the port tells them apart and
        // the console has to compare it as well.
        using var pub = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var priv = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        foreach (UdpClient c in new[] { pub, priv, stranger })
        {
            // Receive blocks, so a missing ack ends in a SocketException after two seconds instead
            // of hanging the test run.
            c.Client.ReceiveTimeout = 2000;
        }
        int Port(UdpClient c) => ((IPEndPoint)c.Client.LocalEndPoint!).Port;
        console.m_TryingP2P = true;
        (console.m_PublicIP, console.m_PublicPort) = ("127.0.0.1", (uint)Port(pub));
        (console.m_PrivateIP, console.m_PrivatePort) = ("127.0.0.1", (uint)Port(priv));
        var target = new IPEndPoint(IPAddress.Loopback, console.m_UdpClient!.LocalPort);
        byte[] syn = Encoding.ASCII.GetBytes("syn");

        // The stranger sends first, so one ReadSocket call has to get past its datagram to reach
        // and answer the opponent's.
        stranger.Send(syn, syn.Length, target);
        pub.Send(syn, syn.Length, target);
        // The socket reports one datagram at a time: give the second one time to arrive too.
        Assert.True(SpinWait.SpinUntil(() => console.m_UdpClient!.Available > 0, 2000));
        Thread.Sleep(100);
        console.ReadSocket();
        var from = new IPEndPoint(IPAddress.Any, 0);
        Assert.Equal("ack", Encoding.ASCII.GetString(pub.Receive(ref from)));
        // That nothing was sent can only be seen after a wait: a wrong ack gets 100 ms to arrive.
        Thread.Sleep(100);
        Assert.Equal(0, stranger.Available);
        // A "syn" only shows that the opponent's datagrams get here, so it is answered but does
        // not end the punching; that takes an "ack".
        Assert.True(console.m_TryingP2P);

        byte[] ack = Encoding.ASCII.GetBytes("ack");
        priv.Send(ack, ack.Length, target);
        Assert.True(SpinWait.SpinUntil(() => console.m_UdpClient!.Available > 0, 2000));
        console.ReadSocket();
        Assert.False(console.m_TryingP2P);
        // The match connects to the endpoint whose ack came in, here the private one, although the
        // public one had been heard first.
        Assert.Equal(Port(priv), console.startGamePara!.connectPort);
    }

    [Fact]
    public void Opening_the_console_leaves_the_match_socket_and_its_peers_alone()
    {
        using var world = new UiWorld();
        UdpSocket.UdpSocketMgr udp = new GameObject("UdpSocketMgr").AddComponent<UdpSocket.UdpSocketMgr>();
        udp.Init();
        udp.AddPeer(2, "127.0.0.1", 9);
        // The match's socket manager is registered before the console opens, with one peer in it,
        // so a console that set up or cleared the shared socket would be noticed.
        App.State.UdpSocketMgr = udp;
        var matchSocket = udp.GetUdpClient();
        UIPopupDebugWindow console = Open(world);
        Assert.Same(matchSocket, udp.GetUdpClient());
        Assert.NotNull(udp.GetPeer(2));
        Assert.NotEqual(udp.GetUdpClient().LocalPort, console.m_UdpClient!.LocalPort);
        console.OnClosed();
        world.Host.RunFrames(2);
        // The console's own socket goes with the window.
        Assert.Null(console.m_UdpClient);
    }

    /// <summary>
    /// The first value only names the case in the test list. A match object in progress and a
    /// session that is still matching each have to refuse the start; with neither, the console's
    /// socket goes over to the match.
    /// </summary>
    [Theory]
    [InlineData("no match", false, false)]
    [InlineData("a match on", true, false)]
    [InlineData("the session matching", false, true)]
    public void The_match_starts_on_the_punched_socket_and_never_takes_the_socket_of_a_match_in_progress(string _, bool matchOn, bool sessionMatching)
    {
        using var world = new UiWorld();
        UdpSocket.UdpSocketMgr udp = new GameObject("UdpSocketMgr").AddComponent<UdpSocket.UdpSocketMgr>();
        udp.Init();
        udp.AddPeer(2, "127.0.0.1", 9);
        App.State.UdpSocketMgr = udp;
        Engine.Net.Udp.IUdpSocket matchSocket = udp.GetUdpClient();
        if (sessionMatching)
        {
            // Here no Match object exists: the session's state alone has to block the start.
            App.State.GameMgr = new GameObject("GameMgr").AddComponent<GameMgr>();
            App.State.GameMgr.m_GameState = EGameState.Matching;
        }
        // Reading Match.Instance is what puts a match in progress; without one Match.Current stays
        // null, which is what the refused matching case compares with later.
        Match? running = matchOn ? Match.Instance : null;
        UIPopupDebugWindow console = Open(world);
        Engine.Net.Udp.IUdpSocket punched = console.m_UdpClient!;
        // The result only asks for the start; the following UpdateTestClient call carries it out
        // or refuses it.
        console.OnTryP2PResult(true, true);
        console.UpdateTestClient(0.02f);

        bool refused = matchOn || sessionMatching;
        Assert.Same(refused ? matchSocket : punched, udp.GetUdpClient());
        // Taking over the punched socket also drops the peers of the old one, so peer 2 is left
        // only after a refusal.
        Assert.Equal(refused, udp.GetPeer(2) != null);
        Assert.Same(refused ? running : Match.Current, Match.Current);
        // Only a started match lets the court show through the UI camera.
        Assert.Equal(!refused, world.Windows.GameCullingMask);
        if (!refused)
        {
            Assert.NotNull(Match.Current);
            // The console no longer owns the socket: its window going must not close the match's socket.
            Assert.Null(console.m_UdpClient);
            world.Host.RunFrames(30);
            Assert.False(world.Windows.IsShown(EWindowID.EWindowPopupDebug));
            // The match's socket is the punched one, so it sends to its own port here. The
            // datagram arrives only if the socket is still open after the window has gone.
            udp.GetUdpClient().Send(new byte[] { 1 }, "127.0.0.1", punched.LocalPort);
            Assert.True(SpinWait.SpinUntil(() => punched.HasDatagram, 2000));
        }
        // The match is held in a static field that outlives the world, so it is cleared for the
        // next case to begin without one.
        Match.m_Instance = null;
    }

    [Fact]
    public void Against_the_local_server_the_test_client_logs_in_is_matched_meets_its_opponent_and_punches_through()
    {
        using var world = new UiWorld();
        string folder = Path.Combine(Path.GetTempPath(), "tennis-testclient-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose free ports, so runs do not collide; the port really used
        // is read back from the server below.
        using var server = GameServer.LocalGameServer.Start(new GameServer.GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = folder });
        UIPopupDebugWindow console = Open(world);
        console.url!.Text = "127.0.0.1";
        console.port!.Text = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Runs frames until the condition holds, with a 5 ms pause after each so that the server
        // and the sockets get time to work. It returns false after ten seconds instead of
        // throwing, which lets each caller report its own step.
        bool Frames(Func<bool> condition)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(10))
                {
                    return false;
                }
                world.Host.RunFrames(1);
                Thread.Sleep(5);
            }
            return true;
        }
        console.OnConnectClicked();
        Assert.True(Frames(() => UIPopupDebugWindow.isLogin && console.match!.Interactable), "no test login");
        console.OnMatchClicked();
        Assert.True(Frames(() => UIPopupDebugWindow.isMatching && console.matchingStatus!.Text == UIPopupDebugWindow.MatchingText), "not matching");

        // The opponent: a plain connection and a socket of its own.
        var opponent = new Engine.Net.PomeloClient.PomeloClient();
        using var ready = new ManualResetEventSlim();
        opponent.InitClient("127.0.0.1", server.Port, () => opponent.Connect(null, _ => ready.Set()));
        // The test thread blocks here while it waits, so the client's callbacks have to come from
        // another thread. That is why the push list is locked and the login is read only after its
        // event is set.
        Assert.True(ready.Wait(TimeSpan.FromSeconds(10)));
        var pushes = new List<Message>();
        opponent.On(ServerRoutes.PushEvent, b =>
        {
            lock (pushes)
            {
                pushes.Add(TcpMgr.Deserialize(b)!);
            }
        });
        SLogin? login = null;
        using var answered = new ManualResetEventSlim();
        opponent.Request(ServerRoutes.Connector, TcpMgr.Serialize(new Message { MessageType = MessageType.CLogin, CLogin = new CLogin { DeviceId = "opponent-device", Platform = 3 } }), r =>
        {
            login = TcpMgr.Deserialize(r)!.SLogin;
            answered.Set();
        });
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)));
        opponent.Request(ServerRoutes.Matching, TcpMgr.Serialize(new Message { MessageType = MessageType.CMatch, CMatch = new CMatch() }), _ => { });

        Assert.True(Frames(() => UIPopupDebugWindow.s_roomId != 0 && UIPopupDebugWindow.m_Rendezvousing
            && console.roomId!.Text == "Room " + UIPopupDebugWindow.s_roomId), "no game start");
        using var peer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The opponent's half of the rendezvous, made by hand. The token ties the datagram to its
        // login, and the port is that of the plain socket which is to be punched.
        byte[] rendezvous = new Message
        {
            MessageType = MessageType.CRendezvous,
            CRendezvous = new CRendezvous { Token = login!.Token, LocalIp = "127.0.0.1", LocalPort = (uint)((IPEndPoint)peer.Client.LocalEndPoint!).Port },
        }.ToByteArray();
        peer.Send(rendezvous, rendezvous.Length, "127.0.0.1", (int)login.ServerInfo.UdpPort);
        // The console repeats its datagram until the answer comes; then it punches towards the opponent's socket.
        Assert.True(Frames(() => console.m_TryingP2P || console.startGamePara != null), "no rendezvous answer");
        Assert.Equal(login.Player.Pid, console.m_PeerId);
        Assert.True(Frames(() => peer.Available > 0), "no probe reached the opponent");
        var from = new IPEndPoint(IPAddress.Any, 0);
        // Receive puts the sender into "from", so the ack goes back to exactly the endpoint the
        // probe came from.
        byte[] probe = peer.Receive(ref from);
        Assert.Equal("syn", Encoding.ASCII.GetString(probe));
        byte[] ack = Encoding.ASCII.GetBytes("ack");
        peer.Send(ack, ack.Length, from);
        Assert.True(Frames(() => console.startGamePara != null), "no punching result");
        // The match itself is not started here: the headless world has no lockstep engine.
        console.startGame = false;
        MatchLogicFSMStartPara para = console.startGamePara!;
        // The port is that of the opponent's own socket and not the server's UDP port, so the
        // match would run directly and not over the relay.
        Assert.Equal((false, UIPopupDebugWindow.m_SelfId, login.Player.Pid, ((IPEndPoint)peer.Client.LocalEndPoint!).Port),
            (para.isLocal, para.selfId, para.opponentId, para.connectPort));
        opponent.Disconnect();
        UIPopupDebugWindow.pc!.Disconnect();
    }
}
