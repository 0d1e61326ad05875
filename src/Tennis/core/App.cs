using System;
using System.Collections;
using System.Threading;
using Engine;
using EventKit;
using MVC.entrance.gate;
using MVC.interfaces;
using Tennis;

/// <summary>The composition root: creates every manager once and hands them out.</summary>
public static class App
{
    private static AppState s_state = new();

    /// <summary>The one holder of the process state; tests that play two devices in one process swap its members.</summary>
    internal static AppState State => s_state;



    public static event Action? AppInitHandler
    {
        add => DelegateSwap.Change(ref s_state.AppInitHandler, value, true);
        remove => DelegateSwap.Change(ref s_state.AppInitHandler, value, false);
    }

    public static event Action<bool>? AppPauseHandler
    {
        add => DelegateSwap.Change(ref s_state.AppPauseHandler, value, true);
        remove => DelegateSwap.Change(ref s_state.AppPauseHandler, value, false);
    }

    public static event Action? GUIHandler
    {
        add => DelegateSwap.Change(ref s_state.GUIHandler, value, true);
        remove => DelegateSwap.Change(ref s_state.GUIHandler, value, false);
    }

    public static EventMgr? EventMgr => s_state.EventMgr;
    public static ResourceManager? ResMgr => s_state.ResMgr;
    public static GDSKit.GDSMgr? GDSMgr => s_state.GDSMgr;
    public static BundleKit.BundleMgr? BundleMgr => s_state.BundleMgr;
    public static TcpMgr? TcpMgr => s_state.TcpMgr;
    public static UdpSocket.UdpSocketMgr? UdpSocketMgr => s_state.UdpSocketMgr;
    public static LockStepMgr? LockStepMgr => s_state.LockStepMgr;
    public static LocalRelayMgr? LocalRelayMgr => s_state.LocalRelayMgr;
    public static RandomMgr? LockStepRandom => s_state.LockStepRandom;

    /// <summary>Replaces the shared random source; nothing of the old one carries over.</summary>
    public static void SetRandomSeed(int seed) => s_state.LockStepRandom = new RandomMgr(seed);
    public static HttpMgr? HttpMgr => s_state.HttpMgr;
    public static GameObject? MainObject => s_state.MainObject;
    public static TaskMgr? TaskMgr => s_state.TaskMgr;
    public static ScheduleMgr? ScheduleMgr => s_state.ScheduleMgr;
    public static LogMgr? LogMgr => s_state.LogMgr;
    public static AIMgr? AIMgr => s_state.AIMgr;

    public static UIWindowManager? UIWindowManager
    {
        get => s_state.UIWindowManager;
        set => s_state.UIWindowManager = value;
    }

    public static GameMgr? GameMgr => s_state.GameMgr;
    public static PlayerManager? PlayerMgr => s_state.PlayerMgr;
    public static SceneMan? SceneMgr => s_state.SceneMgr;
    public static FteMgr? FteMgr => s_state.FteMgr;
    public static AvatarManager? AvatarMgr => s_state.AvatarMgr;
    public static AudioManager? AudioMgr => s_state.AudioMgr;
    public static StoreManager? StoreMgr => s_state.StoreMgr;
    public static LogMan? LogMan => s_state.LogMan;
    public static CrashManager? CrashMan => s_state.CrashManager;
    public static IGate GateManager => Gate.instance;

    public static bool IsStarted => s_state.IsStarted;

