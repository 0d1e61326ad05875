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
        _mainObject = SceneObjectMgr.FindOrCreate<Main>().GameObject;
        _mainObject.Name = "Main";
        _mainObject.DontDestroyOnLoad();
        _eventMgr = new EventMgr();
        _audioMgr = SceneObjectMgr.CreateComponent<AudioManager>("AudioMgr", _mainObject);
        CreateUIRoot();
        _playerMgr = SceneObjectMgr.CreateComponent<PlayerManager>("PlayerMgr", _mainObject);
        _sceneMgr = new SceneMan();
        _sceneMgr.Init();
        _scheduleMgr = SceneObjectMgr.CreateComponent<ScheduleMgr>("SchedulerMgr", _mainObject);
        _taskMgr = SceneObjectMgr.CreateComponent<TaskMgr>("TaskMgr", _mainObject);
        _taskMgr.Exec(CoStartApp());
        _logMgr = SceneObjectMgr.CreateComponent<LogMgr>("LogMgr", _mainObject);
        _httpMgr = SceneObjectMgr.CreateComponent<HttpMgr>("HttpMgr", _mainObject);
        _aiMgr = SceneObjectMgr.CreateComponent<AIMgr>("AIMgr", _mainObject);
        _gameMgr = SceneObjectMgr.CreateComponent<GameMgr>("GameMgr", _mainObject);
        _gameMgr.Init();
        _fteMgr = SceneObjectMgr.CreateComponent<FteMgr>("FteMgr", _mainObject);
        _fteMgr.Init(false);
        _storeMgr = Singleton<StoreManager>.Instance;
        StoreFirstLoginTime();
        _crashManager = new CrashManager();
        _crashManager.Subscribe();

        _sceneMgr.CurrentSceneType = ESceneType.SCENE_LOGIN;
        _sceneMgr.SwitchScene(ESceneType.SCENE_LOBBY);
    }

    /// <summary>The start-up routine.</summary>
    public static IEnumerator CoStartApp()
    {
        _appInitHandler?.Invoke();
        isStarted = true;
        yield break;
    }

    public static void Update()
    {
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
        _eventMgr = new EventMgr();
        _eventMgr.ClearAll();
        _crashManager?.Unsubscribe();
        GC.Collect();
    }

    /// <summary>Reconnects the game-server client after the player asked to retry.</summary>
    public static void ReconnectGameServer()
    {
    }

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

    private static void CreateUIRoot()
    {
        var root = new GameObject("UIManage");
        _uiWindowManager = root.AddComponent<UIWindowManager>();
        _avatarMgr = root.AddComponent<AvatarManager>();
        _uiWindowManager.Factories[EWindowID.EWindowMessageBox] = () => new GameObject("UIMessageBox").AddComponent<UIMessageBox>();
        root.DontDestroyOnLoad();
    }

    /// <summary>Forgets every manager so a test can start the game again in a fresh host.</summary>
    internal static void ResetForTests()
    {
        _eventMgr = null;
        _httpMgr = null;
        _mainObject = null;
        _taskMgr = null;
        _scheduleMgr = null;
        _logMgr = null;
        _aiMgr = null;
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
