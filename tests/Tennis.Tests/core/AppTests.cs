/*
 * Checks how App starts, restarts and fails to start, the order in which it creates its managers,
 * and how it keeps the install time. App holds its state in static members, so each test first
 * creates a TestGame, which resets the process state and points the settings at a private folder.
 * App.Start does its first steps at once and leaves the rest to engine frames, which run only when
 * a test asks for them.
 */
using Engine;

namespace Tennis.Tests.core;

public sealed class AppTests
{
    [Fact]
    public void Start_creates_the_managers_under_Main_once()
    {
        using var game = new TestGame();
        App.Start();
        GameObject main = App.MainObject!;
        Assert.Equal("Main", main.Name);
        Assert.True(main.SurvivesSceneChange);
        string[] children = main.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "GDSMgr", "AudioMgr", "PlayerMgr", "SchedulerMgr", "UdpSocketMgr", "LockStepMgr", "TaskMgr", "LogMgr", "HttpMgr", "LocalRelayMgr", "AIMgr", "BundleMgr", "TcpMgr", "GameMgr", "FteMgr" }, children);
        Assert.True(App.IsStarted);
        Assert.Equal(300, Time.TargetFrameRate);

        int components = game.Host.ComponentCount;
        // Moving the rate away from 300 exposes a second Start that does its work again: it would
        // put 300 back and add components.
        Time.TargetFrameRate = 30;
        App.Start();
        Assert.Equal(components, game.Host.ComponentCount);
        Assert.Equal(30, Time.TargetFrameRate);
    }

    [Fact]
    public void Start_reads_the_bundle_server_resource_and_keeps_the_streaming_assets_address()
    {
        using var game = new TestGame();
        App.GameServerPortOverride = 1;
        App.Start();
        Assert.Contains(BundleKit.BundleMgr.BundleServerResource, App.ResMgr!.LoadedResourcePaths);
        Assert.Equal(EngineEnv.StreamingAssetsPath + "/" + BundleKit.Utility.GetPlatformName() + "/", BundleKit.BundleMgr.BaseDownloadingURL);
    }

    private sealed class Listener : EventKit.IEventListener
    {
        /// <summary>
        /// Counts the events received, so that the restart test can show that none arrive.
        /// </summary>
        public int Calls;

        public void OnEvent(EventKit.EventId eventId, object? param) => Calls++;
    }

    [Fact]
    public void Restart_cleans_up_then_after_a_frame_runs_the_GUI_step_and_the_login_again()
    {
        using var game = new TestGame();
        // No game server is expected on port 1, so the login step ends in the network-error box
        // and the start-up can still complete.
        App.GameServerPortOverride = 1;
        App.Start();
        Assert.True(game.PumpUntil(() => App.IsStartupCompleted, TimeSpan.FromSeconds(10)));
        Assert.Equal(PopupMan.NetworkErrorText, PopupMan.Current?.Message);
        // The first box has to be gone before the restart, or the later wait for a box would be
        // met by the old one. The 30 frames are one second of engine time.
        App.UIWindowManager!.HideAllWindow();
        game.Host.RunFrames(30);
        Assert.Null(PopupMan.Current);
        var listener = new Listener();
        EventKit.EventMgr before = App.EventMgr!;
        // The listener is registered with the old event manager only. Restart must replace that
        // manager, so an event posted to the new one leaves the count at 0.
        before.Register(EventKit.EventId.StartUp, listener);

        App.Restart();
        Assert.NotSame(before, App.EventMgr);
        App.EventMgr!.Post(EventKit.EventId.StartUp);
        Assert.Equal(0, listener.Calls);
        Assert.False(App.TcpMgr!.Connected);
        // One frame after the restart there is no box yet, which shows that the login does not run
        // in that first frame.
        game.Host.RunFrames(1);
        Assert.Null(PopupMan.Current);
        // Without a connection the login step ends in the network-error prompt, as at the first start.
        Assert.True(game.PumpUntil(() => PopupMan.Current != null, TimeSpan.FromSeconds(5)));
        Assert.Equal(PopupMan.NetworkErrorText, PopupMan.Current!.Message);
        Assert.NotNull(App.AvatarMgr!.transFormSkeleton);
    }

    /// <summary>
    /// Missing, zero, negative and unreadable values all count as not stored and are replaced by
    /// the current time; a positive one such as 123 is kept.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("0", true)]
    [InlineData("-5", true)]
    [InlineData("abc", true)]
    [InlineData("123", false)]
    public void InstallTime_is_written_once_and_then_kept(string? stored, bool rewritten)
    {
        using var game = new TestGame();
        if (stored != null)
        {
            game.Settings.SetString("InstallTime", stored);
        }
        long before = Utils.TotalMilliseconds();
        App.StoreFirstLoginTime();
        long now = App.GetInstallTime();
        if (rewritten)
        {
            Assert.InRange(now, before, before + 60_000);
        }
        else
        {
            Assert.Equal(123, now);
        }
        // A second store must change nothing, whether the first one wrote a value or kept the old
        // one.
        App.StoreFirstLoginTime();
        Assert.Equal(now, App.GetInstallTime());
    }

    [Fact]
    public void GetInstallTime_before_any_store_is_zero()
    {
        using var game = new TestGame();
        Assert.Equal(0, App.GetInstallTime());
    }
}