    /// <summary>The one-time start of the whole game; later calls do nothing.</summary>
    public static void Start()
    {
        AppState s = s_state;
        if (s.IsStarted || s.StartCalled)
        {
            return;
        }
        s.StartCalled = true;
        AppEnv.IsDebug = EngineEnv.IsDevelopmentBuild;
        Log.Enabled = AppEnv.IsDebug;
        Log.Warning("Version 0.0");
        AppEnv.mainThread = Thread.CurrentThread;
        Time.TargetFrameRate = 300;

        s.LogMan = new LogMan();
        Trace("logMan");
        s.MainObject = SceneObjectMgr.FindOrCreate<Main>().GameObject;
        s.MainObject.Name = "Main";
        s.MainObject.DontDestroyOnLoad();
        Trace("Main");
        s.GDSMgr = SceneObjectMgr.CreateComponent<GDSKit.GDSMgr>("GDSMgr", s.MainObject);
        Trace("GDSMgr");
        s.EventMgr = new EventMgr();
        Trace("eventMgr");
        s.ResMgr = new ResourceManager();
        s.GDSMgr.ResMgr = s.ResMgr;
        Trace("resMgr");
        s.AudioMgr = SceneObjectMgr.CreateComponent<AudioManager>("AudioMgr", s.MainObject);
        Trace("AudioMgr");
        CreateUIRoot();
        Trace("UIManage");
        s.PlayerMgr = SceneObjectMgr.CreateComponent<PlayerManager>("PlayerMgr", s.MainObject);
        Trace("PlayerMgr");
        s.SceneMgr = new SceneMan();
        s.SceneMgr.Init();
        Trace("sceneMgr");
        s.ScheduleMgr = SceneObjectMgr.CreateComponent<ScheduleMgr>("SchedulerMgr", s.MainObject);
        Trace("SchedulerMgr");
        s.UdpSocketMgr = SceneObjectMgr.CreateComponent<UdpSocket.UdpSocketMgr>("UdpSocketMgr", s.MainObject);
        s.UdpSocketMgr.Init();
        Trace("UdpSocketMgr");
        s.LockStepMgr = SceneObjectMgr.CreateComponent<LockStepMgr>("LockStepMgr", s.MainObject);
        s.LockStepMgr.Reset();
        Trace("LockStepMgr");
        s.TaskMgr = SceneObjectMgr.CreateComponent<TaskMgr>("TaskMgr", s.MainObject);
        s.StartupRoutine = s.TaskMgr.Exec(CoStartApp());
        Trace("TaskMgr");
        s.LogMgr = SceneObjectMgr.CreateComponent<LogMgr>("LogMgr", s.MainObject);
        Trace("LogMgr");
        s.HttpMgr = SceneObjectMgr.CreateComponent<HttpMgr>("HttpMgr", s.MainObject);
        Trace("HttpMgr");
        s.LocalRelayMgr = SceneObjectMgr.CreateComponent<LocalRelayMgr>("LocalRelayMgr", s.MainObject);
        s.LocalRelayMgr.LockStep = s.LockStepMgr;
        s.LocalRelayMgr.Host = new MatchRelayHost();
        s.LocalRelayMgr.Reset();
        Trace("LocalRelayMgr");
        s.AIMgr = SceneObjectMgr.CreateComponent<AIMgr>("AIMgr", s.MainObject);
        Trace("AIMgr");
        s.LockStepRandom = new RandomMgr(250);
        Trace("lockStepRandom");
        s.BundleMgr = SceneObjectMgr.CreateComponent<BundleKit.BundleMgr>("BundleMgr", s.MainObject);
        BundleKit.BundleMgr.SetDevelopmentAssetBundleServer();
        s.ResMgr.BundleManager = s.BundleMgr;
        Trace("BundleMgr");
        s.TcpMgr = SceneObjectMgr.CreateComponent<TcpMgr>("TcpMgr", s.MainObject);
        s.TcpMgr.Services = NewTcpServices();
        Trace("TcpMgr");
        s.GameMgr = SceneObjectMgr.CreateComponent<GameMgr>("GameMgr", s.MainObject);
        s.GameMgr.Init();
        Trace("GameMgr");
        s.FteMgr = SceneObjectMgr.CreateComponent<FteMgr>("FteMgr", s.MainObject);
        s.FteMgr.Init(false);
        Trace("FteMgr");
        s.StoreMgr = Singleton<StoreManager>.Instance;
        Trace("storeMgr");
        StoreFirstLoginTime();
        Trace("InstallTime");
        s.CrashManager = new CrashManager();
        s.CrashManager.Subscribe();
        Trace("crashManager");

        s.SceneMgr.CurrentSceneType = ESceneType.SCENE_LOGIN;
        s.SceneMgr.SwitchScene(ESceneType.SCENE_LOBBY);
    }

    /// <summary>The start-up routine.</summary>
    public static IEnumerator CoStartApp()
    {
        // Bound once: a reset that replaces the state must not see this routine finish into the new one.
        AppState s = s_state;
        s.AppInitHandler?.Invoke();
        s.IsStarted = true;
        yield return new InitTask().Exec();
        s.StartupCompleted = true;
    }

    /// <summary>True once every start-up step has run.</summary>
    public static bool IsStartupCompleted => s_state.StartupCompleted;

    /// <summary>Shown when a start-up step failed; without it the loading would wait for ever.</summary>
    public const string StartupFailedText = "The game could not start. Please try again later.";

