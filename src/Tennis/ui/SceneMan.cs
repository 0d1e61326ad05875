using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.Resources;
using EventKit;

namespace Tennis;

/// <summary>
/// Moves the game between the login state, the lobby and a court. A switch, keyed by its pair of scene kinds,
/// opens a loading window, loads the target scene when there is one, and waits until the pair's conditions have
/// been reported; then the loading window runs the pair's ready action and fades out.
/// </summary>
public class SceneMan : IEventListener
{
    /// <summary>
    /// Seconds (unscaled) a switch may wait for its conditions. A condition that never comes (a reply lost, a
    /// bundle that failed, a dropped update prompt) ends in the connection-lost box, whose Retry logs in again,
    /// rather than in a loading window for ever.
    /// </summary>
    public const float ConditionTimeLimit = 30f;

    private readonly Dictionary<uint, uint> actionMaskMap = new();
    private readonly Dictionary<uint, EWindowID> loadingMaps = new();
    private readonly Dictionary<uint, Action<object?>> readyAction = new();
    private readonly Dictionary<string, string> bundleSceneMaps = new(StringComparer.Ordinal);
    private uint _progressMask;
    private UILoadingWindow? currentWindow;
    private float _switchStartTime;
    private bool _timeLimitReported;

    public ESceneType LastSceneType { get; set; } = ESceneType.SCENE_INVALID;

    public ESceneType CurrentSceneType { get; set; } = ESceneType.SCENE_INVALID;

    /// <summary>The conditions the running switch still waits for.</summary>
    public uint ProgressMask
    {
        get => _progressMask;
        set => _progressMask = value;
    }

    /// <summary>The loading window of the running switch until it has its ready action.</summary>
    public UILoadingWindow? CurrentWindow => currentWindow;

    public static uint FromToPair(ESceneType from, ESceneType to) => (uint)to | ((uint)from << 8);

