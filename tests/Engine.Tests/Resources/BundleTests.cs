/*
 * Exercises asset bundles read from folders, from fetch to unload, and the manifest that relates
 * bundles to each other. The fetch tests lay out folders on disk through TempDataFolder, start a
 * fetch on a component of a live GameObject and run engine frames until the download reports done.
 * The result is inspected only after that, because a fetch is still pending when the call returns.
 * The async load, unload and manifest tests need no disk: they build the bundle or the manifest in
 * memory.
 */
using System.Collections;
using Engine.Resources;

namespace Engine.Tests.Resources;

public class BundleTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The marker holds the full slash-separated bundle name, not just the last folder's. The name
    /// is pasted into the JSON unescaped, so callers must pass one without quotes or backslashes.
    /// </summary>
    private static string MakeBundle(TempDataFolder data, string name, params (string File, string Text)[] files)
    {
        string folder = Path.Combine(data.Root, "StreamingAssets", "Android", name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, AssetBundle.MarkerFile), "{\"name\":\"" + name + "\"}");
        foreach ((string f, string t) in files)
        {
            File.WriteAllText(Path.Combine(folder, f), t);
        }
        return folder;
    }

    [Fact]
    public void A_folder_fetch_completes_over_frames_and_decodes_its_assets()
    {
        using var data = new TempDataFolder();
        // Assets go by their file name without its extension, a double one included:
        // UIMain.tpl.json becomes UIMain and words.txt becomes words. Neither notes.md nor the
        // marker may appear among the names.
        string folder = MakeBundle(data, "ui/uiprefabs", ("UIMain.tpl.json", "{\"name\":\"UIMain\"}"), ("notes.md", "x"), ("words.txt", "hi"));
        var engine = new EngineHost(new ManualClock());
        var host = new GameObject("h").AddComponent<Host>();
        var source = new FileBundleSource();

        BundleDownload d = source.Fetch(host, folder, "h1");
        Assert.False(d.IsDone);
        Assert.True(engine.RunUntil(() => d.IsDone, 20));

        Assert.Null(d.Error);
        AssetBundle b = d.Bundle!;
        Assert.Equal("ui/uiprefabs", b.Name);
        Assert.Equal(new[] { "UIMain", "words" }, b.GetAllAssetNames());
        Assert.IsType<ObjectTemplate>(b.LoadAsset("UIMain"));
        // The name exists but belongs to a template, so asking for it as text answers null instead
        // of throwing.
        Assert.Null(b.LoadAsset("UIMain", typeof(TextAsset)));
        Assert.Equal("hi", b.LoadAsset<TextAsset>("words")!.Text);
        Assert.Same(b.LoadAsset("UIMain"), b.LoadAsset("UIMain"));
    }

    [Fact]
    public void A_fetch_with_a_known_hash_reuses_the_cached_read()
    {
        using var data = new TempDataFolder();
        string folder = MakeBundle(data, "b", ("a.txt", "1"));
        var engine = new EngineHost(new ManualClock());
        var host = new GameObject("h").AddComponent<Host>();
        var source = new FileBundleSource();
        BundleDownload first = source.Fetch(host, folder, "h1");
        engine.RunUntil(() => first.IsDone, 20);
        BundleDownload again = source.Fetch(host, folder, "h1");
        engine.RunUntil(() => again.IsDone, 20);
        BundleDownload plain = source.Fetch(host, folder, null);
        engine.RunUntil(() => plain.IsDone, 20);
        // Three fetches make two reads: the first reads the folder, the second finds the same
        // hash, and the one with a null hash reads again.
        Assert.Equal(2, source.ReadCount);
        Assert.NotNull(again.Bundle);
    }

    /// <summary>
    /// A missing folder and a path that climbs out of Android end in an error. A folder whose
    /// marker is absent or malformed ends with neither an error nor a bundle, so a finished
    /// download without an error is no proof of a bundle.
    /// </summary>
    [Theory]
    [InlineData("missing", true, false)]
    [InlineData("nomarker", false, false)]
    [InlineData("badmarker", false, false)]
    [InlineData("../escape", true, false)]
    public void Missing_folders_fail_and_folders_without_a_marker_are_not_bundles(string name, bool failed, bool isBundle)
    {
        using var data = new TempDataFolder();
        string android = Path.Combine(data.Root, "StreamingAssets", "Android");
        Directory.CreateDirectory(Path.Combine(android, "nomarker"));
        Directory.CreateDirectory(Path.Combine(android, "badmarker"));
        File.WriteAllText(Path.Combine(android, "badmarker", AssetBundle.MarkerFile), "{\"name\":5}");
        // This folder really exists beside Android, so the ../escape case cannot fail merely
        // because nothing is there.
        Directory.CreateDirectory(Path.Combine(data.Root, "StreamingAssets", "escape"));
        var engine = new EngineHost(new ManualClock());
        var host = new GameObject("h").AddComponent<Host>();

        BundleDownload d = new FileBundleSource().Fetch(host, android + "/" + name, null);
        engine.RunUntil(() => d.IsDone, 20);

        Assert.Equal(failed, d.Error != null);
        Assert.Equal(isBundle, d.Bundle != null);
    }

    [Fact]
    public void An_async_asset_load_finishes_in_a_later_frame()
    {
        var engine = new EngineHost(new ManualClock());
        var b = new AssetBundle("b", new[] { new AssetSource("x.txt", "x.txt", "abc"u8.ToArray(), null) });
        AssetBundleRequest r = b.LoadAssetAsync("x", typeof(TextAsset));
        // A request for an unknown name also completes, with a null asset, so code waiting on it
        // is not left hanging.
        AssetBundleRequest missing = b.LoadAssetAsync("y", typeof(TextAsset));
        Assert.False(r.IsDone);
        Assert.Null(r.Asset);
        engine.RunFrames(1);
        Assert.True(r.IsDone);
        Assert.Equal("abc", ((TextAsset)r.Asset!).Text);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Unloading_keeps_taken_assets_and_finds_nothing_more()
    {
        var b = new AssetBundle("b", new[] { new AssetSource("x.txt", "x.txt", "abc"u8.ToArray(), null), new AssetSource("y.txt", "y.txt", "d"u8.ToArray(), null) });
        var x = b.LoadAsset<TextAsset>("x");
        b.Unload(false);
        Assert.Equal("abc", x!.Text);
        Assert.Null(b.LoadAsset("y"));
        Assert.False(b.Contains("x"));
    }

    [Fact]
    public void The_manifest_answers_hashes_transitive_dependencies_and_variants()
    {
        AssetBundleManifest m = AssetBundleManifest.Parse("""
            { "bundles": [
              { "name": "a", "hash": "h-a", "dependencies": ["b", "c"] },
              { "name": "b", "hash": "h-b", "dependencies": ["d", "a"] },
              { "name": "c" },
              { "name": "d", "dependencies": ["c"] },
              { "name": "x.a" }, { "name": "x.b" } ] }
            """);
        // Direct dependencies come first, then theirs: a gives b and c, then b adds d. The cycle
        // from b back to a neither loops nor lists a under itself, and c, reached again through d,
        // appears once.
        Assert.Equal(new[] { "b", "c", "d" }, m.GetAllDependencies("a"));
        Assert.Equal(new[] { "d", "a", "c" }, m.GetAllDependencies("b"));
        Assert.Empty(m.GetAllDependencies("unknown"));
        Assert.Equal("h-b", m.GetAssetBundleHash("b"));
        Assert.Equal("", m.GetAssetBundleHash("c"));
        Assert.Equal(new[] { "x.a", "x.b" }, m.GetAllAssetBundlesWithVariant());
    }

    [Theory]
    [InlineData("{\"bundles\":[{\"name\":\"a\"},{\"name\":\"a\"}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"../a\"}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"\"}]}")]
    public void A_manifest_with_duplicate_or_unsafe_names_is_refused(string json)
    {
        Assert.Throws<Engine.Json.JsonRecordException>(() => AssetBundleManifest.Parse(json));
    }
}
