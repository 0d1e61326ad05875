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
    private static EventMgr? _eventMgr;
    private static ResourceManager? _resMgr;
    private static GDSKit.GDSMgr? _gdsMgr;
    private static BundleKit.BundleMgr? _bundleMgr;
    private static TcpMgr? _tcpMgr;
    private static UdpSocket.UdpSocketMgr? _udpSocketMgr;
    private static LockStepMgr? _lockStepMgr;
    private static LocalRelayMgr? _localRelayMgr;
    private static RandomMgr? _lockStepRandom;
    private static HttpMgr? _httpMgr;
    private static GameObject? _mainObject;
    private static TaskMgr? _taskMgr;
    private static ScheduleMgr? _scheduleMgr;
    private static LogMgr? _logMgr;
    private static AIMgr? _aiMgr;
    private static UIWindowManager? _uiWindowManager;
    private static GameMgr? _gameMgr;
    private static PlayerManager? _playerMgr;
    private static SceneMan? _sceneMgr;
    private static FteMgr? _fteMgr;
    private static AvatarManager? _avatarMgr;
    private static AudioManager? _audioMgr;
    private static StoreManager? _storeMgr;
    private static LogMan? _logMan;
    private static CrashManager? _crashManager;

    private static Action? _appInitHandler;
    private static Action<bool>? _appPauseHandler;
    private static Action? _guiHandler;
    private static bool isStarted;
    private static Routine? _startupRoutine;
    private static bool _startupCompleted;
    private static bool _startupFailureReported;
    private static bool _startCalled;

    public static event Action? AppInitHandler
    {
        add => Swap(ref _appInitHandler, value, true);
        remove => Swap(ref _appInitHandler, value, false);
    }

    public static event Action<bool>? AppPauseHandler
    {
        add => Swap(ref _appPauseHandler, value, true);
        remove => Swap(ref _appPauseHandler, value, false);
    }

    public static event Action? GUIHandler
    {
        add => Swap(ref _guiHandler, value, true);
        remove => Swap(ref _guiHandler, value, false);
    }

    public static EventMgr? EventMgr => _eventMgr;
    public static ResourceManager? ResMgr => _resMgr;
    public static GDSKit.GDSMgr? GDSMgr => _gdsMgr;
    public static BundleKit.BundleMgr? BundleMgr => _bundleMgr;
    public static TcpMgr? TcpMgr => _tcpMgr;
    public static UdpSocket.UdpSocketMgr? UdpSocketMgr => _udpSocketMgr;
    public static LockStepMgr? LockStepMgr => _lockStepMgr;
    public static LocalRelayMgr? LocalRelayMgr => _localRelayMgr;
    public static RandomMgr? LockStepRandom => _lockStepRandom;

    /// <summary>Replaces the shared random source; nothing of the old one carries over.</summary>
    public static void SetRandomSeed(int seed) => _lockStepRandom = new RandomMgr(seed);
    public static HttpMgr? HttpMgr => _httpMgr;
    public static GameObject? MainObject => _mainObject;
    public static TaskMgr? TaskMgr => _taskMgr;
    public static ScheduleMgr? ScheduleMgr => _scheduleMgr;
    public static LogMgr? LogMgr => _logMgr;
    public static AIMgr? AIMgr => _aiMgr;

    public static UIWindowManager? UIWindowManager
    {
        get => _uiWindowManager;
        set => _uiWindowManager = value;
    }

    public static GameMgr? GameMgr => _gameMgr;
    public static PlayerManager? PlayerMgr => _playerMgr;
    public static SceneMan? SceneMgr => _sceneMgr;
    public static FteMgr? FteMgr => _fteMgr;
    public static AvatarManager? AvatarMgr => _avatarMgr;
    public static AudioManager? AudioMgr => _audioMgr;
    public static StoreManager? StoreMgr => _storeMgr;
    public static LogMan? LogMan => _logMan;
    public static CrashManager? CrashMan => _crashManager;
    public static IGate GateManager => Gate.instance;

    public static bool IsStarted => isStarted;

    /// <summary>The one-time start of the whole game; later calls do nothing.</summary>
    public static void Start()
    {
        if (isStarted || _startCalled)
        {
            return;
        }
        _startCalled = true;
        AppEnv.IsDebug = EngineEnv.IsDevelopmentBuild;
        Log.Enabled = AppEnv.IsDebug;
        Log.Warning("Version 0.0");
        AppEnv.mainThread = Thread.CurrentThread;
        Time.TargetFrameRate = 300;

        _logMan = new LogMan();
        Trace("logMan");
        _mainObject = SceneObjectMgr.FindOrCreate<Main>().GameObject;
        _mainObject.Name = "Main";
        _mainObject.DontDestroyOnLoad();
        Trace("Main");
        _gdsMgr = SceneObjectMgr.CreateComponent<GDSKit.GDSMgr>("GDSMgr", _mainObject);
        Trace("GDSMgr");
        _eventMgr = new EventMgr();
        Trace("eventMgr");
        _resMgr = new ResourceManager();
        _gdsMgr.ResMgr = _resMgr;
        Trace("resMgr");
        _audioMgr = SceneObjectMgr.CreateComponent<AudioManager>("AudioMgr", _mainObject);
        Trace("AudioMgr");
        CreateUIRoot();
        Trace("UIManage");
        _playerMgr = SceneObjectMgr.CreateComponent<PlayerManager>("PlayerMgr", _mainObject);
        Trace("PlayerMgr");
        _sceneMgr = new SceneMan();
        _sceneMgr.Init();
        Trace("sceneMgr");
        _scheduleMgr = SceneObjectMgr.CreateComponent<ScheduleMgr>("SchedulerMgr", _mainObject);
        Trace("SchedulerMgr");
        _udpSocketMgr = SceneObjectMgr.CreateComponent<UdpSocket.UdpSocketMgr>("UdpSocketMgr", _mainObject);
        _udpSocketMgr.Init();
        Trace("UdpSocketMgr");
        _lockStepMgr = SceneObjectMgr.CreateComponent<LockStepMgr>("LockStepMgr", _mainObject);
        _lockStepMgr.Reset();
        Trace("LockStepMgr");
        _taskMgr = SceneObjectMgr.CreateComponent<TaskMgr>("TaskMgr", _mainObject);
        _startupRoutine = _taskMgr.Exec(CoStartApp());
        Trace("TaskMgr");
        _logMgr = SceneObjectMgr.CreateComponent<LogMgr>("LogMgr", _mainObject);
        Trace("LogMgr");
        _httpMgr = SceneObjectMgr.CreateComponent<HttpMgr>("HttpMgr", _mainObject);
        Trace("HttpMgr");
        _localRelayMgr = SceneObjectMgr.CreateComponent<LocalRelayMgr>("LocalRelayMgr", _mainObject);
        _localRelayMgr.LockStep = _lockStepMgr;
        _localRelayMgr.Host = new MatchRelayHost();
        _localRelayMgr.Reset();
        Trace("LocalRelayMgr");
        _aiMgr = SceneObjectMgr.CreateComponent<AIMgr>("AIMgr", _mainObject);
        Trace("AIMgr");
        _lockStepRandom = new RandomMgr(250);
        Trace("lockStepRandom");
        _bundleMgr = SceneObjectMgr.CreateComponent<BundleKit.BundleMgr>("BundleMgr", _mainObject);
        BundleKit.BundleMgr.SetDevelopmentAssetBundleServer();
        _resMgr.BundleManager = _bundleMgr;
        Trace("BundleMgr");
        _tcpMgr = SceneObjectMgr.CreateComponent<TcpMgr>("TcpMgr", _mainObject);
        _tcpMgr.Services = NewTcpServices();
        Trace("TcpMgr");
        _gameMgr = SceneObjectMgr.CreateComponent<GameMgr>("GameMgr", _mainObject);
        _gameMgr.Init();
        Trace("GameMgr");
        _fteMgr = SceneObjectMgr.CreateComponent<FteMgr>("FteMgr", _mainObject);
        _fteMgr.Init(false);
        Trace("FteMgr");
        _storeMgr = Singleton<StoreManager>.Instance;
        Trace("storeMgr");
        StoreFirstLoginTime();
        Trace("InstallTime");
        _crashManager = new CrashManager();
        _crashManager.Subscribe();
        Trace("crashManager");

        _sceneMgr.CurrentSceneType = ESceneType.SCENE_LOGIN;
        _sceneMgr.SwitchScene(ESceneType.SCENE_LOBBY);
    }

    /// <summary>The start-up routine.</summary>
    public static IEnumerator CoStartApp()
    {
        _appInitHandler?.Invoke();
        isStarted = true;
        yield return new InitTask().Exec();
        _startupCompleted = true;
    }

    /// <summary>True once every start-up step has run.</summary>
    public static bool IsStartupCompleted => _startupCompleted;

    /// <summary>Shown when a start-up step failed; without it the loading would wait for ever.</summary>
    public const string StartupFailedText = "The game could not start. Please try again later.";

    /// <summary>The last start-up step: SDK, analytics, device id, then the login or the network-error box.</summary>
    public static void LaunchLoginRoutine()
    {
        _logMan?.UserStepRecord(EUserStepType.USER_STEP_APP_LAUNCH, true);
        InitSDK();
        Orvane.SDK.GetInstance().dataStatService?.TrackEvent("launch", DateTime.UtcNow.Ticks / 10_000_000, "");
        _logMan?.UserStepRecord(EUserStepType.USER_STEP_SDK_INITED, true);
        if (_gameMgr != null)
        {
            _gameMgr.DevId = Orvane.SDK.GetInstance().osService?.GetDeviceID() ?? "";
        }
        if (_tcpMgr != null && _tcpMgr.Connected)
        {
            _tcpMgr.Login();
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
        ShopGemsGDSData? gems = _gdsMgr?.GetGDSObj<ShopGemsGDSData>();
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
        Singleton<OrvaneGame>.Instance.Initialize(setting, products);
        if (_storeMgr != null)
        {
            _taskMgr?.Exec(_storeMgr.DealUnfinishedSession());
        }
    }

    public static void Update()
    {
        if (_startupRoutine is { IsDone: true } && !_startupCompleted && !_startupFailureReported)
        {
            _startupFailureReported = true;
            PopupMan.Show(StartupFailedText, "OK", () => EngineHost.Current?.RequestQuit());
        }
        if (Input.BackKeyReleased && !HandleBackKey())
        {
            return;
        }
        _logMan?.Update();
    }

    public static void LateUpdate()
    {
    }

    public static void OnApplicationPause(bool paused) => _appPauseHandler?.Invoke(paused);

    public static void OnGUI() => _guiHandler?.Invoke();

    /// <summary>Stops routines, queued actions and listeners when the application quits.</summary>
    public static void DoCleanUp()
    {
        _taskMgr?.ClearAllTasks();
        _tcpMgr?.Stop();
        _udpSocketMgr?.Stop();
        _eventMgr = new EventMgr();
        _eventMgr.ClearAll();
        _crashManager?.Unsubscribe();
        GC.Collect();
    }

    /// <summary>Reconnects the game-server client after the player asked to retry.</summary>
    public static void ReconnectGameServer() => _tcpMgr?.Reconnect();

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
        UIWindowManager? wm = _uiWindowManager;
        if (wm == null)
        {
            return false;
        }
        UIPopupWindow? popup = wm.GetCurrentPopupWindow();
        if (popup == null || popup.WindowID == EWindowID.EWindowOpponentOffline)
        {
            if (wm.IsShown(EWindowID.EWindowMain) == false || wm.GetWindowByID(EWindowID.EWindowMain) is not UIMainWindow main)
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
    internal static System.Collections.Generic.List<string>? CreationTrace;

    private static void Trace(string name) => CreationTrace?.Add(name);

    /// <summary>Tests point the game at their own server's port.</summary>
    internal static int? GameServerPortOverride;

    private static TcpMgrServices NewTcpServices() => new()
    {
        TaskMgr = _taskMgr!,
        ScheduleMgr = _scheduleMgr!,
        EventMgr = _eventMgr!,
        Gate = Gate.instance,
        RoomId = () => _gameMgr?.RoomId ?? 0,
        IsInMatch = () => _gameMgr?.GameState == EGameState.InMatch,
        ReadDeviceId = () => Orvane.SDK.GetInstance().osService?.GetDeviceID() ?? "",
        GetDevId = () => _gameMgr?.DevId ?? "",
        SetDevId = id =>
        {
            if (_gameMgr != null)
            {
                _gameMgr.DevId = id;
            }
        },
        IsLobbyScene = () => _sceneMgr?.CurrentSceneType == ESceneType.SCENE_LOBBY,
        Port = () => GameServerPortOverride ?? Config.GetServerPort(ServerPortType.LOGIN_SERVER_PORT),
        PopupNetWorkError = PopupMan.PopupNetWorkError,
    };

    private static void CreateUIRoot()
    {
        GameComponentTypes.RegisterAll();
        _uiWindowManager = _resMgr!.LoadComponent<UIWindowManager>("UIKit/UIManage", null, "UIManage", false)
            ?? throw new InvalidOperationException("The UI root resource UIKit/UIManage is missing or has no window manager.");
        GameObject root = _uiWindowManager.GameObject;
        _avatarMgr = root.GetComponent<AvatarManager>()
            ?? throw new InvalidOperationException("The UI root resource UIKit/UIManage has no avatar manager.");
        _uiWindowManager.Factories[EWindowID.EWindowMessageBox] = () =>
            _resMgr.LoadComponent<UIMessageBox>(UIMessageBox.TemplatePath, null, "UIMessageBox", false)
            ?? new GameObject("UIMessageBox").AddComponent<UIMessageBox>();
        root.DontDestroyOnLoad();
    }

    /// <summary>Forgets every manager so a test can start the game again in a fresh host.</summary>
    internal static void ResetForTests()
    {
        // The crash reporter hooks process-wide events; a later test must not see this one's reports.
        _crashManager?.Unsubscribe();
        _eventMgr = null;
        _resMgr = null;
        _gdsMgr = null;
        _bundleMgr = null;
        _tcpMgr?.Stop();
        _tcpMgr?.Close();
        _tcpMgr = null;
        _udpSocketMgr?.Stop();
        _udpSocketMgr = null;
        _lockStepMgr = null;
        _localRelayMgr = null;
        _lockStepRandom = null;
        _httpMgr = null;
        _mainObject = null;
        _taskMgr = null;
        _scheduleMgr = null;
        _logMgr = null;
        _aiMgr = null;
        Match.m_Instance = null;
        Match.m_MatchType = E_MatchType.NORMAL;
        _uiWindowManager = null;
        _gameMgr = null;
        _playerMgr = null;
        _sceneMgr = null;
        _fteMgr = null;
        _avatarMgr = null;
        _audioMgr = null;
        _storeMgr = null;
        _logMan = null;
        _crashManager = null;
        _appInitHandler = null;
        _appPauseHandler = null;
        _guiHandler = null;
        isStarted = false;
        _startCalled = false;
        _startupRoutine = null;
        _startupCompleted = false;
        _startupFailureReported = false;
        GameServerPortOverride = null;
        CreationTrace = null;
        BundleKit.BundleMgr.ResetState();
        AppEnv.IsDebug = true;
        AppEnv.mainThread = null;
    }

    private static void Swap<T>(ref T? field, T? value, bool add) where T : Delegate
    {
        T? current = field, seen;
        do
        {
            seen = current;
            T? next = (T?)(add ? Delegate.Combine(seen, value) : Delegate.Remove(seen, value));
            current = Interlocked.CompareExchange(ref field, next, seen);
        }
        while (!ReferenceEquals(current, seen));
    }
}