    public void Init()
    {
        uint loginToLobby = FromToPair(ESceneType.SCENE_LOGIN, ESceneType.SCENE_LOBBY);
        uint lobbyToGame = FromToPair(ESceneType.SCENE_LOBBY, ESceneType.SCENE_GAME);
        uint gameToLobby = FromToPair(ESceneType.SCENE_GAME, ESceneType.SCENE_LOBBY);
        actionMaskMap[loginToLobby] = (uint)(ESceneMask.GET_BOX_MASK | ESceneMask.GET_BAG_MASK | ESceneMask.CHARACTER_LOADER_MASK
            | ESceneMask.DAILY_BONUS_MASK | ESceneMask.CHECK_FORCE_UPDATE_MASK);
        actionMaskMap[lobbyToGame] = (uint)ESceneMask.SCENE_LOADED_MASK;
        actionMaskMap[gameToLobby] = (uint)ESceneMask.MASK_NONE;
        loadingMaps[loginToLobby] = EWindowID.EWindowLoading;
        loadingMaps[lobbyToGame] = EWindowID.EWindowLoading;
        loadingMaps[gameToLobby] = EWindowID.EWindowLoading;
        readyAction[loginToLobby] = SceneSender.OnSceneLoginToLobby;
        readyAction[lobbyToGame] = SceneSender.OnSceneLobbyToGame;
        readyAction[gameToLobby] = SceneSender.OnSceneGameToLobby;
        bundleSceneMaps[SceneName.SCENE_GAME_1] = SceneBundleName.SCENE_BUNDLE_GAME_1;
        bundleSceneMaps[SceneName.SCENE_GAME_2] = SceneBundleName.SCENE_BUNDLE_GAME_2;
        bundleSceneMaps[SceneName.SCENE_GAME_3] = SceneBundleName.SCENE_BUNDLE_GAME_3;
        bundleSceneMaps[SceneName.SCENE_GAME_4] = SceneBundleName.SCENE_BUNDLE_GAME_4;
        App.EventMgr?.Register(EventId.CheckCurrentMask, this);
        if (EngineHost.Current is { } host && !host.Scenes.IsRegistered(SceneName.SCENE_EMPTY))
        {
            host.Scenes.Register(SceneName.SCENE_EMPTY, _ => { });
        }
    }

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId == EventId.CheckCurrentMask)
        {
            CheckCurSceneMask();
        }
    }

    /// <summary>The bundle that holds a court scene, or null.</summary>
    public string? GetSceneBundle(string sceneName) => bundleSceneMaps.TryGetValue(sceneName, out string? b) ? b : null;

    public void SwitchScene(ESceneType type, string? sceneName = null, object? param = null)
    {
        if (type == CurrentSceneType)
        {
            return;
        }
        string? bundle = null;
        if (!string.IsNullOrEmpty(sceneName) && (bundle = GetSceneBundle(sceneName)) == null)
        {
            Log.Warning("bundleName is null sceneName:" + sceneName);
            return;
        }
        LastSceneType = CurrentSceneType;
        CurrentSceneType = type;
        uint key = (uint)type | ((uint)LastSceneType << 8);
        if (!loadingMaps.TryGetValue(key, out EWindowID windowId))
        {
            // Only three pairs are switches; any other leaves nothing waiting and no loading window up.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "no scene switch from {0} to {1}", LastSceneType, type));
            _progressMask = 0;
            currentWindow = null;
            return;
        }
        ResetProgressMask(key);
        _switchStartTime = Time.UnscaledTime;
        _timeLimitReported = false;
        if (App.UIWindowManager?.ShowWindow(windowId, null) is UILoadingWindow window)
        {
            currentWindow = window;
            if (!string.IsNullOrEmpty(sceneName))
            {
                window.StartUpdate(param, sceneName, bundle);
            }
            else
            {
                window.StartUpdate(param, null, null);
                CheckCurSceneMask();
            }
        }
        else
        {
            Log.Warning("current window not is UIBaseLoadingWindow");
        }
    }

    public void CheckProgressMask(ESceneMask mask)
    {
        _progressMask &= ~(uint)mask;
        CheckCurSceneMask();
    }

    public void CheckCurSceneMask()
    {
        Log.Info("ProgressMask: " + Convert.ToString(_progressMask, 2));
        if (_progressMask != 0 || currentWindow == null)
        {
            return;
        }
        uint key = (uint)CurrentSceneType | ((uint)LastSceneType << 8);
        UILoadingWindow window = currentWindow;
        currentWindow = null;
        window.ready(readyAction.TryGetValue(key, out Action<object?>? action) ? action : null);
    }

    public void ResetProgressMask(uint sceneFlag) => _progressMask = actionMaskMap.TryGetValue(sceneFlag, out uint m) ? m : 0;

    /// <summary>The share of the running switch's conditions already reported, 0 to 1 (1 with none).</summary>
    public float ConditionsDone()
    {
        uint key = (uint)CurrentSceneType | ((uint)LastSceneType << 8);
        int all = actionMaskMap.TryGetValue(key, out uint m) ? System.Numerics.BitOperations.PopCount(m) : 0;
        return all == 0 ? 1f : 1f - System.Numerics.BitOperations.PopCount(_progressMask & m) / (float)all;
    }

    /// <summary>Run by the loading window each frame: a switch past its time limit tells the player once.</summary>
    public void CheckTimeLimit(UILoadingWindow window)
    {
        if (!ReferenceEquals(window, currentWindow) || _progressMask == 0 || _timeLimitReported)
        {
            return;
        }
        if (Time.UnscaledTime - _switchStartTime >= ConditionTimeLimit)
        {
            _timeLimitReported = true;
            Log.Warning("scene switch still waits after " + ConditionTimeLimit + " s, ProgressMask: " + Convert.ToString(_progressMask, 2));
            PopupMan.PopupNetWorkError();
        }
    }

    /// <summary>Starts loading a scene by name, replacing the current one; a court scene comes from its loaded bundle.</summary>
    public SceneLoadOperation? LoadLevelAsync(string scene)
    {
        EngineHost? host = EngineHost.Current;
        if (host == null)
        {
            return null;
        }
        if (!host.Scenes.IsRegistered(scene))
        {
            RegisterBundleScene(host.Scenes, scene);
        }
        return host.Scenes.LoadSceneAsync(scene);
    }

    // A court scene is the template of that name in its bundle; activation makes a copy of it.
    private void RegisterBundleScene(SceneManager scenes, string scene)
    {
        string? bundle = GetSceneBundle(scene);
        ObjectTemplate? template = bundle == null ? null : App.ResMgr?.LoadResource<ObjectTemplate>(scene, bundle);
        if (template == null)
        {
            return;
        }
        scenes.Register(scene, _ =>
        {
            if (template.Instantiate() == null)
            {
                Log.Error("Scene '" + scene + "' could not be built from its bundle.");
            }
        });
    }
}
