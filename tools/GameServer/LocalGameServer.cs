using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;
using Google.Protobuf;
using Tennis;

namespace GameServer;

/// <summary>
/// A stand-in game server on 127.0.0.1: logs players in by device id and answers what the loading needs.
/// Tests steer it with scripted replies, silence, kicks, abrupt closes and broken bodies, and read what it got.
/// </summary>
public sealed class LocalGameServer : IDisposable
{
    public const string ConnectorRoute = ServerRoutes.Connector;
    public const string MatchRoute = ServerRoutes.Matching;
    public const string RoomRoute = ServerRoutes.Room;
    public const string LogicRoute = ServerRoutes.Logic;
    public const string PushEvent = ServerRoutes.PushEvent;

    /// <summary>errno of a request this server does not serve.</summary>
    public const uint ErrNotHandled = 1;

    private readonly GameServerOptions _options;
    private readonly PomeloServer _server;
    private readonly PlayerStore _players;
    private readonly object _lock = new();
    private readonly List<RecordedRequest> _requests = new();
    private readonly Dictionary<MessageType, Func<Message, IReadOnlyList<Message>>> _scripts = new();
    private readonly Dictionary<MessageType, Func<Message, JsonObject>> _rawScripts = new();
    private readonly MatchService _match;
    private readonly EconomyService _economy;
    private readonly GameMasterService _gameMaster;
    private readonly PurchaseService _purchases;
    private readonly RendezvousService _udp;
    private readonly UploadHttpServer _http;

    public LocalGameServer(GameServerOptions options)
    {
        _options = options;
        _players = new PlayerStore(options.DataFolder, options.NewPlayerGuideStep);
        // Two routes and the push event travel as codes, the others as text, so both forms stay in use.
        var dictionary = new PomeloRouteDictionary();
        dictionary.Add(ConnectorRoute, 1);
        dictionary.Add(LogicRoute, 2);
        dictionary.Add(PushEvent, 3);
        _server = new PomeloServer(IPAddress.Loopback, options.Port, options.HeartbeatSeconds, dictionary, OnRequest)
        {
            HandshakeTimeout = TimeSpan.FromMilliseconds(options.HandshakeTimeoutMs),
        };
        _match = new MatchService(options, _players);
        _economy = new EconomyService(options, _players);
        _gameMaster = new GameMasterService(options, _players);
        _purchases = new PurchaseService(options, _players, _economy);
        _udp = Bind(options.UdpPort, port => new RendezvousService(port, OnRendezvous, _match.RelayTarget));
        _http = Bind(options.HttpPort, port => new UploadHttpServer(port, _match.OnUpload));
        _match.SinkPort = _udp.SinkPort;
        _server.SessionClosed += s => MatchService.Send(_match.OnSessionClosed(s));
    }

    // A configured port that is taken (another server on this machine) gives way to a free one; the login reply names the real one.
    private static T Bind<T>(uint port, Func<int, T> open)
    {
        try
        {
            return open((int)port);
        }
        catch (System.Net.Sockets.SocketException ex) when (port != 0)
        {
            Log.Warning("GameServer: port " + port + " is taken (" + ex.Message + "), using a free one");
            return open(0);
        }
    }

    /// <summary>Rooms, uploads and matchmaking.</summary>
    public MatchService Match => _match;

    /// <summary>Chests, wearing and levelling.</summary>
    public EconomyService Economy => _economy;

    /// <summary>The rendezvous and relay socket.</summary>
    public RendezvousService Rendezvous => _udp;

    public int UdpPort => _udp.Port;

    public int HttpPort => _http.Port;

    /// <summary>Announces unreachable endpoints in the rendezvous answer, so punching fails and the clients take the relay.</summary>
    public bool ForceRelay
    {
        get => _match.ForceRelay;
        set => _match.ForceRelay = value;
    }

    /// <summary>Loss, delay, duplication and reordering on relayed datagrams.</summary>
    public RelayFaults RelayFaults
    {
        get => _udp.Faults;
        set => _udp.Faults = value;
    }

    /// <summary>Log-compare and statistics posts answered on the HTTP port.</summary>
    public int HttpAcknowledged => _http.Acknowledged;

    /// <summary>The connection of a logged-in player, or null.</summary>
    public PomeloServerSession? SessionOf(uint pid) =>
        _server.Sessions.LastOrDefault(s => s.Tag is PlayerRecord p && p.pid == pid);

