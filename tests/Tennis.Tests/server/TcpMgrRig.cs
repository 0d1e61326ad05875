/*
 * Sets up the connection component with its task runner and scheduler on one game object and
 * supplies its services from fields that tests can change. The rig itself acts as gate and as
 * event listener, so what the connection delivers ends up in Delivered, Disconnects and Popups.
 * Nothing advances by itself: a test calls Init on the connection, then runs frames through Host
 * or PumpUntil and reads the recorders.
 */
using Engine;
using Engine.Net.PomeloClient;
using EventKit;
using MVC.interfaces;

namespace Tennis.Tests.server;

/// <summary>A headless host with the task runner, scheduler and connection under one root, and recorders for what reaches the game.</summary>
internal sealed class TcpMgrRig : IEventListener, INotifyer
{
    public readonly EngineHost Host;
    public readonly ManualClock Clock;
    public readonly TaskMgr Tasks;
    public readonly ScheduleMgr Scheduler;
    public readonly EventMgr Events = new();
    public readonly TcpMgr Tcp;
    /// <summary>
    /// One entry per delivery, so a message appears twice, as "gate" and as "event". The thread id
    /// lets tests prove on which thread it arrived.
    /// </summary>
    public readonly List<(string Where, object? Body, int Thread)> Delivered = new();
    public int Disconnects;
    public int Popups;
    public bool InMatch;
    public bool Lobby = true;
    public uint RoomId;
    public string DevId = "NotGenerated";

    public TcpMgrRig(Func<IPomeloClient> createClient, double frameSeconds = 1.0 / 30.0, string host = "127.0.0.1", int port = 9010, IClock? heartBeatClock = null)
    {
        Clock = new ManualClock(frameSeconds);
        Host = new EngineHost(Clock);
        var main = new GameObject("Main");
        Tasks = main.AddComponent<TaskMgr>();
        Scheduler = main.AddComponent<ScheduleMgr>();
        Tcp = main.AddComponent<TcpMgr>();
        // Assigned before any test calls Init. The lambdas read the fields at each call, so a test
        // can change Lobby, InMatch or RoomId while the connection runs.
        Tcp.Services = new TcpMgrServices
        {
            TaskMgr = Tasks,
            ScheduleMgr = Scheduler,
            EventMgr = Events,
            Gate = this,
            IsInMatch = () => Volatile.Read(ref InMatch),
            RoomId = () => RoomId,
            ReadDeviceId = () => "device-under-test",
            GetDevId = () => DevId,
            SetDevId = id => DevId = id,
            IsLobbyScene = () => Lobby,
            PopupNetWorkError = () => Popups++,
            CreateClient = createClient,
            Host = () => host,
            Port = () => port,
            HeartBeatClock = heartBeatClock,
        };
        Events.Register(EventId.PomeloMsg, this);
        Events.Register(EventId.TCPDisconnected, this);
    }

    /// <summary>Runs frames, with a short real pause between them, until the condition holds; false once the limit has passed.</summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the first frame and ahead of the limit, so one that
        // already holds costs no frame.
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                return false;
            }
            Host.RunFrames(1);
            // Gives the socket threads real time to work; frames alone would race past them.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Built anew at each read, so a list held by a test does not grow. Taking only the event
    /// entries counts each message once.
    /// </summary>
    public List<Message> Messages => Delivered.Where(d => d.Where == "event").Select(d => (Message)d.Body!).ToList();

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId == EventId.TCPDisconnected)
        {
            Disconnects++;
        }
        else
        {
            // Only two events are registered, so this branch receives PomeloMsg.
            Delivered.Add(("event", param, Environment.CurrentManagedThreadId));
        }
    }

    public void SendNotification(uint notifyId) => SendNotification(notifyId, null, null);

    public void SendNotification(uint notifyId, object? notifyBody) => SendNotification(notifyId, notifyBody, null);

    public void SendNotification(uint notifyId, object? notifyBody, string? notifyType)
    {
        // Other notifications are ignored, so Delivered holds network messages only.
        if (notifyId == MsgId.MSG_POMELO)
        {
            Delivered.Add(("gate", notifyBody, Environment.CurrentManagedThreadId));
        }
    }
}
