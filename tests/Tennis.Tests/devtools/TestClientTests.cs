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
    private static JsonObject Reply(Message msg) => new() { ["data"] = new JsonArray(msg.ToByteArray().Select(b => (JsonNode)(int)b).ToArray()) };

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
        UIPopupDebugWindow.CreateClient = () => fake;
        var lines = new List<string>();
        Log.MessageReceived += (m, _, _) => lines.Add(m);
        UIPopupDebugWindow console = Open(world);
        console.url!.Text = "127.0.0.1";
        console.port!.Text = "9010";
        console.OnConnectClicked();

        (string route, JsonObject body, Action<JsonObject> onReply) = Assert.Single(fake.Requests);
        Assert.Equal(ServerRoutes.Connector, route);
        Message login = Message.Parser.ParseFrom(body.Select(m => (byte)m.Value!.GetValue<int>()).ToArray());
        Assert.Matches("^devtest_[0-9a-f]{24}$", login.CLogin.DeviceId);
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
        world.Host.RunFrames(1);
        Assert.True(console.match!.Interactable);

        UIPopupDebugWindow.OnGameStart(new PGameStart { RoomId = 5, RandomSeed = 9 });
        Message datagram = Message.Parser.ParseFrom(UIPopupDebugWindow.m_RendezvousData);
        Assert.Equal(token, datagram.CRendezvous.Token);
        Assert.Equal((uint)((IPEndPoint)console.m_UdpClient!.Client.LocalEndPoint!).Port, datagram.CRendezvous.LocalPort);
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
        UIPopupDebugWindow.m_Rendezvousing = true;
        console.UpdateTestClient(0.15f);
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
        using var pub = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var priv = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        foreach (UdpClient c in new[] { pub, priv, stranger })
        {
            c.Client.ReceiveTimeout = 2000;
        }
        int Port(UdpClient c) => ((IPEndPoint)c.Client.LocalEndPoint!).Port;
        console.m_TryingP2P = true;
        (console.m_PublicIP, console.m_PublicPort) = ("127.0.0.1", (uint)Port(pub));
        (console.m_PrivateIP, console.m_PrivatePort) = ("127.0.0.1", (uint)Port(priv));
        var target = new IPEndPoint(IPAddress.Loopback, Port(console.m_UdpClient!));
        byte[] syn = Encoding.ASCII.GetBytes("syn");

        stranger.Send(syn, syn.Length, target);
        pub.Send(syn, syn.Length, target);
        // The socket reports one datagram at a time: give the second one time to arrive too.
        Assert.True(SpinWait.SpinUntil(() => console.m_UdpClient!.Available > 0, 2000));
        Thread.Sleep(100);
        console.ReadSocket();
        var from = new IPEndPoint(IPAddress.Any, 0);
        Assert.Equal("ack", Encoding.ASCII.GetString(pub.Receive(ref from)));
        Thread.Sleep(100);
        Assert.Equal(0, stranger.Available);
        Assert.True(console.m_TryingP2P);

        byte[] ack = Encoding.ASCII.GetBytes("ack");
        priv.Send(ack, ack.Length, target);
        Assert.True(SpinWait.SpinUntil(() => console.m_UdpClient!.Available > 0, 2000));
        console.ReadSocket();
        Assert.False(console.m_TryingP2P);
        Assert.Equal(Port(priv), console.startGamePara!.connectPort);
    }

    [Fact]
    public void Opening_the_console_leaves_the_match_socket_and_its_peers_alone()
    {
        using var world = new UiWorld();
        UdpSocket.UdpSocketMgr udp = new GameObject("UdpSocketMgr").AddComponent<UdpSocket.UdpSocketMgr>();
        udp.Init();
        udp.AddPeer(2, "127.0.0.1", 9);
        App.State.UdpSocketMgr = udp;
        var matchSocket = udp.GetUdpClient();
        UIPopupDebugWindow console = Open(world);
        Assert.Same(matchSocket, udp.GetUdpClient());
        Assert.NotNull(udp.GetPeer(2));
        Assert.NotNull(console.m_UdpClient!.Client.LocalEndPoint);
        console.OnClosed();
        world.Host.RunFrames(2);
        // The console's own socket goes with the window.
        Assert.Null(console.m_UdpClient);
    }
}
