using Engine.Net.PomeloClient;
using EventKit;
using MVC.interfaces;

/// <summary>
/// What the connection reaches of the rest of the game: the task runner, scheduler, event bus and gate, and the
/// session, scene and message-box state. The application object fills it; tests fill it with their own.
/// </summary>
public sealed class TcpMgrServices
{
    public required TaskMgr TaskMgr { get; init; }

    public required ScheduleMgr ScheduleMgr { get; init; }

    public required EventMgr EventMgr { get; init; }

    public required INotifyer Gate { get; init; }

    /// <summary>True while a match is being played (the session state is in-match); read on any thread.</summary>
    public Func<bool> IsInMatch { get; init; } = () => false;

    /// <summary>The current room id; 0 when no room is open.</summary>
    public Func<uint> RoomId { get; init; } = () => 0;

    /// <summary>Reads the device id from the service SDK.</summary>
    public Func<string> ReadDeviceId { get; init; } = () => "";

    /// <summary>The device id of the last login, as the session keeps it.</summary>
    public Func<string> GetDevId { get; init; } = () => "NotGenerated";

    /// <summary>Stores the device id of a login in the session.</summary>
    public Action<string> SetDevId { get; init; } = _ => { };

    /// <summary>True while the current scene is the lobby.</summary>
    public Func<bool> IsLobbyScene { get; init; } = () => false;

    /// <summary>Shows the network-error message box.</summary>
    public Action PopupNetWorkError { get; init; } = () => { };

    /// <summary>Creates a fresh client object for each connection.</summary>
    public Func<IPomeloClient> CreateClient { get; init; } = () => new PomeloClient();

    /// <summary>Game-server host and port; the configuration's unless replaced.</summary>
    public Func<string> Host { get; init; } = () => Tennis.Config.GetServerURL(Tennis.ServerURLType.LOGIN_SERVER_URL);

    public Func<int> Port { get; init; } = () => Tennis.Config.GetServerPort(Tennis.ServerPortType.LOGIN_SERVER_PORT);

    /// <summary>Runs before each connection attempt with its host and port, on the thread that connects; the desktop
    /// host starts a local game server there when nothing answers.</summary>
    public Action<string, int> BeforeConnect { get; init; } = (_, _) => { };

    /// <summary>Clock of the match heartbeat.</summary>
    public Engine.IClock? HeartBeatClock { get; init; }
}