    /// <summary>The last start-up step: SDK, analytics, device id, then the login or the network-error box.</summary>
    public static void LaunchLoginRoutine()
    {
        s_state.LogMan?.UserStepRecord(EUserStepType.USER_STEP_APP_LAUNCH, true);
        InitSDK();
        Orvane.SDK.GetInstance().dataStatService?.TrackEvent("launch", DateTime.UtcNow.Ticks / 10_000_000, "");
        s_state.LogMan?.UserStepRecord(EUserStepType.USER_STEP_SDK_INITED, true);
        if (s_state.GameMgr != null)
        {
            s_state.GameMgr.DevId = Orvane.SDK.GetInstance().osService?.GetDeviceID() ?? "";
        }
        if (s_state.TcpMgr != null && s_state.TcpMgr.Connected)
        {
            s_state.TcpMgr.Login();
        }
        else
        {
            PopupMan.PopupNetWorkError();
        }
    }

    /// <summary>Starts the service SDK with the gem shop's products and replays unfinished purchases.</summary>
    public static void InitSDK()
    {
        Orvane.OrvaneSetting setting = Orvane.OrvaneSetting.LoadPackageSetting(true)!;
        var products = new System.Collections.Generic.List<Orvane.PluginStructs.ProductInfo>();
        ShopGemsGDSData? gems = s_state.GDSMgr?.GetGDSObj<ShopGemsGDSData>();
        if (gems?.items != null)
        {
            foreach (ShopGemsItemGDSData row in gems.items)
            {
                products.Add(new Orvane.PluginStructs.ProductInfo
                {
                    productId = row.productId,
                    title = row.title,
                    description = "DefaultDesc",
                    price = row.price,
                    productType = Orvane.Constants.kProductTypeConsume,
                });
            }
        }
        if (s_state.MainObject != null && s_state.MainObject.GetComponent<Orvane.__ManagedPluginInitializer>() == null)
        {
            s_state.MainObject.AddComponent<Orvane.__ManagedPluginInitializer>();
        }
        try
        {
            Singleton<OrvaneGame>.Instance.Initialize(setting, products.ToArray());
        }
        catch (Exception ex)
        {
            // A failing Java side must not cost the login: the game goes on without the services it failed to reach.
            Log.Error("[Tamsket error]OrvaneGame.Initialize ----> failed: " + ex.GetType().Name + ": " + ex.Message);
        }
        if (s_state.StoreMgr != null)
        {
            s_state.TaskMgr?.Exec(s_state.StoreMgr.DealUnfinishedSession());
        }
    }

    public static void Update()
    {
        if (s_state.StartupRoutine is { IsDone: true } && !s_state.StartupCompleted && !s_state.StartupFailureReported)
        {
            s_state.StartupFailureReported = true;
            PopupMan.Ask(StartupFailedText, EMessageBoxButtons.OK, "OK", "", _ => EngineHost.Current?.RequestQuit());
        }
        if (Input.BackKeyReleased && !HandleBackKey())
        {
            return;
        }
        s_state.LogMan?.Update();
    }

    public static void OnApplicationPause(bool paused) => s_state.AppPauseHandler?.Invoke(paused);

    public static void OnGUI() => s_state.GUIHandler?.Invoke();

    /// <summary>Stops routines, queued actions and listeners when the application quits.</summary>
    public static void DoCleanUp()
    {
        s_state.TaskMgr?.ClearAllTasks();
        s_state.TcpMgr?.Stop();
        s_state.UdpSocketMgr?.Stop();
        s_state.EventMgr = new EventMgr();
        s_state.EventMgr.ClearAll();
        s_state.CrashManager?.Unsubscribe();
        GC.Collect();
    }

    /// <summary>Cleans up as on quitting, then runs the end of the start-up again: the GUI step, then the login.</summary>
    public static void Restart()
    {
        DoCleanUp();
        s_state.TaskMgr?.Exec(DoRestart());
    }

    public static IEnumerator DoRestart()
    {
        yield return DoPrepare();
        LaunchLoginRoutine();
    }

    /// <summary>Waits one frame, then runs the GUI start-up step.</summary>
    public static IEnumerator DoPrepare()
    {
        yield return null;
        yield return new InitGUITask().Exec();
    }

    /// <summary>Reconnects the game-server client after the player asked to retry.</summary>
    public static void ReconnectGameServer() => s_state.TcpMgr?.Reconnect();