public sealed class StartupFailureTests
{
    [Fact]
    public void A_failing_start_up_step_stops_before_login_and_says_the_game_could_not_start()
    {
        using var game = new TestGame();
        // Assets with the UI root but without the game-data tables: the first table load throws.
        string assets = Path.Combine(game.DataDir, "assets");
        // These few templates are enough to show a message box, so the failure can be reported to
        // the player even though the tables are missing.
        foreach (string file in new[] { "UIKit/UIManage.tpl.json", "UIKit/TAVUDrakMask.tpl.json", "UI/prefabs/UIMessageBox_2.tpl.json", "UI/prefabs/UILoading_2.tpl.json" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(assets, file))!);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", file), Path.Combine(assets, file));
        }
        // Set after TestGame has saved the old path, which its Dispose restores, and before
        // App.Start, which loads from here.
        Engine.EngineEnv.DataPath = assets;
        using var log = new LogCapture();
        App.Start();
        game.Host.RunFrames(5);
        Assert.False(App.IsStartupCompleted);
        Tennis.UIMessageBox? box = Tennis.PopupMan.Current;
        Assert.NotNull(box);
        Assert.Equal(App.StartupFailedText, box!.Message);
        // The logged exception has to name the table whose load failed.
        Assert.Contains(log.Of(Engine.LogType.Exception), l => l.Contains("chest_shop"));
        Assert.False(App.TcpMgr!.Connected);
        // Confirming the box quits the game; the frames give the box time to close and the request
        // time to arrive.
        box.OnClickOk();
        game.Host.RunFrames(20);
        Assert.True(game.Host.QuitRequested);
    }
}

public sealed class CreationOrderTests
{
    [Fact]
    public void Managers_are_created_in_the_fixed_order_and_the_first_steps_see_only_the_earlier_ones()
    {
        using var game = new TestGame();
        // The list has to be in place before Start, which adds a name to it as each item is
        // created.
        App.CreationTrace = new List<string>();
        // These begin as null and -1, values that fail the checks below if the handler never runs.
        bool? logMgrExistedAtInit = null;
        bool? taskMgrExistedAtInit = null;
        int tracedAtInit = -1;
        App.AppInitHandler += () =>
        {
            logMgrExistedAtInit = App.LogMgr != null;
            taskMgrExistedAtInit = App.TaskMgr != null;
            tracedAtInit = App.CreationTrace!.Count;
        };
        App.Start();
        Assert.Equal(new[]
        {
            "logMan", "Main", "GDSMgr", "eventMgr", "resMgr", "AudioMgr", "UIManage", "PlayerMgr", "sceneMgr",
            "SchedulerMgr", "UdpSocketMgr", "LockStepMgr", "TaskMgr", "LogMgr", "HttpMgr", "LocalRelayMgr", "AIMgr",
            "lockStepRandom", "BundleMgr", "TcpMgr", "GameMgr", "FteMgr", "storeMgr", "InstallTime", "crashManager",
        }, App.CreationTrace);
        // The start-up routine's first steps run inside Start, before the task runner's row is complete.
        Assert.Equal(12, tracedAtInit);
        // The 12 names traced by then end with LockStepMgr. TaskMgr already exists but gets its
        // entry only after the handler returns, and LogMgr comes later still.
        Assert.True(taskMgrExistedAtInit);
        Assert.False(logMgrExistedAtInit);
        // No frame has run since Start, so this is the state that the first steps alone leave
        // behind: one table loaded and the scene already moved from login to lobby.
        Assert.Equal(1, App.GDSMgr!.LoadedTableCount);
        Assert.Equal(Tennis.ESceneType.SCENE_LOBBY, App.SceneMgr!.CurrentSceneType);
        Assert.Equal(Tennis.ESceneType.SCENE_LOGIN, App.SceneMgr.LastSceneType);

        App.CreationTrace.Clear();
        App.Start();
        // A second Start creates nothing, so the cleared list stays empty.
        Assert.Empty(App.CreationTrace);
    }

    [Fact]
    public void SetRandomSeed_replaces_the_shared_source()
    {
        using var game = new TestGame();
        App.Start();
        RandomMgr first = App.LockStepRandom!;
        App.SetRandomSeed(7);
        // Only the replacement of the object is checked, not the numbers that the seed gives.
        Assert.NotSame(first, App.LockStepRandom);
    }
}
