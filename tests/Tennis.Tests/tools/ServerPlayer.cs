/*
 * Wraps a PomeloClient so that tests can call the server in a blocking style. The constructor
 * returns once the connection is ready, after which Login should come first, as it fills Pid,
 * Token and Record. Ask blocks until its answer arrives. Pushes are queued by the client's
 * callback in order of arrival, and Next and Drain take them out on the test's side.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Engine.Net.PomeloClient;
using GameServer;
using Google.Protobuf;

namespace Tennis.Tests.tools;

/// <summary>One client connection to the local server that asks and waits for each answer and keeps every push.</summary>
internal sealed class ServerPlayer : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly PomeloClient _client = new();
    private readonly BlockingCollection<Message> _pushes = new();

    public ServerPlayer(int port, Action<NetWorkState>? onState = null)
    {
        if (onState != null)
        {
            // Subscribed before InitClient so that the state changes of connecting are reported
            // too.
            _client.NetWorkStateChangedEvent += onState;
        }
        using var ready = new ManualResetEventSlim();
        // Connect may start only when InitClient has finished, so it runs in that callback, and
        // its own callback releases the wait.
        _client.InitClient("127.0.0.1", port, () => _client.Connect(null, _ => ready.Set()));
        Assert.True(ready.Wait(Limit));
        _client.On(LocalGameServer.PushEvent, body =>
        {
            Message? m = TcpMgr.Deserialize(body);
            if (m != null)
            {
                _pushes.Add(m);
            }
        });
    }

    public uint Pid { get; private set; }

    public string Token { get; private set; } = "";

    public Player Record { get; private set; } = new();

    /// <summary>
    /// The protobuf bytes travel as a JSON object keyed by position: the bytes 8, 1 become
    /// {"0":8,"1":1}. The invariant culture keeps the keys plain digits on any machine.
    /// </summary>
    public Message Ask(string route, Message request)
    {
        byte[] bytes = request.ToByteArray();
        var body = new JsonObject();
        for (int i = 0; i < bytes.Length; i++)
        {
            body.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), (int)bytes[i]);
        }
        Message? reply = null;
        using var done = new ManualResetEventSlim();
        _client.Request(route, body, r =>
        {
            reply = TcpMgr.Deserialize(r);
            done.Set();
        });
        Assert.True(done.Wait(Limit), "no answer to " + request.MessageType);
        return reply!;
    }

    public Message Login(string deviceId, bool reconnect = false)
    {
        Message reply = Ask(LocalGameServer.ConnectorRoute, new Message
        {
            MessageType = MessageType.CLogin,
            CLogin = new CLogin { DeviceId = deviceId, Platform = 3, Reconnect = reconnect ? 1u : 0u },
        });
        Pid = reply.SLogin.Player.Pid;
        Token = reply.SLogin.Token;
        Record = reply.SLogin.Player;
        return reply;
    }

    public Message Match(uint tournament) =>
        Ask(LocalGameServer.MatchRoute, new Message { MessageType = MessageType.CMatch, CMatch = new CMatch { TournamentType = tournament } });

    public Message Room(Message request) => Ask(LocalGameServer.RoomRoute, request);

    /// <summary>
    /// Goes through Room, so it returns only after the server has answered, and the pushes can be
    /// awaited next.
    /// </summary>
    public void Finish(params (uint pid, uint score)[] scores)
    {
        var finish = new CGameFinish();
        foreach ((uint pid, uint score) in scores)
        {
            finish.GameResult.Add(new GameResult { Pid = pid, Score = score });
        }
        Room(new Message { MessageType = MessageType.CGameFinish, CGameFinish = finish });
    }

    /// <summary>The next push of the given type; pushes of other types before it are skipped and returned in <paramref name="skipped"/>.</summary>
    public Message Next(MessageType type) => Next(type, out _);

    public Message Next(MessageType type, out List<MessageType> skipped)
    {
        skipped = new List<MessageType>();
        // The limit applies to each wait and not to the whole search. Skipped pushes are gone from
        // the queue, so callers must ask for types in the order they arrive.
        while (_pushes.TryTake(out Message? m, Limit))
        {
            if (m.MessageType == type)
            {
                return m;
            }
            skipped.Add(m.MessageType);
        }
        Assert.Fail("no " + type + " push; got " + string.Join(", ", skipped));
        // Never reached, since Assert.Fail throws; the compiler still needs a return.
        return null!;
    }

    /// <summary>Push types received within a short quiet period.</summary>
    public List<MessageType> Drain(int quietMs = 150)
    {
        var list = new List<MessageType>();
        // The quiet period starts anew after each push, so a steady stream keeps this running
        // longer than quietMs.
        while (_pushes.TryTake(out Message? m, quietMs))
        {
            list.Add(m.MessageType);
        }
        return list;
    }

    public void Dispose() => _client.Disconnect();
}
