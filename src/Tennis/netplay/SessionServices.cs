/*
 * Routes calls from match code to the application's managers through replaceable delegates, so
 * callers depend on one object instead of on the static App. A call goes from the property to the
 * lambda that FromApp assigned, which reads the manager from App at that moment. Where a manager
 * is reached with a null check and is missing, an action is mostly dropped without notice and a
 * query returns its fallback. The object keeps no state besides the delegates, and no order of
 * calls is enforced here.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Net.Udp;
using EventKit;

namespace Tennis;

/// <summary>
/// What the session manager and its rooms reach of the rest of the game. <see cref="FromApp"/> wires the application's
/// managers; tests set only what they watch, and every other member does nothing.
/// </summary>
public sealed class SessionServices
{
    // Notifications and events.
    public Action<uint, object?> Notify { get; set; } = (_, _) => { };
    public Action<EventId, object?> Post { get; set; } = (_, _) => { };
    /// <summary>
    /// A registration made while there is no event manager is dropped and not replayed later, so
    /// the listener stays deaf until it registers again. Each call covers one event id, and
    /// Unregister takes the same id and listener pair.
    /// </summary>
    public Action<EventId, IEventListener> Register { get; set; } = (_, _) => { };
    public Action<EventId, IEventListener> Unregister { get; set; } = (_, _) => { };

    // Game-server connection.
    public Func<bool> Connected { get; set; } = () => false;
    public Func<string> LocalIp { get; set; } = () => "";
    /// <summary>
    /// Returns nothing, and under FromApp does nothing without a connection manager, so a caller
    /// that needs the request to go out has to ask Connected first.
    /// </summary>
    public Action<uint> Match { get; set; } = _ => { };
    public Action CancelMatch { get; set; } = () => { };
    public Action ReMatch { get; set; } = () => { };
    public Action LeaveRoom { get; set; } = () => { };
    public Action<uint> UpdateGuideStep { get; set; } = _ => { };
    public Action<IEnumerable<KeyValuePair<uint, int>>> GameFinish { get; set; } = _ => { };
    public Action OnMatchStart { get; set; } = () => { };
    public Action OnMatchEnd { get; set; } = () => { };

    // Application core.
    public Action<uint, string, uint, bool> UploadPbLog { get; set; } = (_, _, _, _) => { };
    public Action<int> SetRandomSeed { get; set; } = _ => { };
    /// <summary>
    /// May be null, so callers must check. FromApp reads the generator from App on each call, which
    /// means a replaced one is picked up as long as callers don't keep the old reference.
    /// </summary>
    public Func<RandomMgr?> Random { get; set; } = () => null;
    public Action<EUserStepType, bool> UserStep { get; set; } = (_, _) => { };
    /// <summary>
    /// FromApp queues the quit on the scheduler instead of quitting within the call, so code after
    /// it still runs. The host is looked up only when the scheduled action fires.
    /// </summary>
    public Action ScheduleQuit { get; set; } = () => { };
    /// <summary>
    /// Unlike its neighbours, the default does real work: it runs the task before returning, so a
    /// test sees the effect at once. Callers must not count on that, because with a task manager
    /// the task is handed over instead.
    /// </summary>
    public Action<Action> AddMainThreadTask { get; set; } = a => a();
    /// <summary>
    /// The default discards the enumerator, and an iterator method runs none of its body until it
    /// is advanced, so not even its first step happens.
    /// </summary>
    public Action<IEnumerator> StartRoutine { get; set; } = _ => { };
    /// <summary>
    /// FromApp leaves this one alone, so the engine clock is also what the application uses.
    /// Replace it to control time in a test.
    /// </summary>
    public Func<float> Now { get; set; } = () => Time.UnscaledTime;
    /// <summary>
    /// Ask again after NewMatchSocket instead of keeping the returned reference; the fresh lookup
    /// is what finds the client the manager currently hands out.
    /// </summary>
    public Func<IUdpSocket?> Udp { get; set; } = () => null;
    public Func<uint> UdpLocalPort { get; set; } = () => 0;
    public Action NewMatchSocket { get; set; } = () => { };

    /// <summary>Hands a datagram the room read while punching, and that is not its own, to the link.</summary>
    public Action<byte[], System.Net.IPEndPoint> ToLink { get; set; } = (_, _) => { };

    // Player profile.
    public Func<PlayerManager?> Player { get; set; } = () => null;

    // Game data.
    public Func<int, AISettingGDSItem?> AiRow { get; set; } = _ => null;
    /// <summary>
    /// Null also results from a missing data manager, so it does not prove that the id is unknown.
    /// </summary>
    public Func<uint, TournamentGDSITtem?> TournamentRow { get; set; } = _ => null;
    public Func<uint, string> CourtScene { get; set; } = _ => "";

    // Match and turn drivers.
    public Action<RoomStartPara> InitMatch { get; set; } = _ => { };
    public Action ShowPracticeEditor { get; set; } = () => { };
    /// <summary>
    /// Separate from OnMatchEnd, which goes to the connection manager while this goes to
    /// MatchHooks. Neither triggers the other here, so a caller that wants both must call both.
    /// </summary>
    public Action OnMatchEndTeardown { get; set; } = () => { };
    public Action ClearMatch { get; set; } = () => { };
    public Action<bool> SetLocalRelayStarted { get; set; } = _ => { };
    /// <summary>
    /// Does more than SetLocalRelayStarted(false): besides lowering that flag it resets the relay,
    /// stops the lock step and clears the AI.
    /// </summary>
    public Action StopTurnDrivers { get; set; } = () => { };

    // Screens and scenes.
    public Action<EWindowID, object?> ShowWindow { get; set; } = (_, _) => { };
    public Action<EWindowID> CloseWindow { get; set; } = _ => { };
    public Action SetCameraCullingMaskGame { get; set; } = () => { };
    public Action SetCameraCullingMaskMain { get; set; } = () => { };
    public Action ShowMainCanvasOnly { get; set; } = () => { };
    public Action PopupMain { get; set; } = () => { };
    public Action PopupMatchErrorTips { get; set; } = () => { };
    public Action CloseIndicator { get; set; } = () => { };
    public Action<string> LoadScene { get; set; } = _ => { };
    public Func<string> ActiveScene { get; set; } = () => "";
    public Action SwitchToLobby { get; set; } = () => { };
    public Func<bool> IsSettingFte { get; set; } = () => false;
    public Action<bool> SetSoundSourceEnable { get; set; } = _ => { };

    /// <summary>The application's managers, looked up at each call so a manager created later is still found.</summary>
    public static SessionServices FromApp() => new()
    {
        Notify = (id, body) => App.GateManager.SendNotification(id, body),
        Post = (id, body) => App.EventMgr?.Post(id, body),
        Register = (id, l) => App.EventMgr?.Register(id, l),
        Unregister = (id, l) => App.EventMgr?.Remove(id, l),
        Connected = () => App.TcpMgr?.Connected ?? false,
        LocalIp = () => App.TcpMgr?.IPAddress ?? "",
        Match = id => App.TcpMgr?.Match(id),
        CancelMatch = () => App.TcpMgr?.CancelMatch(),
        ReMatch = () => App.TcpMgr?.ReMatch(),
        LeaveRoom = () => App.TcpMgr?.LeaveRoom(),
        UpdateGuideStep = step => App.TcpMgr?.UpdateGuideStep(step),
        GameFinish = scores => App.TcpMgr?.GameFinish(scores),
        OnMatchStart = () => App.TcpMgr?.OnMatchStart(),
        OnMatchEnd = () => App.TcpMgr?.OnMatchEnd(),
        UploadPbLog = (port, token, room, notMatch) => App.LogMgr?.UploadPbLog(port, token, room, notMatch),
        SetRandomSeed = App.SetRandomSeed,
        Random = () => App.LockStepRandom,
        UserStep = (step, getData) => App.LogMan?.UserStepRecord(step, getData),
        ScheduleQuit = () => App.ScheduleMgr?.AddScheduler(new ScheduleAction(10000f, () => EngineHost.Current?.RequestQuit(), 2f)),
        AddMainThreadTask = a =>
        {
            if (App.TaskMgr != null)
            {
                App.TaskMgr.AddMainThreadTasks(a);
            }
            else
            {
                // Without a task manager the task runs on the calling thread, so the work is not
                // lost as it would be with a plain null-conditional call.
                a();
            }
        },
        StartRoutine = r => App.TaskMgr?.Exec(r),
        Udp = () => App.UdpSocketMgr?.GetUdpClient(),
        UdpLocalPort = () => (uint)(App.UdpSocketMgr?.GetUdpClient().LocalPort ?? 0),
        NewMatchSocket = () => App.UdpSocketMgr?.NewSocket(),
        ToLink = (datagram, from) => App.UdpSocketMgr?.GetWrapper().Take(datagram, from),
        Player = () => App.PlayerMgr,
        AiRow = id => App.GDSMgr?.GetGDSObj<AISettingGDSData>().GetData(id),
        TournamentRow = id => App.GDSMgr?.GetGDSObj<TournamentGDSData>().GetData(id),
        CourtScene = id => App.GDSMgr?.GetGDSObj<TournamentGDSData>().GetSceneNameById(id) ?? "",
        InitMatch = para => MatchHooks.InitMatch(para),
        ShowPracticeEditor = () => MatchHooks.ShowPracticeEditor(),
        OnMatchEndTeardown = () => MatchHooks.OnMatchEnd(),
        ClearMatch = () => MatchHooks.ClearMatch(),
        SetLocalRelayStarted = on =>
        {
            // With no relay manager the value is forgotten, so one created later does not learn of
            // it.
            if (App.LocalRelayMgr != null)
            {
                App.LocalRelayMgr.isStarted = on;
            }
        },
        StopTurnDrivers = () =>
        {
            // Only the relay steps depend on this check; the lock step and the AI are stopped
            // either way.
            if (App.LocalRelayMgr != null)
            {
                // Lowered before the reset, so the relay is not marked as started while its state
                // is being cleared.
                App.LocalRelayMgr.isStarted = false;
                App.LocalRelayMgr.Reset();
            }
            MatchHooks.StopLockStep();
            App.AIMgr?.ClearAI();
        },
        ShowWindow = (id, p) => App.UIWindowManager?.ShowWindow(id, p),
        CloseWindow = id => App.UIWindowManager?.CloseWindow(id),
        SetCameraCullingMaskGame = () => App.UIWindowManager?.SetCameraCullingMaskGame(),
        SetCameraCullingMaskMain = () => App.UIWindowManager?.SetCameraCullingMaskMain(),
        ShowMainCanvasOnly = () => App.UIWindowManager?.SetWindowCanvasVisible(EWindowType.WT_MAIN, true, true),
        PopupMain = PopupMan.PopupMain,
        PopupMatchErrorTips = () => PopupMan.PopupMatchErrorTips(false),
        CloseIndicator = () => PopupMan.CloseIndicator(false),
        LoadScene = name =>
        {
            // Both a running host and a registered name are required. Otherwise the current scene
            // stays and the caller gets no signal.
            if (EngineHost.Current is { } host && host.Scenes.IsRegistered(name))
            {
                host.Scenes.LoadScene(name);
            }
        },
        ActiveScene = () => EngineHost.Current?.Scenes.ActiveScene?.Name ?? "",
        SwitchToLobby = () => App.SceneMgr?.SwitchScene(ESceneType.SCENE_LOBBY),
        IsSettingFte = () => App.FteMgr?.IsSettingFte ?? false,
        SetSoundSourceEnable = on => App.AudioMgr?.SetSoundSourceEnable(on),
    };
}
