using System;
using System.Collections.Generic;
using Engine;
using Engine.Resources;
using Engine.Tweening;
using Engine.UI;
using MVC.entrance.gate;
using Orvane;
using Tennis;

/// <summary>
/// The one list of the mutable statics of the Engine and Tennis assemblies, each row with what puts it back, and the
/// one reset that runs those rows in order. A test compares the list with the assemblies, so a new static field
/// that is neither readonly nor const fails by name until it has a row here (or moves into <see cref="AppState"/>).
/// </summary>
internal static class ProcessState
{
    private static readonly object s_lock = new();
    private static readonly List<Action> s_singletonResets = new();

    /// <summary>A group of static fields ("Namespace.Type.field") and how they are put back: a call the reset
    /// makes (<see cref="Run"/>), or, when Run is null, the place that does it or why nothing needs to.</summary>
    internal sealed record Row(string How, Action? Run, params string[] Fields);

    /// <summary>Run in this order: the managers first, so sockets and hooks stop before what they use is reset.</summary>
    internal static readonly Row[] Rows =
    {
        new("App.ReplaceState: stops TCP and UDP, unsubscribes the crash reporter, drops every manager",
            App.ReplaceState, "App.s_state"),
        new("Gate.ResetForTests", Gate.ResetForTests,
            "MVC.entrance.gate.Gate._instance", "MVC.core.View._instance", "MVC.core.Controller._instance", "MVC.core.Model._instance"),
        new("SDK.ResetForTests and ManagedPluginManager.ResetForTests (the start-up registers the factories again)", () =>
            {
                SDK.ResetForTests();
                ManagedPluginManager.ResetForTests();
            },
            "Orvane.SDK.s_Instance"),
        new("AttributionSdk.ResetForTests (no service until a host installs one)", AttributionSdk.ResetForTests,
            "Orvane.AttributionSdk.<Current>k__BackingField"),
        new("Singleton<T>.DestroyInstance of every singleton type made so far", DestroySingletons, "Singleton`1._Instance"),
        new("Utils.ResetForTests", Utils.ResetForTests,
            "Utils.UtcNow", "Utils.IsMainThread", "Utils.IsDebug", "Utils.MainThreadQueue", "Utils.EventBus", "Utils.tempContainers"),
        new("DeviceHelper.ResetForTests", DeviceHelper.ResetForTests, "DeviceHelper._appVersion"),
        new("BundleMgr.ResetState", BundleKit.BundleMgr.ResetState,
            "BundleKit.BundleMgr.m_LogMode", "BundleKit.BundleMgr.m_BaseDownloadingURL", "BundleKit.BundleMgr.m_ActiveVariants",
            "BundleKit.BundleMgr.m_AssetBundleManifest", "BundleKit.BundleMgr.<Source>k__BackingField"),
        new("Config.OverrideForTests(null, null)", () => Config.OverrideForTests(null, null),
            "Tennis.Config.s_settings", "Tennis.Config.s_versionOverride"),
        new("LogSettingsAsset.OverrideForTests(null)", () => LogSettingsAsset.OverrideForTests(null), "LogSettingsAsset.s_current"),
        new("CrashManager.ResetForTests (this thread's guards)", CrashManager.ResetForTests,
            "CrashManager.t_reporting", "CrashManager.t_loggedException"),
        new("no match, normal type, no scene logic, no init hook", () =>
            {
                Match.m_Instance = null;
                Match.m_MatchType = E_MatchType.NORMAL;
                SceneLogic.sceneLogic = null;
                MatchHooks.AfterInit = null;
            },
            "Tennis.Match.m_Instance", "Tennis.Match.m_MatchType", "Tennis.SceneLogic.sceneLogic", "Tennis.MatchHooks.<AfterInit>k__BackingField"),
#if DEBUG
        new("UIPopupDebugWindow.ResetTestClient (the console's test client not connected)", UIPopupDebugWindow.ResetTestClient,
            "Tennis.UIPopupDebugWindow.pc", "Tennis.UIPopupDebugWindow.isLogin", "Tennis.UIPopupDebugWindow.m_SelfId",
            "Tennis.UIPopupDebugWindow.isMatching", "Tennis.UIPopupDebugWindow.s_roomId", "Tennis.UIPopupDebugWindow.s_peerInfo",
            "Tennis.UIPopupDebugWindow.m_RendezvousData", "Tennis.UIPopupDebugWindow.m_RendezvousIp",
            "Tennis.UIPopupDebugWindow.m_RendezvousPort", "Tennis.UIPopupDebugWindow.m_Rendezvousing",
            "Tennis.UIPopupDebugWindow.s_token", "Tennis.UIPopupDebugWindow.CreateClient"),
#endif
        new("empty shot registry, action pool and view copies (a match start rebuilds the registry)", () =>
            {
                ShotFactory.m_Shots = new Dictionary<E_CharacterShotType, BaseShot>();
                CharacterActionFactory.ClearPool();
            },
            "Tennis.ShotFactory.m_Shots", "Tennis.CharacterActionFactory.m_UnusedOrders",
            "Tennis.CharacterActionFactory.s_viewCopies"),
        new("Log.ResetForTests, console off", () =>
            {
                Log.ResetForTests();
                Log.WriteToConsole = false;
            },
            "Engine.Log.<Enabled>k__BackingField", "Engine.Log.<WriteToConsole>k__BackingField", "Engine.Log.MessageReceived"),
        new("KeyValueSettings.Shared = null (made again on first use)", () => KeyValueSettings.Shared = null!, "Engine.KeyValueSettings.s_shared"),
        new("AppEnv.Reset", AppEnv.Reset, "AppEnv.IsDebug", "AppEnv.mainThread"),
        new("engine defaults: screen 1280x720, one load frame, ambient light, ease, time scale and step cap, no clipboard or world-UI drawer", () =>
            {
                Screen.Width = 1280;
                Screen.Height = 720;
                AssetBundle.AsyncLoadFrames = 1;
                RenderSettings.Reset();
                Tweens.DefaultEase = Ease.OutQuad;
                Time.TimeScale = 1f;
                Time.MaximumDeltaTime = 1f / 3f;
                Time.TargetFrameRate = -1;
                UiClipboard.Reader = null;
                UiClipboard.Writer = null;
                UiClipboard.Text = "";
                WorldUi.Drawer = null;
            },
            "Engine.Screen.<Width>k__BackingField", "Engine.Screen.<Height>k__BackingField", "Engine.Resources.AssetBundle.<AsyncLoadFrames>k__BackingField",
            "Engine.RenderSettings.<AmbientLight>k__BackingField", "Engine.Tweening.Tweens.<DefaultEase>k__BackingField",
            "Engine.Time.<TimeScale>k__BackingField", "Engine.Time.<MaximumDeltaTime>k__BackingField", "Engine.Time.<TargetFrameRate>k__BackingField",
            "Engine.UI.UiClipboard.<Reader>k__BackingField", "Engine.UI.UiClipboard.<Writer>k__BackingField", "Engine.UI.UiClipboard.s_fallback",
            "Engine.UI.WorldUi.<Drawer>k__BackingField"),
        new("each new EngineHost (Time.Reset, main thread, current host)", null,
            "Engine.Time.<DeltaTime>k__BackingField", "Engine.Time.<UnscaledDeltaTime>k__BackingField", "Engine.Time.<GameTime>k__BackingField",
            "Engine.Time.<UnscaledTime>k__BackingField", "Engine.Time.<FrameCount>k__BackingField",
            "Engine.EngineEnv.<MainThreadId>k__BackingField", "Engine.EngineHost.<Current>k__BackingField"),
        new("kept per host: a new EngineHost ignores the old host's event system and tween runner", null,
            "Engine.UI.EventSystem.s_current", "Engine.Tweening.Tweens.s_runner", "Engine.Tweening.Tweens.s_host"),
        new("its subscribers remove themselves (the crash reporter in App.ReplaceState)", null, "Engine.EngineHost.UnhandledException"),
        new("the camera settings as read from the cached asset; read again when the resource cache hands out another asset", null,
            "Tennis.CameraMoveParam.s_asset", "Tennis.CameraMoveParam.s_source"),
        new("caches of the running host's root canvases (and the replaced list, filled again from the next frame) and the scene-shape counts they are checked against; a new host or shape collects them again", null,
            "Engine.SceneShape.Version", "Engine.SceneShape.CanvasVersion", "Engine.SceneShape.CanvasTreeVersion", "Engine.SceneShape.GroupsVersion", "Engine.UI.Canvas.s_roots", "Engine.UI.Canvas.s_rootsSpare", "Engine.UI.Canvas.s_rootsSpareFrom", "Engine.UI.Canvas.s_rootsAt", "Engine.UI.Canvas.s_rootsHost"),
        new("the layout pass's scope shared by all canvases: emptied after every pass, which also lowers its in-use flag", null,
            "Engine.UI.Canvas.s_sharedScope", "Engine.UI.Canvas.s_sharedScopeInUse"),
        new("the last layout pass's number; it only moves on, and an object marked by an earlier pass counts as unmarked", null,
            "Engine.UI.LayoutScope.s_lastPass"),
        new("set by the host before the start; the test game puts them back", null, "Engine.EngineEnv.s_dataPath", "Engine.EngineEnv.s_persistentDataPath"),
        new("set once by the windowed host", null, "Engine.UI.UiTemplate.<SpriteResolver>k__BackingField"),
        new("the number of table types given a lookup slot; slots only grow and mean the same in every table manager", null,
            "GDSKit.GDSMgr.s_slotCount"),
        new("registrations and caches of fixed content, made once per process", null,
            "Engine.SceneContent.s_done", "Engine.BehaviourTrees.BehaviourTreeAsset.s_registered", "Engine.UI.UiTemplate.s_done",
            "Engine.Resources.AssetLoaders.s_kinds", "Engine.UI.UiFont.s_default",
            "Protocol.MessagesReflection.descriptor", "Tennis.MessagesReflection.descriptor"),
    };

    /// <summary>Puts the process back to before the first start, for the next test; the shared fixtures call only this.</summary>
    internal static void ResetForTests()
    {
        foreach (Row row in Rows)
        {
            row.Run?.Invoke();
        }
    }

    /// <summary>Each singleton type adds its own DestroyInstance when first used.</summary>
    internal static void AddSingletonReset(Action destroy)
    {
        lock (s_lock)
        {
            s_singletonResets.Add(destroy);
        }
    }

    private static void DestroySingletons()
    {
        Action[] resets;
        lock (s_lock)
        {
            resets = s_singletonResets.ToArray();
        }
        foreach (Action destroy in resets)
        {
            destroy();
        }
    }
}
