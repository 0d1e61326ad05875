/*
 * Drives the bundle manager through a fake source, so that each test decides when a download
 * arrives, fails or returns unusable data. Requests start fetches at once, but tasks finish and
 * callbacks run while the host steps frames, which is why nearly all tests call RunFrames or
 * RunUntil between an arrival and its checks. Most tests begin with LoadManifest, because bundle
 * requests are refused until the manifest is known. The manager keeps static state, so everything
 * is reset around each test.
 */
using BundleKit;
using Engine;
using Engine.Resources;

namespace Tennis.Tests.data;

public class BundleMgrTests : IDisposable
{
    /// <summary>
    /// The dependencies of "ui/uiprefabs" drive the waiting, failure and unloading tests. "court.a"
    /// and "court.b" are two variants of one name, and their order matters because the first listed
    /// is chosen.
    /// </summary>
    private const string Manifest = """
        { "bundles": [
          { "name": "ui/uiprefabs", "hash": "h1", "dependencies": ["ui/atlas/ui_atlas_main", "ui/atlas/ui_atlas_box"] },
          { "name": "ui/atlas/ui_atlas_main", "hash": "h2" },
          { "name": "ui/atlas/ui_atlas_box", "hash": "h3" },
          { "name": "ui/ui_sound", "hash": "h4" },
          { "name": "court.a" }, { "name": "court.b" } ] }
        """;

    private readonly EngineHost _host;
    private readonly FakeBundleSource _source = new();
    private readonly BundleMgr _mgr;
    private readonly List<(Engine.LogType Type, string Text)> _log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly LogCallback _onLog;

    public BundleMgrTests()
    {
        ProcessState.ResetForTests();
        // Set after the reset and before the manager exists, so the manager's fetches go to the
        // fake.
        BundleMgr.Source = _source;
        _host = new EngineHost(new ManualClock());
        _mgr = new GameObject("BundleMgr").AddComponent<BundleMgr>();
        BundleMgr.SetSourceAssetBundleURL("/sa");
        _onLog = (text, _, type) => _log.Add((type, text));
        Log.MessageReceived += _onLog;
    }

    public void Dispose()
    {
        Log.MessageReceived -= _onLog;
        ProcessState.ResetForTests();
    }

    /// <summary>
    /// Call this before requesting bundles. It returns only when the initialisation count has run
    /// out, and fails the test if that does not happen within the limit.
    /// </summary>
    private void LoadManifest()
    {
        _mgr.Initialize();
        _host.RunFrames(1);
        _source.Arrive("Android", ("AssetBundleManifest.manifest.json", Manifest));
        Assert.True(_host.RunUntil(() => _mgr.InitTaskCount <= 0, 10));
    }

    /// <summary>
    /// Gives -1 when the bundle is not available, which keeps "not loaded" apart from a real count.
    /// </summary>
    private static int Count(string bundle) => BundleMgr.GetLoadedAssetBundle(bundle, out _)?.m_ReferencedCount ?? -1;

    [Fact]
    public void The_manifest_is_fetched_plainly_from_the_platform_folder_and_counts_down_twice()
    {
        _mgr.Initialize();
        Assert.Equal(2, _mgr.InitTaskCount);
        var (address, hash, download) = _source.Fetches.Single();
        // The manifest is requested without a hash; other bundles pass the one the manifest lists
        // for them.
        Assert.Equal(("/sa/Android/Android", (string?)null), (address, hash));
        // Frames alone must not move the count. It drops to 1 once the bundle has arrived, and to
        // 0 when the manifest inside it has been loaded.
        _host.RunFrames(3);
        Assert.Equal(2, _mgr.InitTaskCount);
        _source.Arrive("Android", ("AssetBundleManifest.manifest.json", Manifest));
        _host.RunFrames(1);
        Assert.Equal(1, _mgr.InitTaskCount);
        Assert.True(_host.RunUntil(() => _mgr.InitTaskCount == 0, 5));
    }