    /// <summary>Writes "InstallTime" on the first start; a positive stored value is kept for ever.</summary>
    public static void StoreFirstLoginTime()
    {
        if (GetInstallTime() <= 0)
        {
            KeyValueSettings.Shared.SetString(InstallTimeKey, Utils.TotalMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public const string InstallTimeKey = "InstallTime";

    /// <summary>The stored first-start time in ms since 1970; text that is not a whole number counts as absent.</summary>
    public static long GetInstallTime()
    {
        string text = KeyValueSettings.Shared.GetString(InstallTimeKey, "0");
        return long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : 0;
    }

    /// <summary>Back key: false when this frame's step must end at once.</summary>
    private static bool HandleBackKey()
    {
        UIWindowManager? wm = s_state.UIWindowManager;
        if (wm == null)
        {
            return false;
        }
        UIPopupWindow? popup = wm.GetCurrentPopupWindow();
        if (popup == null || popup.WindowID == EWindowID.EWindowOpponentOffline)
        {
            if (!wm.IsShown(EWindowID.EWindowMain) || wm.GetWindowByID(EWindowID.EWindowMain) is not UIMainWindow main)
            {
                return false;
            }
            Log.Info("mainWindow.IsDisAppearActionEnd:" + (main.IsDisAppearActionEnd ? "True" : "False"));
            if (!main.IsDisAppearActionEnd)
            {
                return false;
            }
            PopupMan.PopupQuitGame();
            return true;
        }
        if (popup.WinPopupState is EWinPopupState.Opening or EWinPopupState.Closing)
        {
            return false;
        }
        popup.HideBack();
        return true;
    }

    /// <summary>When set, Start records each manager's name as it is created.</summary>
    internal static System.Collections.Generic.List<string>? CreationTrace
    {
        get => s_state.CreationTrace;
        set => s_state.CreationTrace = value;
    }

    private static void Trace(string name) => s_state.CreationTrace?.Add(name);

    /// <summary>Tests point the game at their own server's port.</summary>
    internal static int? GameServerPortOverride
    {
        get => s_state.GameServerPortOverride;
        set => s_state.GameServerPortOverride = value;
    }

    /// <summary>Set by the host before the start: runs before each game-server connection attempt with its host and
    /// port, on the connecting thread (the desktop host starts a local server there when nothing answers).</summary>
    public static Action<string, int>? BeforeGameServerConnect
    {
        get => s_state.BeforeGameServerConnect;
        set => s_state.BeforeGameServerConnect = value;
    }

    private static TcpMgrServices NewTcpServices() => new()
    {
        TaskMgr = s_state.TaskMgr!,
        ScheduleMgr = s_state.ScheduleMgr!,
        EventMgr = s_state.EventMgr!,
        Gate = Gate.instance,
        RoomId = () => s_state.GameMgr?.RoomId ?? 0,
        IsInMatch = () => s_state.GameMgr?.GameState == EGameState.InMatch,
        ReadDeviceId = () => Orvane.SDK.GetInstance().osService?.GetDeviceID() ?? "",
        GetDevId = () => s_state.GameMgr?.DevId ?? "",
        SetDevId = id =>
        {
            if (s_state.GameMgr != null)
            {
                s_state.GameMgr.DevId = id;
            }
        },
        IsLobbyScene = () => s_state.SceneMgr?.CurrentSceneType == ESceneType.SCENE_LOBBY,
        Port = () => s_state.GameServerPortOverride ?? Config.GetServerPort(ServerPortType.LOGIN_SERVER_PORT),
        PopupNetWorkError = PopupMan.PopupNetWorkError,
        BeforeConnect = (host, port) => s_state.BeforeGameServerConnect?.Invoke(host, port),
    };

    private static void CreateUIRoot()
    {
        GameComponentTypes.RegisterAll();
        s_state.UIWindowManager = s_state.ResMgr!.LoadComponent<UIWindowManager>("UIKit/UIManage", null, "UIManage", false)
            ?? throw new InvalidOperationException("The UI root resource UIKit/UIManage is missing or has no window manager.");
        GameObject root = s_state.UIWindowManager.GameObject;
        s_state.AvatarMgr = root.GetComponent<AvatarManager>()
            ?? throw new InvalidOperationException("The UI root resource UIKit/UIManage has no avatar manager.");
        root.DontDestroyOnLoad();
    }

    /// <summary>Puts the whole process back to before the first start; see ProcessState.</summary>
    internal static void ResetForTests() => ProcessState.ResetForTests();

    /// <summary>Stops what still runs and drops every manager, flag and handler at once.</summary>
    internal static void ReplaceState()
    {
        s_state.Shutdown();
        s_state = new AppState();
    }
}