    /// <summary>Creates and starts a server.</summary>
    public static LocalGameServer Start(GameServerOptions options)
    {
        var server = new LocalGameServer(options);
        server._server.Start();
        Log.Info("GameServer: listening on 127.0.0.1:" + server.Port);
        return server;
    }

    public int Port => _server.Port;

    public PlayerStore Players => _players;

    /// <summary>Open connections, oldest first.</summary>
    public IReadOnlyList<PomeloServerSession> Sessions => _server.Sessions;

    /// <summary>When set, client heartbeats go unanswered.</summary>
    public bool SilentHeartbeat
    {
        get => _server.SilentHeartbeat;
        set => _server.SilentHeartbeat = value;
    }

    /// <summary>Every request received so far, in order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_lock)
            {
                return _requests.ToArray();
            }
        }
    }

    /// <summary>Replaces the answer to a request type: the first envelope is the reply, the others follow as pushes.</summary>
    public void Script(MessageType requestType, Func<Message, IReadOnlyList<Message>> replies)
    {
        lock (_lock)
        {
            _scripts[requestType] = replies;
        }
    }

    /// <summary>Replaces the answer to a request type by a JSON body of any shape (for broken replies).</summary>
    public void ScriptRaw(MessageType requestType, Func<Message, JsonObject> reply)
    {
        lock (_lock)
        {
            _rawScripts[requestType] = reply;
        }
    }

    /// <summary>Pushes an envelope to every ready connection.</summary>
    public void Push(Message message)
    {
        foreach (PomeloServerSession s in ReadySessions())
        {
            s.Push(PushEvent, DataBody(message));
        }
    }

    /// <summary>Pushes a JSON body of any shape to every ready connection.</summary>
    public void PushRaw(JsonObject body)
    {
        foreach (PomeloServerSession s in ReadySessions())
        {
            s.Push(PushEvent, body);
        }
    }

    /// <summary>Pushes an envelope split into several writes.</summary>
    public void PushFragmented(Message message, int pieces)
    {
        foreach (PomeloServerSession s in ReadySessions())
        {
            s.SendFragmented(s.EncodePush(PushEvent, DataBody(message)), pieces, TimeSpan.FromMilliseconds(2));
        }
    }

    /// <summary>Sends bytes as they stand to every connection.</summary>
    public void SendRaw(byte[] bytes)
    {
        foreach (PomeloServerSession s in _server.Sessions)
        {
            s.SendRaw(bytes);
        }
    }

    /// <summary>Kicks every connection.</summary>
    public void KickAll(string reason)
    {
        foreach (PomeloServerSession s in _server.Sessions)
        {
            s.Kick(reason);
        }
    }

    /// <summary>Drops every connection with a reset.</summary>
    public void AbortAll()
    {
        foreach (PomeloServerSession s in _server.Sessions)
        {
            s.Abort();
        }
    }

    /// <summary>Waits until a received request passes the test; false after the timeout.</summary>
    public bool WaitForRequest(Func<RecordedRequest, bool> test, TimeSpan timeout) =>
        SpinWait.SpinUntil(() => Requests.Any(test), timeout);

    /// <summary>Waits until the given number of connections have finished their handshake.</summary>
    public bool WaitForReadySessions(int count, TimeSpan timeout) =>
        SpinWait.SpinUntil(() => ReadySessions().Count >= count, timeout);

    public void Dispose()
    {
        _server.Dispose();
        _match.Dispose();
        _udp.Dispose();
        _http.Dispose();
    }

    /// <summary>The reply and push body: the envelope's bytes under "data".</summary>
    public static JsonObject DataBody(Message message)
    {
        var data = new JsonArray();
        foreach (byte b in message.ToByteArray())
        {
            data.Add((int)b);
        }
        return new JsonObject { ["data"] = data };
    }

    /// <summary>Reads a request body that maps "0", "1", ... to byte values; null when it is not one.</summary>
    public static byte[]? ReadByteMap(JsonObject body)
    {
        var bytes = new byte[body.Count];
        var seen = new bool[body.Count];
        foreach (KeyValuePair<string, JsonNode?> member in body)
        {
            if (!int.TryParse(member.Key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                || index >= bytes.Length || seen[index] || member.Value is not JsonValue v || !v.TryGetValue(out int value)
                || value < 0 || value > 255)
            {
                return null;
            }
            seen[index] = true;
            bytes[index] = (byte)value;
        }
        return bytes;
    }

    private List<PomeloServerSession> ReadySessions() => _server.Sessions.Where(s => s.IsReady).ToList();

    private void OnRequest(PomeloServerSession session, uint requestId, string route, JsonObject body)
    {
        var deliveries = new List<Delivery>();
        JsonObject? reply = Handle(session, route, body, out IReadOnlyList<Message> pushes, deliveries);
        if (reply != null && requestId != 0)
        {
            session.Respond(requestId, reply);
        }
        foreach (Message push in pushes)
        {
            session.Push(PushEvent, DataBody(push));
        }
        MatchService.Send(deliveries);
    }

    private bool OnRendezvous(string token, IPEndPoint from, CRendezvous record)
    {
        var deliveries = new List<Delivery>();
        bool counted = _match.OnRendezvous(token, from, record, deliveries);
        MatchService.Send(deliveries);
        return counted;
    }

    private JsonObject? Handle(PomeloServerSession session, string route, JsonObject body, out IReadOnlyList<Message> pushes, List<Delivery> deliveries)
    {
        pushes = Array.Empty<Message>();
        byte[]? bytes = ReadByteMap(body);
        Message? request = null;
        if (bytes != null)
        {
            try
            {
                request = Message.Parser.ParseFrom(bytes);
            }
            catch (InvalidProtocolBufferException)
            {
            }
        }
        Func<Message, IReadOnlyList<Message>>? script = null;
        Func<Message, JsonObject>? rawScript = null;
        lock (_lock)
        {
            _requests.Add(new RecordedRequest(session.Id, route, body, request));
            if (request != null)
            {
                _scripts.TryGetValue(request.MessageType, out script);
                _rawScripts.TryGetValue(request.MessageType, out rawScript);
            }
        }
        if (request == null)
        {
            return new JsonObject { ["code"] = 500, ["msg"] = "body is not an envelope" };
        }
        if (route is not (ConnectorRoute or MatchRoute or RoomRoute or LogicRoute))
        {
            return new JsonObject { ["code"] = 404, ["msg"] = "unknown route" };
        }
        if (rawScript != null)
        {
            return rawScript(request);
        }
        if (script != null)
        {
            IReadOnlyList<Message> replies = script(request);
            pushes = replies.Skip(1).ToArray();
            return replies.Count > 0 ? DataBody(replies[0]) : null;
        }
        return DataBody(Answer(session, request, deliveries));
    }

    private Message Answer(PomeloServerSession session, Message request, List<Delivery> deliveries)
    {
        var reply = new Message { MessageType = request.MessageType + 1 };
        if (request.MessageType == MessageType.CLogin)
        {
            return Login(session, request, reply, deliveries);
        }
        if (session.Tag is not PlayerRecord player)
        {
            reply.Errno = ErrNotHandled;
            reply.Errmsg = "not logged in";
            return reply;
        }
        switch (request.MessageType)
        {
            case MessageType.CMatch:
                return _match.Match(player, request.CMatch?.TournamentType ?? 0, deliveries);
            case MessageType.CCancelMatch:
                return _match.CancelMatch(player);
            case MessageType.CGiveUp:
                return _match.GiveUp(player, deliveries);
            case MessageType.CGameFinish:
                _match.GameFinish(player, request.CGameFinish, deliveries);
                break;
            case MessageType.CReMatch:
                _match.ReMatch(player, deliveries);
                break;
            case MessageType.CLeaveRoom:
                _match.LeaveRoom(player, deliveries);
                break;
            case MessageType.CGetBagInfo:
                reply.SGetBagInfo = new SGetBagInfo();
                foreach (ItemRecord item in player.items)
                {
                    reply.SGetBagInfo.Items.Add(ToItem(item));
                }
                break;
            case MessageType.CGetDailyBonus:
                reply.SGetDailyBonus = new SGetDailyBonus();
                if (BonusAvailable(player))
                {
                    reply.SGetDailyBonus.Rewards.Add(DailyBonus());
                }
                break;
            case MessageType.CClaimDailyBonus:
                if (!BonusAvailable(player))
                {
                    reply.Errno = ErrNotHandled;
                    reply.Errmsg = "no daily bonus on offer";
                    break;
                }
                player.gold += _options.DailyBonusGold;
                player.bonusClaimedDay = Today();
                _players.Save(player);
                reply.SClaimDailyBonus = new SClaimDailyBonus();
                reply.SClaimDailyBonus.Rewards.Add(DailyBonus());
                break;
            case MessageType.CSendComplainMessage:
                StoreComplaint(player, request.CSendComplainMessage?.Message);
                reply.SSendComplainMessage = new SSendComplainMessage();
                break;
            case MessageType.CDebug:
                var changes = new List<Reward>();
                _gameMaster.Answer(player, request.CDebug, reply, changes);
                if (changes.Count > 0)
                {
                    var push = new Message { MessageType = MessageType.PPlayrChange, PPlayerChange = new PPlayerChange() };
                    push.PPlayerChange.Rewards.AddRange(changes);
                    deliveries.Add(new Delivery(session, push));
                }
                break;
            case MessageType.CUpdateGuideStatus:
                player.guideStep = request.CUpdateGuideStatus?.GuideStep ?? player.guideStep;
                _players.Save(player);
                reply.SUpdateGuideStatus = new SUpdateGuideStatus();
                break;
            default:
                if (!_economy.Answer(player, request, reply) && !_purchases.Answer(player, request, reply))
                {
                    reply.Errno = ErrNotHandled;
                    reply.Errmsg = "not served by the local game server";
                }
                break;
        }
        return reply;
    }

    private Message Login(PomeloServerSession session, Message request, Message reply, List<Delivery> deliveries)
    {
        string deviceId = request.CLogin?.DeviceId ?? "";
        if (deviceId.Length == 0)
        {
            // Every device without an id would otherwise share one account.
            reply.Errno = ErrNotHandled;
            reply.Errmsg = "no device id";
            return reply;
        }
        PlayerRecord player = _players.GetOrCreate(deviceId, _options.Now());
        _match.RaiseMaxTournament(player);
        session.Tag = player;
        reply.SLogin = new SLogin
        {
            Player = ToPlayer(player),
            ServerInfo = new ServerInfo { UdpIp = _options.UdpIp, UdpPort = (uint)_udp.Port, HttpPort = (uint)_http.Port },
            Token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
        };
        deliveries.AddRange(_match.OnLogin(session, player, reply.SLogin.Token, reply.SLogin.Player));
        // One connection per account: the newer login wins, as a login on a second device does, and the older
        // connection (which would no longer get the pushes) is told why and closed. The match service already
        // follows the new connection, so the old one's close is no disconnect of the player.
        foreach (PomeloServerSession other in _server.Sessions)
        {
            if (other != session && other.Tag is PlayerRecord p && p.pid == player.pid)
            {
                other.Kick("logged in elsewhere");
            }
        }
        return reply;
    }

    /// <summary>The account record as the protocol carries it.</summary>
    public static Player ToPlayer(PlayerRecord p)
    {
        var player = new Player
        {
            Pid = p.pid,
            Name = p.name,
            Gold = p.gold,
            Diamond = p.diamond,
            Trophies = p.trophies,
            GuideStep = p.guideStep,
            MaxTournament = p.maxTournament,
            CreateTime = p.createTime,
        };
        player.Racket = WornItem(p, p.racket);
        player.Shoes = WornItem(p, p.shoes);
        player.Cloth = WornItem(p, p.cloth);
        return player;
    }

    private static Item? WornItem(PlayerRecord p, uint itemId)
    {
        ItemRecord? item = p.items.FirstOrDefault(i => i.itemId == itemId);
        return item == null ? null : ToItem(item);
    }

    private static Item ToItem(ItemRecord i) => new() { ItemId = i.itemId, Level = i.level, Amount = i.amount, IsNew = i.isNew };

    /// <summary>Longest complaint kept, in characters; the rest is cut.</summary>
    public const int ComplaintMaxLength = 2000;

    /// <summary>Complaints kept per player; the oldest go first.</summary>
    public const int ComplaintsKept = 50;

    // Only the length is logged: the text is the player's own.
    private void StoreComplaint(PlayerRecord player, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }
        string kept = text.Length > ComplaintMaxLength ? text[..ComplaintMaxLength] : text;
        player.complaints.Add(new ComplaintRecord { time = _options.Now().ToUnixTimeSeconds(), message = kept });
        if (player.complaints.Count > ComplaintsKept)
        {
            player.complaints.RemoveRange(0, player.complaints.Count - ComplaintsKept);
        }
        _players.Save(player);
        Log.Info("GameServer: complaint of " + kept.Length + " characters stored for player " + player.pid);
    }

    private bool BonusAvailable(PlayerRecord player) => _options.DailyBonusGold > 0 && player.bonusClaimedDay != Today();

    private Reward DailyBonus() => new() { Type = 0, Amount = _options.DailyBonusGold };

    private long Today() => _options.Now().ToUnixTimeSeconds() / 86400;
}
