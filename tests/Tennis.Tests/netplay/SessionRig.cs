/*
 * Lets a game session run in a test without network, server or windows. The rig's constructor
 * builds services whose delegates write to its public lists or read its fields; Session() hands
 * them to a new GameMgr and initialises it. Incoming messages then go through Push and Deliver to
 * the listeners held in Listeners, and the test reads the effects from the lists. Call Session()
 * before Push, because a message with no listener registered is dropped silently.
 */
using System.Net;
using Engine.Net.Udp;
using EventKit;

namespace Tennis.Tests.netplay;

/// <summary>A UDP socket that records what is sent and hands out queued datagrams.</summary>
internal sealed class RecordingSocket : IUdpSocket
{
    public readonly List<(string Host, int Port, string Text)> Sent = new();
    public readonly Queue<(byte[] Data, IPEndPoint From)> Incoming = new();
    public bool FailSends { get; set; }

    /// <summary>
    /// Must agree with the UdpLocalPort service below, which returns the same number.
    /// </summary>
    public int LocalPort => 40000;

    /// <summary>
    /// Size of the next datagram only, not of the whole queue. It is 0 for an empty queue and also
    /// for a queued empty datagram; HasDatagram tells the two apart.
    /// </summary>
    public int Available => Incoming.Count > 0 ? Incoming.Peek().Data.Length : 0;

    public bool HasDatagram => Incoming.Count > 0;

    public void Send(ReadOnlySpan<byte> datagram, string host, int port)
    {
        // Throws before recording, so a failed send leaves no entry in Sent.
        if (FailSends)
        {
            throw new System.Net.Sockets.SocketException(10051);
        }
        // Decoding as ASCII turns bytes above 127 into question marks, so Sent is exact only for
        // plain text datagrams.
        Sent.Add((host, port, System.Text.Encoding.ASCII.GetString(datagram)));
    }

    /// <summary>
    /// Needs a queued datagram, since Dequeue throws on an empty queue. A buffer shorter than the
    /// datagram makes CopyTo throw, and by then the datagram has already left the queue.
    /// </summary>
    public int Receive(Span<byte> buffer, out IPEndPoint sender)
    {
        (byte[] data, IPEndPoint from) = Incoming.Dequeue();
        sender = from;
        data.CopyTo(buffer);
        return data.Length;
    }

    public void Dispose()
    {
    }
}

/// <summary>Session services that record every call as a line; the clock, connection and player are the rig's.</summary>
internal sealed class SessionRig
{
    /// <summary>
    /// One list shared by many services, so a test can check the order of calls across them.
    /// Notifications go to Notes instead.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<uint> Notes = new();
    public readonly Dictionary<EventId, List<IEventListener>> Listeners = new();
    public readonly RecordingSocket Socket = new();

    /// <summary>Datagrams the room read while punching and passed on to the link.</summary>
    public readonly List<(byte[] Data, IPEndPoint From)> HandedToLink = new();
    public readonly List<RoomStartPara> Started = new();
    /// <summary>
    /// Routines and main thread tasks are only collected; the rig never runs them, so a test that
    /// needs their effects must step or invoke them itself.
    /// </summary>
    public readonly List<System.Collections.IEnumerator> Routines = new();
    public readonly List<Action> MainThread = new();
    public readonly PlayerManager Player = new();
    /// <summary>
    /// Time stands still until the test sets it.
    /// </summary>
    public float Now { get; set; }
    public bool Connected = true;
    public RandomMgr Random = new(250);
    public readonly SessionServices Services;

