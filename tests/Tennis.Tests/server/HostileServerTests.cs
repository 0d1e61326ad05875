/*
 * Runs the real client and connection manager against a ScriptedServer that sends unreadable,
 * partial or no data. Each test starts a rig on the server's port, calls Init and pumps frames
 * until the expected disconnects and popups have been counted. It then checks the last network
 * state and the captured warnings: unreadable data must end as DISCONNECTED, silence as TIMEOUT.
 * The final test calls Deserialize directly, without a connection.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;
using Tennis.Tests.core;

namespace Tennis.Tests.server;

/// <summary>The connection against scripted bad servers over 127.0.0.1: whatever arrives, the client survives it.</summary>
public class HostileServerTests : IDisposable
{
    /// <summary>
    /// The most a test will wait for a condition. It has to stay far above ShortDeadline, because
    /// the client's own timeout must fire and be handled within it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ShortDeadline = TimeSpan.FromMilliseconds(300);
    private readonly LogCapture _log = new();
    private readonly List<NetWorkState> _states = new();
    private TcpMgrRig? _rig;

    public void Dispose()
    {
        // Null in tests that never build a rig. The connection is shut down before the log capture
        // ends, so warnings from closing still land in the capture.
        _rig?.Tcp.Stop();
        _rig?.Tcp.Close();
        _log.Dispose();
    }

    /// <summary>
    /// A heartbeat of 0 switches heartbeats off, so in tests using this reply a dead connection can
    /// be noticed only through the data itself or the stall timeout.
    /// </summary>
    private const string GoodHandshake = "{\"code\":200,\"sys\":{\"heartbeat\":0,\"dict\":{\"onProtocol\":3}}}";

    /// <summary>
    /// Each row lists the server's writes in order. The push rows send a good handshake first, so
    /// that the failure happens in reading the push and not while connecting.
    /// </summary>
    public static TheoryData<string, string[]> MalformedReplies => new()
    {
        { "duplicate key in the handshake reply",
            new[] { "0100002D7B22636F6465223A3230302C22636F6465223A3230302C22737973223A7B22686561727462656174223A317D7D" } },
        { "invalid UTF-8 key in the handshake reply", new[] { "010000127B22FF223A312C22636F6465223A3230307D" } },
        { "duplicate key inside sys", new[] { ScriptedServer.HandshakeHex("{\"code\":200,\"sys\":{\"heartbeat\":1,\"heartbeat\":1}}") } },
        { "duplicate data member in a push", new[] { ScriptedServer.HandshakeHex(GoodHandshake), "040000180700037B2264617461223A5B5D2C2264617461223A5B5D7D" } },
        { "invalid UTF-8 key in a push", new[] { ScriptedServer.HandshakeHex(GoodHandshake), "040000100700037B22FF223A312C2278223A327D" } },
    };

    private TcpMgrRig Rig(ScriptedServer server)
    {
        // The rig receives a factory, not a client, and every client it makes reports into the
        // same _states list, so states gathered across a reconnect stay in one sequence.
        _rig = new TcpMgrRig(() =>
        {
            var client = new PomeloClient { HandshakeTimeout = ShortDeadline, StallTimeout = ShortDeadline };
            client.NetWorkStateChangedEvent += s =>
            {
                // State changes can arrive on a thread other than the test's, so writing and
                // reading the list share this lock.
                lock (_states)
                {
                    _states.Add(s);
                }
            };
            return client;
        }, port: server.Port);
        return _rig;
    }

    private static bool Pump(TcpMgrRig rig, Func<bool> condition) => rig.PumpUntil(condition, Limit);

    private string[] Warnings() => _log.Of(LogType.Warning).ToArray();

    private NetWorkState LastState()
    {
        lock (_states)
        {
            // Throws if no state has been reported yet, so call it only after a pump has seen a
            // disconnect or popup.
            return _states[^1];
        }
    }

    [Theory]
    [MemberData(nameof(MalformedReplies))]
    public void A_frame_the_client_cannot_read_closes_the_connection_and_shows_the_network_box(string name, string[] writes)
    {
        using var server = new ScriptedServer(writes);
        TcpMgrRig rig = Rig(server);
        rig.Tcp.Init();
        Assert.True(Pump(rig, () => rig.Disconnects == 1 && rig.Popups == 1), name);
        Assert.False(rig.Tcp.Connected);
        Assert.Equal(NetWorkState.DISCONNECTED, LastState());
        Assert.Contains(Warnings(), w => w.Contains("malformed data from the server"));
        Assert.Empty(rig.Messages);
    }

    [Fact]
    public void A_server_that_never_answers_the_handshake_times_out_and_the_retry_connects_again()
    {
        // With no writes given, the server reads the handshake request and then stays silent.
        using var server = new ScriptedServer();
        TcpMgrRig rig = Rig(server);
        rig.Tcp.Init();
        Assert.True(Pump(rig, () => rig.Popups == 1));
        Assert.Equal(NetWorkState.TIMEOUT, LastState());
        Assert.Contains(Warnings(), w => w.Contains("no handshake reply"));
        // What the box's retry does.
        rig.Tcp.Reconnect();
        // The second handshake proves that a new connection reached the server, and the second
        // popup that its deadline ran out as well.
        Assert.True(Pump(rig, () => server.Handshakes == 2 && rig.Popups == 2));
    }

    [Fact]
    public void A_body_that_stalls_half_way_times_out_without_a_heartbeat()
    {
        // The 20 hex digits are ten bytes of body, fewer than the frame header announces, and
        // nothing follows them.
        using var server = new ScriptedServer(ScriptedServer.HandshakeHex(GoodHandshake), "04000064" + new string('7', 20));
        TcpMgrRig rig = Rig(server);
        rig.Tcp.Init();
        // Either outcome ends this wait, because the short stall deadline may close the connection
        // before a pump sees it as connected.
        Assert.True(Pump(rig, () => rig.Tcp.Connected || rig.Disconnects > 0));
        Assert.True(Pump(rig, () => rig.Disconnects == 1 && rig.Popups == 1));
        Assert.Equal(NetWorkState.TIMEOUT, LastState());
        Assert.Contains(Warnings(), w => w.Contains("stalled"));
    }

    [Theory]
    [InlineData("duplicate data member", "{\"data\":[],\"data\":[]}")]
    [InlineData("duplicate member after data", "{\"data\":[16],\"x\":1,\"x\":2}")]
    public void Deserialize_answers_null_for_a_body_it_cannot_read(string name, string json)
    {
        // Parsing succeeds even with repeated names, since JsonObject builds its members lazily.
        // The error appears on the first member access, inside Deserialize, which has to turn it
        // into null and a warning.
        JsonObject body = JsonNode.Parse(json)!.AsObject();
        Assert.Null(TcpMgr.Deserialize(body));
        Assert.Contains(Warnings(), w => w.Contains("dropped a body"));
        Assert.NotNull(name);
    }
}
