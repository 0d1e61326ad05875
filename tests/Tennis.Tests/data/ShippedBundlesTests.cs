/*
 * Runs the real bundle and resource start-up against the files shipped for Android, then checks
 * the bundle folders, their marker files and the manifest against each other. The constructor
 * points the process-wide EngineEnv.DataPath at the test output's assets folder and installs a
 * file-backed bundle source, and Dispose puts the old path back. Both reset ProcessState, because
 * the settings are static and would otherwise carry over from one test to the next.
 */
using BundleKit;
using Engine;
using Engine.Json;
using Engine.Resources;

namespace Tennis.Tests.data;

/// <summary>Checks the bundles that ship in assets/StreamingAssets/Android.</summary>
public class ShippedBundlesTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private static readonly string Android = Path.Combine(Assets, "StreamingAssets", "Android");
    private readonly string _previousDataPath;

    public ShippedBundlesTests()
    {
        _previousDataPath = EngineEnv.DataPath;
        EngineEnv.DataPath = Assets;
        ProcessState.ResetForTests();
        BundleMgr.Source = new FileBundleSource();
    }

    public void Dispose()
    {
        EngineEnv.DataPath = _previousDataPath;
        ProcessState.ResetForTests();
    }

    private static AssetBundleManifest ReadManifest() =>
        AssetBundleManifest.Parse(File.ReadAllText(Path.Combine(Android, "Android", "AssetBundleManifest.manifest.json")));

    /// <summary>
    /// A folder counts as a bundle when it directly holds the marker file, at any depth. A folder
    /// without a marker is not seen by the tests that use this list.
    /// </summary>
    private static IEnumerable<string> BundleFolders() =>
        Directory.GetFiles(Android, AssetBundle.MarkerFile, SearchOption.AllDirectories).Select(Path.GetDirectoryName)!;

    private sealed class Marker
    {
        public string name = "";
    }

    [Fact]
    public void The_start_up_bundle_steps_complete_from_the_shipped_files()
    {
        var host = new EngineHost(new ManualClock());
        BundleMgr mgr = new GameObject("BundleMgr").AddComponent<BundleMgr>();
        BundleMgr.SetDevelopmentAssetBundleServer();
        var res = new ResourceManager { BundleManager = mgr };

        mgr.Initialize();
        // The bundle manager must have no start-up tasks left before the resource manager is
        // initialised on top of it.
        Assert.True(host.RunUntil(() => mgr.InitTaskCount <= 0, 100));
        res.Init();
        Assert.True(host.RunUntil(() => res.IsInit, 200));

        foreach (string clip in AudioConst.All)
        {
            Assert.NotNull(res.GetAudioClip(clip));
        }
    }

    [Fact]
    public void Every_bundle_folder_is_named_by_its_marker_and_listed_in_the_manifest_and_back()
    {
        AssetBundleManifest manifest = ReadManifest();
        var listed = new HashSet<string>(manifest.GetAllAssetBundles());
        var found = new HashSet<string>();
        foreach (string folder in BundleFolders())
        {
            // Backslashes become forward slashes so that a Windows path compares equal to the
            // bundle names in the manifest.
            string name = Path.GetRelativePath(Android, folder).Replace('\\', '/');
            Assert.Equal(name, JsonRecords.FromJson<Marker>(File.ReadAllText(Path.Combine(folder, AssetBundle.MarkerFile))).name);
            found.Add(name);
        }
        // The manifest's own folder, Android inside Android, is no content bundle and is not
        // expected in the manifest's list.
        found.Remove("Android");
        Assert.Equal(listed.OrderBy(n => n), found.OrderBy(n => n));
        foreach (string b in listed)
        {
            Assert.Matches("^[0-9a-f]{32}$", manifest.GetAssetBundleHash(b));
            Assert.All(manifest.GetDirectDependencies(b), d => Assert.Contains(d, listed));
        }
        Assert.Contains(BundleConst.BUNDLE_UI_PREFAB, listed);
        Assert.Contains(BundleConst.BUNDLE_SOUND, listed);
    }

    [Fact]
    public void Asset_names_are_unique_across_bundles_because_the_asset_cache_keys_on_the_name_alone()
    {
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string folder in BundleFolders())
        {
            string bundle = Path.GetRelativePath(Android, folder).Replace('\\', '/');
            if (bundle == "Android")
            {
                continue;
            }
            // Only files directly in the folder are read; a nested bundle folder gets its own turn
            // in the outer loop.
            foreach (string file in Directory.GetFiles(folder))
            {
                string fileName = Path.GetFileName(file);
                if (fileName == AssetBundle.MarkerFile)
                {
                    continue;
                }
                Assert.True(AssetLoaders.TryClassify(fileName, out string asset, out _), bundle + "/" + fileName + " is of no known kind");
                // The name compared is the one TryClassify extracts, so two files in one bundle
                // that yield the same asset name fail as well.
                Assert.False(owner.TryGetValue(asset, out string? first), "asset " + asset + " is in both " + first + " and " + bundle);
                owner[asset] = bundle;
            }
        }
        // Without this the test would pass on an empty or misplaced assets folder.
        Assert.NotEmpty(owner);
    }
}
