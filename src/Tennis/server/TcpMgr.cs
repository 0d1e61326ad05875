using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;
using EventKit;
using Tennis;

/// <summary>
/// The one connection to the game server: every request as an envelope on its route, every reply and push handed
/// to the main thread and delivered through the gate and the event bus, reconnects while a match is played.
/// </summary>
public class TcpMgr : Component
{
    private readonly object _recvLock = new();
    private string _host = "";
    private int _port;
    private volatile IPomeloClient? _client;
    private volatile bool _bConnected;
    private Queue<Message>? _recvMsgsQ;
    private TcpMgrServices? _services;

    // The match's score report until the match ends: the server waits for it, and a report made while the link
    // was down (or lost with it) goes again after the relogin; the server takes only a player's first.
    private Message? _scoreReport;

    /// <summary>Reconnect timer in seconds.</summary>
    public float m_Timer;

    /// <summary>Seconds between reconnect attempts while a match is played.</summary>
    public float m_ReconnectInterval = 1f;

    /// <summary>The rest of the game as the connection reaches it; set once before Init.</summary>
    public TcpMgrServices Services
    {
        get => _services ?? throw new InvalidOperationException("TcpMgr.Services must be set before use");
        set => _services = value;
    }

    /// <summary>True from a completed handshake until the connection drops or a reconnect starts.</summary>
    public bool Connected => _bConnected;

    /// <summary>Local address of the connection's socket, dotted decimal; empty without a connected socket.</summary>
    public string IPAddress => _client?.LocalEndPoint?.Address.ToString() ?? "";

    /// <summary>Envelopes received and not yet delivered (tests and diagnostics).</summary>
    public int PendingMessages
    {
        get
        {
            lock (_recvLock)
            {
                return _recvMsgsQ?.Count ?? 0;
            }
        }
    }

    /// <summary>Starts the connection; blocks while the TCP connection opens. Does not log in.</summary>
    public void Init()
    {
        lock (_recvLock)
        {
            _recvMsgsQ = new Queue<Message>();
        }
        IPomeloClient client = NewClient();
        Services.BeforeConnect(_host, _port);
        client.InitClient(_host, _port, () => client.Connect(null, _ => OnHandshake(client, relogin: false)));
    }

    /// <summary>Drops the current client and connects a new one.</summary>
    public void Reconnect()
    {
        Stop();
        IPomeloClient? old = _client;
        _client = null;
        old?.Disconnect();
        IPomeloClient client = NewClient();
        _bConnected = false;
        lock (_recvLock)
        {
            _recvMsgsQ ??= new Queue<Message>();
            _recvMsgsQ.Clear();
        }
        bool inMatch = Services.IsInMatch();
        string host = _host;
        int port = _port;
        Action connect = () =>
        {
            Services.BeforeConnect(host, port);
            client.InitClient(host, port, () =>
            {
                if (Services.IsInMatch())
                {
                    client.SetHeartBeatService(NewMatchHeartBeat(), false);
                }
                client.Connect(null, _ => OnHandshake(client, relogin: true));
            });
        };
        if (inMatch)
        {
            // A match keeps running its frames while the connection opens; the outcome comes back through the callbacks.
            new Thread(() => connect()) { IsBackground = true, Name = "TcpMgrReconnect" }.Start();
        }
        else
        {
            connect();
        }
    }

    /// <summary>Tells the client to disconnect; the disconnected report is handled as usual.</summary>
    public void Close() => _client?.Disconnect();

    /// <summary>Unhooks the state handler from the current client.</summary>
    public void Stop()
    {
        IPomeloClient? client = _client;
        if (client != null)
        {
            client.NetWorkStateChangedEvent -= OnNetworkStateChanged;
        }
    }

    /// <summary>Switches to the match heartbeat.</summary>
    public void OnMatchStart()
    {
        _scoreReport = null;
        _client?.SetHeartBeatService(NewMatchHeartBeat(), true);
    }

    /// <summary>Switches back to the client library's own heartbeat.</summary>
    public void OnMatchEnd()
    {
        _scoreReport = null;
        _client?.SetHeartBeatService(new HeartBeatService(), true);
    }

    public void Login()
    {
        var msg = new Message { MessageType = MessageType.CLogin, CLogin = new CLogin() };
        string devId = Services.ReadDeviceId();
        Services.SetDevId(devId);
        msg.CLogin.DeviceId = devId;
        msg.CLogin.Platform = (int)Config.GetPlatfromType();
        // The device id alone logs a player in, so the log shows only enough of it to tell devices apart.
        Log.Warning("DevId = " + MaskDeviceId(devId));
        Send(ServerRoutes.Connector, msg);
    }