    [Fact]
    public void A_manifest_bundle_without_a_manifest_still_counts_down_and_bundle_requests_then_fail_to_start()
    {
        _mgr.Initialize();
        _source.Arrive("Android", ("readme.txt", "no manifest"));
        Assert.True(_host.RunUntil(() => _mgr.InitTaskCount == 0, 5));
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", null));
        Assert.Contains(_log, l => l.Type == Engine.LogType.Error && l.Text == "[AssetBundleManager] Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
        // The single fetch is the one for the manifest, so the refused request started none.
        Assert.Single(_source.Fetches);
    }

    [Fact]
    public void A_request_before_the_manifest_logs_the_error_fetches_nothing_and_waits()
    {
        bool called = false;
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", (_, _) => called = true));
        _host.RunFrames(5);
        Assert.Contains(_log, l => l.Type == Engine.LogType.Error && l.Text == "[AssetBundleManager] Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
        Assert.Empty(_source.Fetches);
        Assert.False(called);
        // The refused request still leaves its task in the list, waiting, with its callback not
        // called.
        Assert.Equal(1, BundleMgr.InProgressTaskCount);
    }

    [Fact]
    public void Two_requests_in_one_frame_start_one_download_and_a_later_request_counts()
    {
        LoadManifest();
        var arrived = new List<string>();
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", (b, n) => arrived.Add(n + ":" + (b != null))));
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", (b, n) => arrived.Add(n + ":" + (b != null))));
        Assert.Equal(1, _source.CountFor("ui/ui_sound"));
        Assert.Equal("h4", _source.Fetches.Last().Hash);
        _source.Arrive("ui/ui_sound", ("set_ui.clip.json", "{\"length\":0.3}"));
        _host.RunFrames(2);
        Assert.Equal(new[] { "ui/ui_sound:True", "ui/ui_sound:True" }, arrived);
        // The second request joined the download already running and added no reference, so the
        // count is 1 for two callers. Only a request made after the arrival raises it, to 2,
        // without another fetch.
        Assert.Equal(1, Count("ui/ui_sound"));
        _mgr.LoadAssetBundle("ui/ui_sound");
        Assert.Equal(2, Count("ui/ui_sound"));
        Assert.Equal(1, _source.CountFor("ui/ui_sound"));
    }

    [Theory]
    [InlineData("the bundle arrives", false)]
    [InlineData("the bundle fails", true)]
    public void A_manager_whose_tasks_all_wait_for_bundles_sleeps_until_one_arrives_or_fails(string name, bool fail)
    {
        LoadManifest();
        string? got = null;
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", (b, _) => got = b?.Name ?? "none"));
        _host.RunFrames(2);
        // With one task waiting for a bundle there is nothing to do per frame. Both an arrival and
        // a failure have to wake the manager, otherwise the callback would never run.
        Assert.True(_mgr.IsAsleep, name);
        if (fail)
        {
            _source.Fail("ui/ui_sound", "timeout");
        }
        else
        {
            _source.Arrive("ui/ui_sound", ("set_ui.clip.json", "{\"length\":0.3}"));
        }
        _host.RunFrames(2);
        Assert.Equal(fail ? "none" : "ui/ui_sound", got);
        Assert.Equal(0, BundleMgr.InProgressTaskCount);
    }

    [Fact]
    public void A_bundle_is_available_only_once_every_dependency_has_arrived()
    {
        LoadManifest();
        bool loaded = false;
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/uiprefabs", (_, _) => loaded = true));
        // Asking for one bundle starts the fetches for its dependencies at the same time, one
        // each.
        Assert.Equal((1, 1, 1), (_source.CountFor("ui/uiprefabs"), _source.CountFor("ui/atlas/ui_atlas_main"), _source.CountFor("ui/atlas/ui_atlas_box")));
        _source.Arrive("ui/uiprefabs");
        _source.Arrive("ui/atlas/ui_atlas_main");
        _host.RunFrames(3);
        Assert.False(loaded);
        Assert.Null(BundleMgr.GetLoadedAssetBundle("ui/uiprefabs", out string? error));
        // Null without an error means still pending; a failed dependency would set the error.
        Assert.Null(error);
        _source.Arrive("ui/atlas/ui_atlas_box");
        _host.RunFrames(2);
        Assert.True(loaded);
        Assert.Equal((1, 1, 1), (Count("ui/uiprefabs"), Count("ui/atlas/ui_atlas_main"), Count("ui/atlas/ui_atlas_box")));
    }

    [Fact]
    public void A_failed_dependency_passes_its_error_on_and_waiting_tasks_are_called_once_without_an_asset()
    {
        LoadManifest();
        var calls = new List<string>();
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/uiprefabs", (b, n) => calls.Add("bundle:" + (b == null ? "none" : b.Name))));
        _mgr.LoadAssetAsync(new LoadAssetTask("ui/uiprefabs", "UIMain", typeof(ObjectTemplate), (a, p) => calls.Add("asset:" + (a ?? "none") + ":" + p), 7));
        _mgr.LoadAssetAsync(new LoadSceneTask("ui/uiprefabs", "Lobby", s => calls.Add("scene:" + (s ?? "none"))));
        _source.Arrive("ui/uiprefabs");
        _source.Arrive("ui/atlas/ui_atlas_main");
        _source.Fail("ui/atlas/ui_atlas_box", "disk error");
        _host.RunFrames(4);

        // The bundle itself arrived, but the error of its failed dependency is reported under its
        // name, so callers learn the real cause.
        Assert.Null(BundleMgr.GetLoadedAssetBundle("ui/uiprefabs", out string? error));
        Assert.Equal("Failed downloading bundle ui/atlas/ui_atlas_box from /sa/Android/ui/atlas/ui_atlas_box: disk error", error);
        Assert.Contains(_log, l => l.Type == Engine.LogType.Error && l.Text == "msg:" + error);
        // Each of the three task kinds is called exactly once, in the order requested, with null
        // for its result. The 7 given to the asset task comes back as its parameter.
        Assert.Equal(new[] { "bundle:none", "asset:none:7", "scene:none" }, calls);
        Assert.Equal(0, BundleMgr.InProgressTaskCount);
    }

    [Fact]
    public void A_later_successful_download_clears_the_recorded_failure()
    {
        LoadManifest();
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", null));
        _source.Fail("ui/ui_sound", "timeout");
        _host.RunFrames(2);
        Assert.Null(BundleMgr.GetLoadedAssetBundle("ui/ui_sound", out string? error));
        Assert.NotNull(error);

        AssetBundle? got = null;
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", (b, _) => got = b));
        // A recorded failure does not block the name: the new request fetches again, and success
        // clears the old error.
        Assert.Equal(2, _source.CountFor("ui/ui_sound"));
        _source.Arrive("ui/ui_sound");
        _host.RunFrames(2);
        Assert.NotNull(BundleMgr.GetLoadedAssetBundle("ui/ui_sound", out error));
        Assert.Null(error);
        Assert.Equal("ui/ui_sound", got!.Name);
    }

    [Fact]
    public void Data_that_is_not_a_bundle_is_logged_not_recorded_and_a_later_request_fetches_again()
    {
        LoadManifest();
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", null));
        // Completing with null differs from failing: the download ended, but its data is no
        // bundle. No error is recorded, so the task keeps waiting, and the next request fetches
        // again because nothing is loaded or in progress.
        _source.Last("ui/ui_sound").Complete(null);
        _host.RunFrames(2);
        Assert.Contains(_log, l => l.Type == Engine.LogType.Error && l.Text == "ui/ui_sound is not a valid asset bundle.");
        Assert.Null(BundleMgr.GetLoadedAssetBundle("ui/ui_sound", out string? error));
        Assert.Null(error);
        Assert.Equal(1, BundleMgr.InProgressTaskCount);
        _mgr.LoadAssetBundle("ui/ui_sound");
        Assert.Equal(2, _source.CountFor("ui/ui_sound"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void An_asset_task_waits_for_its_running_load_however_many_frames_it_takes(int loadFrames)
    {
        LoadManifest();
        // Sets how many frames an asset load takes, so the task has to keep polling and cannot
        // count on a result in the next frame.
        AssetBundle.AsyncLoadFrames = loadFrames;
        var got = new List<object?>();
        _mgr.LoadAssetAsync(new LoadAssetTask("ui/ui_sound", "set_ui", typeof(AudioClip), (a, _) => got.Add(a), null));
        _source.Arrive("ui/ui_sound", ("set_ui.clip.json", "{\"length\":0.3}"));
        _host.RunFrames(1);
        Assert.True(_host.RunUntil(() => got.Count > 0, 20));
        // These extra frames would expose a second callback, which Assert.Single then rejects.
        _host.RunFrames(3);
        AudioClip clip = Assert.IsType<AudioClip>(Assert.Single(got));
        Assert.Equal(0.3f, clip.Length);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_its_task_dropped()
    {
        LoadManifest();
        int calls = 0;
        _mgr.LoadAssetAsync(new LoadBundleTask("ui/ui_sound", (_, _) => { calls++; throw new InvalidOperationException("boom"); }));
        _source.Arrive("ui/ui_sound");
        // The exception must not escape the frame loop. Running on after it shows that the task is
        // gone and not tried again.
        _host.RunFrames(4);
        Assert.Equal(1, calls);
        Assert.Equal(0, BundleMgr.InProgressTaskCount);
    }

    /// <summary>
    /// Even "court.b", asked for by its full name, resolves to "court.a", since no variant is
    /// marked active and the first listed is used. A name without variants is returned unchanged
    /// and without a warning.
    /// </summary>
    [Theory]
    [InlineData("court", "court.a", true)]
    [InlineData("court.b", "court.a", true)]
    [InlineData("ui/ui_sound", "ui/ui_sound", false)]
    public void Variants_resolve_to_the_first_listed_with_the_ambiguity_warning(string name, string expected, bool warns)
    {
        LoadManifest();
        // Drops messages from loading the manifest, so only the lookup itself can supply the
        // warning.
        _log.Clear();
        Assert.Equal(expected, BundleMgr.RemapVariantName(name));
        Assert.Equal(warns, _log.Any(l => l.Type == Engine.LogType.Warning
            && l.Text == "[AssetBundleManager] Ambigious asset bundle variant chosen because there was no matching active variant: court.a"));
    }

    [Fact]
    public void Unloading_releases_the_bundle_and_its_dependencies_once()
    {
        LoadManifest();
        _mgr.LoadAssetBundle("ui/uiprefabs");
        _source.Arrive("ui/uiprefabs");
        _source.Arrive("ui/atlas/ui_atlas_main");
        _source.Arrive("ui/atlas/ui_atlas_box");
        _host.RunFrames(2);
        // The load gave the bundle and its dependencies one reference each, so a single unload is
        // enough to bring them to zero and drop them.
        BundleMgr.UnloadAssetBundle("ui/uiprefabs");
        Assert.False(BundleMgr.IsAssetBundleDownloaded("ui/uiprefabs"));
        Assert.False(BundleMgr.IsAssetBundleDownloaded("ui/atlas/ui_atlas_box"));
        Assert.Contains(_log, l => l.Text == "[AssetBundleManager] ui/uiprefabs has been unloaded successfully");
    }

    /// <summary>
    /// An unlisted platform gives null and not a default folder. The platform name used while these
    /// tests run is Android, which is why addresses elsewhere contain that folder.
    /// </summary>
    [Theory]
    [InlineData("Android", "Android")]
    [InlineData("IPhonePlayer", "iOS")]
    [InlineData("WindowsPlayer", "Windows")]
    [InlineData("OSXPlayer", "OSX")]
    [InlineData("WebGLPlayer", "WebGL")]
    [InlineData("LinuxPlayer", null)]
    public void Platform_folders_follow_the_platform_and_the_desktop_uses_Android(string platform, string? folder)
    {
        Assert.Equal(folder, Utility.GetPlatformForAssetBundles(platform));
        Assert.Equal("Android", Utility.GetPlatformName());
    }

    /// <summary>
    /// A trailing slash on the path is optional and is not doubled.
    /// </summary>
    [Theory]
    [InlineData("/data/sa", "/data/sa/Android/")]
    [InlineData("/data/sa/", "/data/sa/Android/")]
    public void The_base_address_is_the_path_and_the_platform_folder(string path, string expected)
    {
        BundleMgr.SetSourceAssetBundleURL(path);
        Assert.Equal(expected, BundleMgr.BaseDownloadingURL);
        Assert.Equal(expected, BundleMgr.GetAssetBundleBaseDownloadingURL("x"));
        // An override is asked by bundle name. Its address is used as given, without a platform
        // folder, and null means the base address applies.
        BundleMgr.AddOverrideBaseDownloadingURL(n => n == "x" ? "/other/" : null);
        Assert.Equal("/other/", BundleMgr.GetAssetBundleBaseDownloadingURL("x"));
        Assert.Equal(expected, BundleMgr.GetAssetBundleBaseDownloadingURL("y"));
    }
}
