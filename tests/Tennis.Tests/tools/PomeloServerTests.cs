/*
 * Starts a LocalGameServer with short time limits for each test and talks to it over loopback TCP.
 * RawClient builds and reads packages by hand, so a test can stay silent, send a broken handshake
 * or send data too early. ServerPlayer is used where a complete client has to log in. Tests
 * observe the outcome both on the wire and in the server's own Sessions, Players and Requests.
 * Clients are disposed before the server, and the data folder goes last.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;
using GameServer;
using Google.Protobuf;

namespace Tennis.Tests.tools;

/// <summary>The local server's protocol side against raw and real clients: limits, heartbeats and refused input.</summary>
public class PomeloServerTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tennis-ps-" + Guid.NewGuid().ToString("N"));
    private readonly LocalGameServer _server;
    private readonly List<IDisposable> _owned = new();

    public PomeloServerTests()
    {
        // Port 0 lets the system choose free ports, and tests read the chosen one from
        // _server.Port. The one-second heartbeat and the 500 ms handshake limit keep the timeout
        // tests short, and the timings asserted below depend on them.
        _server = LocalGameServer.Start(new GameServerOptions
        {
            Port = 0,
            UdpPort = 0,
            HttpPort = 0,
            HeartbeatSeconds = 1,
            HandshakeTimeoutMs = 500,
            DataFolder = _folder,
        });
    }

    public void Dispose()
    {
        foreach (IDisposable d in _owned)
        {
            d.Dispose();
        }
        // The server stops before its data folder is deleted, so it is not still working with
        // those files.
        _server.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A connection that speaks the package layer by hand.</summary>
    private sealed class RawClient : IDisposable
    {
        /// <summary>
        /// TCP has no package borders: one receive can bring part of a package or several at once.
        /// The reader therefore lives as long as the connection, and finished packages wait in
        /// _ready.
        /// </summary>
        private readonly PomeloPackageReader _reader = new();
        private readonly Queue<PomeloPackage> _ready = new();
        private readonly byte[] _buffer = new byte[4096];

        public RawClient(int port)
        {
            Socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            Socket.Connect(IPAddress.Loopback, port);
            // A read that times out raises a SocketException other than ConnectionReset, which
            // Next lets through. A server that merely stays quiet thus fails the test and is not
            // mistaken for a closed connection.
            Socket.ReceiveTimeout = (int)Limit.TotalMilliseconds;
        }

        public Socket Socket { get; }

        public void Send(PomeloPackageType type, string body = "") => Socket.Send(PomeloPackage.Encode(type, Encoding.UTF8.GetBytes(body)));

        /// <summary>
        /// Encodes with an empty route dictionary, so the message does not depend on route codes
        /// agreed in the handshake.
        /// </summary>
        public void SendRequest(uint id, string route, Message request) =>
            Socket.Send(PomeloPackage.Encode(PomeloPackageType.Data,
                new PomeloMessage(PomeloMessageKind.Request, id, route, Encoding.UTF8.GetBytes(TcpMgr.Serialize(request).ToJsonString())).Encode(PomeloRouteDictionary.Empty)));

        /// <summary>The next package; null when the server closed the connection.</summary>
        public PomeloPackage? Next()
        {
            while (_ready.Count == 0)
            {
                int n;
                try
                {
                    // A close can show up as a reset or as a read of zero bytes, depending on how
                    // the connection ended. Both become null.
                    n = Socket.Receive(_buffer);
                }
                catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
                {
                    return null;
                }
                if (n == 0)
                {
                    return null;
                }
                var got = new List<PomeloPackage>();
                _reader.Feed(_buffer.AsSpan(0, n), got);
                got.ForEach(_ready.Enqueue);
            }
            return _ready.Dequeue();
        }

        public JsonObject Handshake(string body = "{\"sys\":{\"type\":\"raw\",\"version\":\"1\"}}")
        {
            Send(PomeloPackageType.Handshake, body);
            PomeloPackage reply = Next()!.Value;
            Assert.Equal(PomeloPackageType.Handshake, reply.Type);
            return JsonNode.Parse(reply.Body)!.AsObject();
        }

        public void Dispose() => Socket.Dispose();
    }

    private RawClient Raw()
    {
        var c = new RawClient(_server.Port);
        _owned.Add(c);
        return c;
    }

    private static Message LoginRequest(string device) =>
        new() { MessageType = MessageType.CLogin, CLogin = new CLogin { DeviceId = device, Platform = 3 } };

    [Fact]
    public void Idle_connections_are_closed_after_the_handshake_limit_while_a_real_client_logs_in()
    {
        var idle = Enumerable.Range(0, 150).Select(_ => Raw()).ToList();
        // Waits until the server has registered all 150 connections, otherwise the login could run
        // before the load is in place.
        Assert.True(SpinWait.SpinUntil(() => _server.Sessions.Count == 150, Limit));

        using (var player = new ServerPlayer(_server.Port))
        {
            Assert.Equal(0u, player.Login("real-device").Errno);
            // More than 150 sessions means the idle connections were still open when the login was
            // answered, so they did not hold it up.
            Assert.True(_server.Sessions.Count > 150);
        }

        foreach (RawClient c in idle)
        {
            // These clients sent nothing and must receive nothing, not even a heartbeat, before
            // the close.
            Assert.Null(c.Next());
        }
        Assert.True(SpinWait.SpinUntil(() => _server.Sessions.Count == 0, Limit));
    }

    [Fact]
    public void The_first_heartbeat_follows_the_handshake_ack_and_a_client_that_falls_silent_is_closed_after_two_intervals()
    {
        RawClient c = Raw();
        Assert.Equal(1, c.Handshake()["sys"]!["heartbeat"]!.GetValue<int>());
        c.Send(PomeloPackageType.HandshakeAck);
        // Started right after the ack is sent, since the silence is counted from the client's last
        // package.
        var silent = Stopwatch.StartNew();
        Assert.Equal(PomeloPackageType.Heartbeat, c.Next()!.Value.Type);
        // Two intervals of silence are allowed; past them the connection ends.
        Assert.Null(c.Next());
        // Two intervals of 1 s give 2 s; the lower bound of 1.9 leaves 0.1 s for timer inaccuracy.
        // The upper bound is the 10 s limit.
        Assert.InRange(silent.Elapsed.TotalSeconds, 1.9, Limit.TotalSeconds);
    }

    [Fact]
    public void A_client_that_keeps_sending_heartbeats_stays_connected()
    {
        RawClient c = Raw();
        c.Handshake();
        c.Send(PomeloPackageType.HandshakeAck);
        Assert.Equal(PomeloPackageType.Heartbeat, c.Next()!.Value.Type);
        // Ten pauses of 300 ms add up to 3 s, longer than the 2 s after which a silent client is
        // closed. The connection can therefore last only because the heartbeats count as activity.
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(300);
            c.Send(PomeloPackageType.Heartbeat);
            Assert.Equal(PomeloPackageType.Heartbeat, c.Next()!.Value.Type);
        }
        Assert.Single(_server.Sessions);
    }

    [Theory]
    [InlineData("not JSON", "hello")]
    [InlineData("a JSON array", "[1,2]")]
    [InlineData("a duplicate member", "{\"sys\":{},\"sys\":{}}")]
    public void A_handshake_that_is_no_JSON_object_gets_500_and_the_connection_closes(string name, string body)
    {
        RawClient c = Raw();
        Assert.Equal(PomeloClient.CodeFail, c.Handshake(body)["code"]!.GetValue<int>());
        // The error reply must arrive before the close, so the client can learn the reason.
        Assert.Null(c.Next());
        Assert.NotNull(name);
    }

    [Fact]
    public void Data_before_the_handshake_ack_is_dropped_and_makes_no_account()
    {
        RawClient c = Raw();
        c.Handshake();
        // Sent between the handshake reply and the ack, the window in which data must be ignored.
        c.SendRequest(1, LocalGameServer.ConnectorRoute, LoginRequest("too-early"));
        c.Send(PomeloPackageType.HandshakeAck);
        c.SendRequest(2, LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() });
        PomeloPackage data;
        // Heartbeats may arrive between the ack and the answer, so packages of other types are
        // passed over.
        do
        {
            data = c.Next()!.Value;
        }
        while (data.Type != PomeloPackageType.Data);
        // The server receives both requests in order on one connection. The first data package
        // carrying id 2 shows that request 1 got no answer ahead of it.
        Assert.Equal(2u, PomeloMessage.Decode(data.Body, DictionaryOf()).Id);
        Assert.Equal(0, _server.Players.Count);
        // The early login must not even appear in the request log, which shows it was dropped
        // before dispatch.
        Assert.DoesNotContain(_server.Requests, r => r.Message?.MessageType == MessageType.CLogin);
    }

    private static PomeloRouteDictionary DictionaryOf()
    {
        var d = new PomeloRouteDictionary();
        d.Add(LocalGameServer.ConnectorRoute, 1);
        d.Add(LocalGameServer.LogicRoute, 2);
        d.Add(LocalGameServer.PushEvent, 3);
        return d;
    }

    [Fact]
    public void A_second_login_with_one_device_id_closes_the_older_connection()
    {
        var states = new List<NetWorkState>();
        var older = new ServerPlayer(_server.Port, s =>
        {
            // The client may report state changes on another thread while the test polls the list,
            // and List does not allow that without a lock.
            lock (states)
            {
                states.Add(s);
            }
        });
        _owned.Add(older);
        uint pid = older.Login("shared-device").SLogin.Player.Pid;
        using var newer = new ServerPlayer(_server.Port);
        Assert.Equal(pid, newer.Login("shared-device").SLogin.Player.Pid);
        Assert.True(SpinWait.SpinUntil(() => _server.Sessions.Count == 1, Limit));
        Assert.True(SpinWait.SpinUntil(() => { lock (states) { return states.Contains(NetWorkState.DISCONNECTED); } }, Limit));
        // The pid must now lead to the one remaining session, so closing the older one did not
        // remove the newer one's entry.
        Assert.Same(_server.Sessions.Single(), _server.SessionOf(pid));
        // The newer connection is served and gets the pushes.
        Assert.Equal(0u, newer.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() }).Errno);
    }
}