    public void Relogin()
    {
        var msg = new Message { MessageType = MessageType.CLogin, CLogin = new CLogin() };
        msg.CLogin.DeviceId = Services.GetDevId();
        msg.CLogin.Platform = (int)Config.GetPlatfromType();
        if (Services.RoomId() != 0)
        {
            msg.CLogin.Reconnect = 1;
        }
        Send(ServerRoutes.Connector, msg);
        if (_scoreReport != null)
        {
            Send(ServerRoutes.Room, _scoreReport);
        }
    }

    public void Match(uint tournamentId) =>
        Send(ServerRoutes.Matching, new Message { MessageType = MessageType.CMatch, CMatch = new CMatch { TournamentType = tournamentId } });

    public void CancelMatch() =>
        Send(ServerRoutes.Matching, new Message { MessageType = MessageType.CCancelMatch, CCancelMatch = new CCancelMatch() });

    public void GameFinish(IEnumerable<KeyValuePair<uint, int>> scores)
    {
        var finish = new CGameFinish();
        foreach (KeyValuePair<uint, int> entry in scores)
        {
            // Sets won are never negative; the field is unsigned.
            finish.GameResult.Add(new GameResult { Pid = entry.Key, Score = unchecked((uint)entry.Value) });
        }
        _scoreReport = new Message { MessageType = MessageType.CGameFinish, CGameFinish = finish };
        Send(ServerRoutes.Room, _scoreReport);
    }