    public SessionRig(uint ownPid = 100, uint guideStep = 1)
    {
        Player.PlayerInfo = new Player { Pid = ownPid, GuideStep = guideStep, Gold = 1000, Name = "me" };
        // The lambdas read Connected, Now and Random when called, so a test can change these
        // fields after the session has started.
        Services = new SessionServices
        {
            Notify = (id, _) => Notes.Add(id),
            Post = (id, body) => Calls.Add("post " + id + " " + body),
            Register = (id, l) =>
            {
                Calls.Add("register " + id);
                // Listeners are not checked for duplicates: one registered twice gets each event
                // twice, and one Unregister takes away a single entry.
                if (!Listeners.TryGetValue(id, out List<IEventListener>? list))
                {
                    Listeners[id] = list = new List<IEventListener>();
                }
                list.Add(l);
            },
            Unregister = (id, l) =>
            {
                Calls.Add("unregister " + id);
                Listeners.GetValueOrDefault(id)?.Remove(l);
            },
            Connected = () => Connected,
            LocalIp = () => "10.0.0.5",
            Match = id => Calls.Add("match " + id),
            CancelMatch = () => Calls.Add("cancel"),
            ReMatch = () => Calls.Add("rematch"),
            LeaveRoom = () => Calls.Add("leave"),
            UpdateGuideStep = s => Calls.Add("guide " + s),
            GameFinish = scores => Calls.Add("finish " + string.Join(",", scores.Select(kv => kv.Key + ":" + kv.Value))),
            OnMatchStart = () => Calls.Add("heartbeat match"),
            OnMatchEnd = () => Calls.Add("heartbeat normal"),
            UploadPbLog = (port, token, room, notMatch) => Calls.Add("upload " + port + " " + token + " " + room + " " + notMatch),
            SetRandomSeed = seed =>
            {
                // Swaps in a new generator, which the Random service returns from then on; code
                // that kept the earlier instance goes on drawing from that one.
                Calls.Add("seed " + seed);
                Random = new RandomMgr(seed);
            },
            Random = () => Random,
            UserStep = (step, _) => Calls.Add("step " + step),
            ScheduleQuit = () => Calls.Add("quit in 2 s"),
            AddMainThreadTask = MainThread.Add,
            StartRoutine = Routines.Add,
            Now = () => Now,
            Udp = () => Socket,
            ToLink = (datagram, from) => HandedToLink.Add((datagram, from)),
            UdpLocalPort = () => 40000,
            Player = () => Player,
            InitMatch = Started.Add,
            StopTurnDrivers = () => Calls.Add("stop drivers"),
            SetLocalRelayStarted = on => Calls.Add("local driver " + on),
            ShowWindow = (id, _) => Calls.Add("show " + id),
            CloseWindow = id => Calls.Add("close " + id),
            PopupMain = () => Calls.Add("popup main"),
            PopupMatchErrorTips = () => Calls.Add("popup disconnect"),
            CloseIndicator = () => Calls.Add("close indicator"),
            SwitchToLobby = () => Calls.Add("lobby"),
            SetSoundSourceEnable = on => Calls.Add("sound " + on),
        };
    }

    /// <summary>Delivers an event to every listener registered for it, as the bus would.</summary>
    public void Deliver(EventId id, object? body = null)
    {
        // Iterates over a copy, so a listener may register or unregister during delivery without
        // breaking the loop. One removed midway still gets the current event, and one added midway
        // waits for the next.
        foreach (IEventListener l in Listeners.GetValueOrDefault(id)?.ToArray() ?? Array.Empty<IEventListener>())
        {
            l.OnEvent(id, body);
        }
    }

    public void Push(Message msg) => Deliver(EventId.PomeloMsg, msg);

    public GameMgr Session()
    {
        // Services are set before Init, so registrations made there land in Listeners, where Push
        // can reach them.
        var s = new GameMgr { Services = Services };
        s.Init();
        return s;
    }

    /// <summary>
    /// The player here is built from the arguments and not taken from the rig, so pass the same pid
    /// as to the constructor when both should mean the same player.
    /// </summary>
    public static Message Login(uint pid, string token = "tok", uint guideStep = 1, uint status = 0) => new()
    {
        MessageType = MessageType.SLogin,
        SLogin = new SLogin
        {
            Player = new Player { Pid = pid, GuideStep = guideStep, Status = status, Gold = 1000 },
            Token = token,
            ServerInfo = new ServerInfo { UdpIp = "127.0.0.9", UdpPort = 9011, HttpPort = 9012 },
        },
    };

    /// <summary>
    /// Players keep the order of pids and are named after them: 100, 200 gives p100, p200. RobotId
    /// is 1 or 0 following the flag and is not tied to any pid in the list.
    /// </summary>
    public static Message GameStart(uint roomId, int seed, bool robot, params uint[] pids)
    {
        var start = new PGameStart { RoomId = roomId, RandomSeed = (uint)seed, IsRobot = robot, RobotId = robot ? 1 : 0 };
        foreach (uint p in pids)
        {
            start.Players.Add(new Player { Pid = p, Name = "p" + p });
        }
        return new Message { MessageType = MessageType.PGameStart, PGameStart = start };
    }
}