    public void GetBagInfo() =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CGetBagInfo, CGetBagInfo = new CGetBagInfo() });

    public void GetBoxInfo() =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() });

    public void OpenBox(uint boxId) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.COpenBox, COpenBox = new COpenBox { BoxId = boxId } });

    public void UnlockBox(uint boxId) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CUnlockBox, CUnlockBox = new CUnlockBox { BoxId = boxId } });

    public void FinishBox(uint boxId) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CFinishBox, CFinishBox = new CFinishBox { BoxId = boxId } });

    public void UseItem(uint itemId) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CUseItem, CUseItem = new CUseItem { ItemId = itemId } });

    public void LevelUpItem(uint itemId) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CLevelUpItem, CLevelUpItem = new CLevelUpItem { ItemId = itemId } });

    public void LeaveRoom() => Send(ServerRoutes.Room, new Message { MessageType = MessageType.CLeaveRoom });

    public void ReMatch() => Send(ServerRoutes.Room, new Message { MessageType = MessageType.CReMatch });

    /// <summary>Sends a match's lockstep log to the game server; the reply goes to the general handler.</summary>
    public void SendPBLog(CUploadLockstepLog log) =>
        Send(ServerRoutes.Room, new Message { MessageType = MessageType.CUploadLockstepLog, CUploadLockstepLog = log });

    public void DebugGM(CommandType type, string param) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CDebug, CDebug = new CDebug { CommandType = (uint)type, CommandParam = param } });

    /// <summary>Asks the server to verify and fulfil a paid store purchase.</summary>
    public void VAF(PurchaseSession session) =>
        Send(ServerRoutes.Logic, new Message
        {
            MessageType = MessageType.CVerifyAndFulfillPurchase,
            CVerifyAndFulfillPurchase = new CVerifyAndFulfillPurchase
            {
                ShopType = 0,
                ProductId = session.ProductId,
                Receipt = session.PurchaseInfo,
                Signature = session.PurchaseToken,
                TransactionId = session.PaymentId,
            },
        });

    public void UpdateGuideStep(uint guideStep) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CUpdateGuideStatus, CUpdateGuideStatus = new CUpdateGuideStatus { GuideStep = guideStep } });

    public void BuyProduct(string productId) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CBuyProduct, CBuyProduct = new CBuyProduct { ProductId = productId } });

    public void GetDailyBonus() =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CGetDailyBonus, CGetDailyBonus = new CGetDailyBonus() });

    public void ClaimDaliyBouns() =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CClaimDailyBonus, CClaimDailyBonus = new CClaimDailyBonus() });

    public void SendComplainMessage(string content) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CSendComplainMessage, CSendComplainMessage = new CSendComplainMessage { Message = content } });

    public void ClearNewTag(uint itemId) =>
        Send(ServerRoutes.Logic, new Message { MessageType = MessageType.CClearNewTag, CClearNewTag = new CClearNewTag { ItemId = itemId } });

    public void GiveUpGame() =>
        Send(ServerRoutes.Room, new Message { MessageType = MessageType.CGiveUp, CGiveUp = new CGiveUp() });

    /// <summary>The first four characters of a device id followed by "***".</summary>
    public static string MaskDeviceId(string devId) => devId.Length <= 4 ? "***" : devId[..4] + "***";

    /// <summary>The request body: one member per envelope byte, named by its index, in ascending order.</summary>
    public static JsonObject Serialize(Message msg)
    {
        Log.Warning("TcpMgr.Serialize " + MessageCodec.ToLogText(msg));
        byte[] bytes = MessageCodec.Encode(msg);
        var body = new JsonObject();
        for (int i = 0; i < bytes.Length; i++)
        {
            body.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), (int)bytes[i]);
        }
        return body;
    }

    /// <summary>The envelope of a reply or push body; null (with a warning) when the body holds none.</summary>
    public static Message? Deserialize(JsonObject ret)
    {
        try
        {
            return DeserializeCore(ret);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // A body parsed lazily throws on first reading a duplicate or undecodable member name.
            Log.Warning("TcpMgr.OnProtocol dropped a body it cannot read: " + ex.Message);
            return null;
        }
    }

    private static Message? DeserializeCore(JsonObject ret)
    {
        if (ret["data"] is not JsonArray data)
        {
            Log.Warning("TcpMgr.OnProtocol dropped a body without a data array");
            return null;
        }
        var bytes = new byte[data.Count];
        for (int i = 0; i < bytes.Length; i++)
        {
            if (data[i] is not JsonValue v || !v.TryGetValue(out int value) || value < 0 || value > 255)
            {
                Log.Warning("TcpMgr.OnProtocol dropped a body whose element " + i + " is not a byte");
                return null;
            }
            bytes[i] = (byte)value;
        }
        MessageCodecResult<Message> parsed = MessageCodec.Parse<Message>(bytes);
        if (!parsed.IsOk)
        {
            Log.Warning("TcpMgr.OnProtocol dropped a body that is no envelope: " + parsed.Error);
            return null;
        }
        return parsed.Value;
    }

    public override void Update()
    {
        if (_bConnected)
        {
            while (true)
            {
                Message? next;
                lock (_recvLock)
                {
                    if (_recvMsgsQ == null || !_recvMsgsQ.TryDequeue(out next))
                    {
                        break;
                    }
                }
                ProcessMsg(next);
            }
            return;
        }
        m_Timer += Time.DeltaTime;
        if (m_Timer > m_ReconnectInterval)
        {
            m_Timer = 0f;
            if (_services != null && _services.IsInMatch())
            {
                Reconnect();
            }
        }
    }

    private void ProcessMsg(Message msg)
    {
        try
        {
            Services.Gate.SendNotification(MsgId.MSG_POMELO, msg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        Services.EventMgr.Post(EventId.PomeloMsg, msg);
    }

    private IPomeloClient NewClient()
    {
        IPomeloClient client = Services.CreateClient();
        client.NetWorkStateChangedEvent += OnNetworkStateChanged;
        _client = client;
        _host = Services.Host();
        _port = Services.Port();
        return client;
    }

    private GameHeartBeatService NewMatchHeartBeat() => new(Services.ScheduleMgr, Services.TaskMgr, Services.HeartBeatClock);

    private void OnHandshake(IPomeloClient client, bool relogin)
    {
        // A superseded client may still finish its handshake; it must not mark the current one connected.
        if (!ReferenceEquals(client, _client))
        {
            return;
        }
        _bConnected = true;
        client.On(ServerRoutes.PushEvent, ret => OnProtocol(client, ret));
        if (relogin)
        {
            Services.TaskMgr.AddMainThreadTasks(Relogin);
        }
    }

    private void Send(string route, Message msg)
    {
        JsonObject body = Serialize(msg);
        IPomeloClient? client = _client;
        client?.Request(route, body, ret => OnProtocol(client, ret));
    }

    private void OnProtocol(IPomeloClient client, JsonObject ret)
    {
        Message? msg = Deserialize(ret);
        if (msg == null)
        {
            return;
        }
        Log.Warning("TcpMgr.OnProtocol " + MessageCodec.ToLogText(msg));
        if (!ReferenceEquals(client, _client))
        {
            return;
        }
        lock (_recvLock)
        {
            _recvMsgsQ?.Enqueue(msg);
        }
    }

    private void OnNetworkStateChanged(NetWorkState state)
    {
        Log.Info("AppEnv.IsInMainThread:" + EngineEnv.IsMainThread + " " + state);
        if (state is not (NetWorkState.DISCONNECTED or NetWorkState.TIMEOUT or NetWorkState.ERROR))
        {
            return;
        }
        _bConnected = false;
        TcpMgrServices services = Services;
        services.TaskMgr.AddMainThreadTasks(() => services.EventMgr.Post(EventId.TCPDisconnected));
        services.TaskMgr.AddMainThreadTasks(() =>
        {
            if (services.IsLobbyScene() && !services.IsInMatch())
            {
                services.PopupNetWorkError();
            }
        });
    }
}
