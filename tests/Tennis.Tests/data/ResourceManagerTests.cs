/*
 * Tests ResourceManager: loading files and bundle assets, counting instances, creating windows and
 * choosing icon and equipment names. The constructor writes small templates to a temporary data
 * folder and connects a BundleMgr to a FakeBundleSource, so a bundle arrives only when a test says
 * so. Bundle tests call Manifest first, then LoadBundle, which fetches, delivers the files and
 * runs a frame; only then can assets be found. Log messages are collected for the tests that
 * expect a warning or an error. Static state is reset both before and after each test.
 */
using System.Numerics;
using BundleKit;
using Engine;
using Engine.Resources;

namespace Tennis.Tests.data;

public class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// Templates refer to this component by its registered name, TestWindowPart, and fill title
    /// from their fields.
    /// </summary>
    public sealed class WindowPart : Component
    {
        public string title = "";
    }

    private readonly string _root;
    private readonly string _previousDataPath;
    private readonly EngineHost _host;
    private readonly FakeBundleSource _source = new();
    private readonly BundleMgr _bundles;
    private readonly ResourceManager _res = new();
    private readonly List<(Engine.LogType Type, string Text)> _log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly LogCallback _onLog;

    /// <summary>
    /// The order matters: the data path is set before the cache is cleared, and the static state is
    /// reset before the fake source is installed. The host exists before the BundleMgr object is
    /// created.
    /// </summary>
    public ResourceManagerTests()
    {
        ComponentTypes.Register<WindowPart>("TestWindowPart");
        _root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Obj"));
        File.WriteAllText(Path.Combine(_root, "Obj", "Ball.tpl.json"), "{\"name\":\"BallTemplate\",\"position\":[0,1,0]}");
        // Names a component type that is not registered, so the file exists but cannot become an
        // object.
        File.WriteAllText(Path.Combine(_root, "Obj", "Broken.tpl.json"), "{\"components\":[{\"type\":\"Unknown\"}]}");
        File.WriteAllText(Path.Combine(_root, "Obj", "Notes.txt"), "text");
        _previousDataPath = EngineEnv.DataPath;
        EngineEnv.DataPath = _root;
        BuiltinResources.ClearCache();
        ProcessState.ResetForTests();
        BundleMgr.Source = _source;
        _host = new EngineHost(new ManualClock());
        _bundles = new GameObject("BundleMgr").AddComponent<BundleMgr>();
        _res.BundleManager = _bundles;
        _onLog = (text, _, type) => _log.Add((type, text));
        Log.MessageReceived += _onLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting messages from later tests.
        Log.MessageReceived -= _onLog;
        ProcessState.ResetForTests();
        EngineEnv.DataPath = _previousDataPath;
        BuiltinResources.ClearCache();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Initialize must run first, because it makes the Android fetch that Arrive completes; with no
    /// fetch recorded, Last would throw. The host then runs until the manager has no start-up task
    /// left.
    /// </summary>
    private void Manifest(string json)
    {
        _bundles.Initialize();
        _source.Arrive("Android", ("AssetBundleManifest.manifest.json", json));
        Assert.True(_host.RunUntil(() => _bundles.InitTaskCount <= 0, 10));
    }

    /// <summary>
    /// Loading must be requested before the files can arrive. The frame lets the manager take in
    /// the finished download, and the assertion stops a test early if the bundle did not load.
    /// </summary>
    private void LoadBundle(string name, params (string File, string Text)[] files)
    {
        _bundles.LoadAssetBundle(name);
        _source.Arrive(name, files);
        _host.RunFrames(1);
        Assert.NotNull(BundleMgr.GetLoadedAssetBundle(name, out _));
    }

    /// <summary>
    /// Lists the two bundles that Init asks for, then the atlas and the plain bundle used by the
    /// icon and cache tests.
    /// </summary>
    private const string TwoBundles = "{\"bundles\":[{\"name\":\"ui/uiprefabs\"},{\"name\":\"ui/ui_sound\"},{\"name\":\"ui/atlas/ui_atlas_box\"},{\"name\":\"other\"}]}";

    [Fact]
    public void Init_requests_both_start_up_bundles_and_is_done_when_both_arrive()
    {
        Manifest(TwoBundles);
        _res.Init();
        Assert.Equal((1, 1), (_source.CountFor("ui/uiprefabs"), _source.CountFor("ui/ui_sound")));
        // Arrives with no files at all: an empty bundle still counts, but one of the two is not
        // enough.
        _source.Arrive("ui/uiprefabs");
        _host.RunFrames(2);
        Assert.False(_res.IsInit);
        _source.Arrive("ui/ui_sound");
        _host.RunFrames(2);
        Assert.True(_res.IsInit);
    }

    /// <summary>
    /// The calls are counted, not the names: the same bundle reported twice is enough, and a third
    /// call leaves the flag set.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void OnBundleLoaded_sets_IsInit_from_the_second_call(int calls, bool isInit)
    {
        var bundle = new AssetBundle("b", Array.Empty<AssetSource>());
        for (int i = 0; i < calls; i++)
        {
            _res.OnBundleLoaded(bundle, "b");
        }
        Assert.Equal(isInit, _res.IsInit);
    }

    [Fact]
    public void A_failed_start_up_bundle_does_not_count_as_arrived()
    {
        // A null bundle logs an error and is left out of the count, so the good one after it is
        // only the first.
        _res.OnBundleLoaded(null, "ui/uiprefabs");
        _res.OnBundleLoaded(new AssetBundle("ui/ui_sound", Array.Empty<AssetSource>()), "ui/ui_sound");
        Assert.False(_res.IsInit);
        Assert.Contains(_log, l => l.Type == Engine.LogType.Error);
    }

    [Fact]
    public void Instances_are_counted_under_their_key_and_uncounted_by_name()
    {
        // The key becomes the name of the copy, in place of BallTemplate, and DestroyResource uses
        // that name to find the count to lower.
        GameObject a = _res.InstantiateResource("Obj/Ball", "Ball", null)!;
        GameObject b = _res.InstantiateResource("Obj/Ball", "Ball", typeof(GameObject))!;
        Assert.Equal(("Ball", "Ball", 2), (a.Name, b.Name, _res.InstanceCount("Ball")));
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.LocalPosition);
        _res.DestroyResource(a, true);
        Assert.True(a.IsDestroyed);
        Assert.Equal(1, _res.InstanceCount("Ball"));
        // With false the object is only marked for destruction, yet its count drops at once. At
        // zero the entry is removed, not kept with a 0.
        _res.DestroyResource(b, false);
        Assert.True(b.IsDestroyPending);
        Assert.False(_res.HasInstanceEntry("Ball"));
        // Null is accepted and must not throw.
        _res.DestroyResource(null, true);
    }

    [Fact]
    public void An_empty_key_is_counted_but_its_copy_is_destroyed_under_the_template_name()
    {
        // An empty key gives the copy no name of its own, so it keeps the template's name with the
        // clone suffix. Destroying it looks under that name, and the entry for the empty key stays
        // at 1.
        GameObject c = _res.InstantiateResource("Obj/Ball", "", null)!;
        Assert.Equal("BallTemplate(Clone)", c.Name);
        Assert.Equal(1, _res.InstanceCount(""));
        _res.DestroyResource(c, true);
        Assert.Equal(1, _res.InstanceCount(""));
    }

    /// <summary>
    /// The three paths fail in different ways: no file, a file that is not a template, and a
    /// template that cannot be built. In each case the key must not gain an entry.
    /// </summary>
    [Theory]
    [InlineData("Obj/Missing")]
    [InlineData("Obj/Notes")]
    [InlineData("Obj/Broken")]
    public void Missing_or_non_template_resources_instantiate_nothing_and_count_nothing(string path)
    {
        Assert.Null(_res.InstantiateResource(path, "K", null));
        Assert.False(_res.HasInstanceEntry("K"));
    }

    [Fact]
    public void LoadResource_records_each_loaded_path_once()
    {
        Assert.IsType<TextAsset>(_res.LoadResource("Obj/Notes", null));
        // Asking again with an explicit type adds no second record, and the missing path below
        // adds none either.
        _res.LoadResource("Obj/Notes", typeof(TextAsset));
        Assert.Null(_res.LoadResource("Obj/Missing", null));
        Assert.Equal(new[] { "Obj/Notes" }, _res.LoadedResourcePaths);
    }

    /// <summary>
    /// An empty path is treated like a null one. The warning text is compared whole, so rewording
    /// it breaks these cases.
    /// </summary>
    [Theory]
    [InlineData(false, "UI/Win", "LoadUIWindowSync parent is null")]
    [InlineData(true, "", "LoadUIWindowSync path is null")]
    [InlineData(true, null, "LoadUIWindowSync path is null")]
    public void LoadUIWindow_without_a_parent_or_a_path_warns_and_loads_nothing(bool withParent, string? path, string warning)
    {
        Transform? parent = withParent ? new GameObject("Canvas").Transform : null;
        Assert.Null(_res.LoadUIWindow<WindowPart>(parent, path, true));
        Assert.Contains(_log, l => l.Type == Engine.LogType.Warning && l.Text == warning);
    }

    [Fact]
    public void A_window_template_from_the_ui_bundle_is_created_hidden_under_its_parent_and_uncounted()
    {
        Manifest(TwoBundles);
        LoadBundle("ui/uiprefabs", ("UIShop.tpl.json", "{\"name\":\"UIShop\",\"position\":[5,0,0],\"components\":[{\"type\":\"TestWindowPart\",\"fields\":{\"title\":\"Shop\"}}]}"));
        var canvas = new GameObject("Canvas");
        // The parent is moved so that the local position proves something: a window that kept its
        // world position would end up at -95 under it, not at 5.
        canvas.Transform.LocalPosition = new Vector3(100, 0, 0);
        WindowPart w = _res.LoadUIWindow<WindowPart>(canvas.Transform, "UIShop", true)!;
        Assert.Equal("Shop", w.title);
        Assert.False(w.GameObject.ActiveSelf);
        Assert.Same(canvas.Transform, w.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), w.Transform.LocalPosition);
        Assert.Equal("UIShop(Clone)", w.GameObject.Name);
        Assert.False(_res.HasInstanceEntry(""));
        Assert.Same(w.GetType(), _res.LoadComponent<WindowPart>("UIShop", null, "ignored", true)!.GetType());
    }

    [Fact]
    public void Bundle_assets_are_cached_by_name_and_absent_ones_remembered()
    {
        Manifest(TwoBundles);
        // Asked before the bundle is loaded, this gives null, but the miss is not remembered,
        // since the same request succeeds below.
        Assert.Null(_res.LoadResource<TextAsset>("words", "other"));
        LoadBundle("other", ("words.txt", "hello"), ("extra.txt", "x"));
        LoadBundle("ui/ui_sound", ("words.txt", "from the sound bundle"), ("lost.txt", "y"));
        TextAsset words = _res.LoadResource<TextAsset>("words", "other")!;
        Assert.Equal("hello", words.Text);
        // The cache goes by asset name alone, so the sound bundle's own words are not read and the
        // first object comes back.
        Assert.Same(words, _res.LoadResource<TextAsset>("words", "ui/ui_sound"));
        // This miss is remembered because the bundle is loaded. The next line therefore gets null
        // too, although the sound bundle does hold lost.
        Assert.Null(_res.LoadResource<TextAsset>("lost", "other"));
        Assert.Null(_res.LoadResource<TextAsset>("lost", "ui/ui_sound"));
        // The asset exists but is a text, so asking for an AudioClip fails. That miss is stored
        // under the name as well, and the request with the right type then gives null.
        Assert.Null(_res.LoadResource<AudioClip>("extra", "other"));
        Assert.Null(_res.LoadResource<TextAsset>("extra", "other"));
    }

    [Fact]
    public void Box_icons_come_from_the_box_atlas_bundle()
    {
        Manifest(TwoBundles);
        // Without the atlas there is no icon; the same call succeeds once the bundle is in, so the
        // early miss is not kept.
        Assert.Null(_res.GetBoxSpriteIcon(1));
        LoadBundle("ui/atlas/ui_atlas_box", ("ui_atlas_box.atlas.json", "{\"sprites\":[{\"name\":\"chest01\",\"w\":8,\"h\":8},{\"name\":\"chest01open\",\"w\":8,\"h\":8}]}"));
        // The number is padded to two digits, so 1 gives chest01, and the open icon adds a suffix.
        // Box 2 has no sprite in the atlas and gives null.
        Assert.Equal("chest01", _res.GetBoxSpriteIcon(1)!.Name);
        Assert.Equal("chest01open", _res.GetBoxOpenSpriteIcon(1)!.Name);
        Assert.Null(_res.GetBoxSpriteIcon(2));
    }

    /// <summary>
    /// Only 1 to 4 have a background; the values on both sides of that range give null.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "equip_item_white_bg")]
    [InlineData(2, "equip_item_blue_bg")]
    [InlineData(3, "equip_item_purple_bg")]
    [InlineData(4, "equip_item_yellow_bg")]
    [InlineData(5, null)]
    public void Item_backgrounds_follow_the_rarity(int rarity, string? sprite)
    {
        Assert.Equal(sprite, ResourceManager.ItemBgSpriteName(new EquipmentGDSItem { rarity = rarity }));
    }

    /// <summary>
    /// Kind 3 yields two models, pants before shirt, and kind 4 yields none. A negative number
    /// means no name while 0 is a valid one, so prefab 0 with picture -1 still gives models but no
    /// sprite. Lists are joined with commas because attribute data is easier to give as text.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 3, "rackets_3", "racket_7", "racket/racket_7")]
    [InlineData(2, 12, 4, "shoes_4", "shoes_12", "shoes/shoes_12")]
    [InlineData(3, 2, 5, "shirts_5", "pants_2,shirt_2", "pants/pants_2,shirt/shirt_2")]
    [InlineData(4, 1, 1, null, null, null)]
    [InlineData(1, -1, -1, null, null, null)]
    [InlineData(3, 0, -1, null, "pants_0,shirt_0", "pants/pants_0,shirt/shirt_0")]
    public void Equipment_names_follow_the_kind_and_numbers(int kind, int prefab, int pic, string? sprite, string? models, string? bundles)
    {
        var item = new EquipmentGDSItem { equipment_type = kind, equip_prefab = prefab, equip_pic = pic };
        Assert.Equal(sprite, ResourceManager.EquipSpriteName(item));
        // The pattern keeps null apart from an empty list, which would join to an empty text and
        // fail where null is expected.
        Assert.Equal(models, _res.GetEquipTemplateName(item) is { } m ? string.Join(",", m) : null);
        Assert.Equal(models, _res.GetEquipPrefabName(item) is { } p ? string.Join(",", p) : null);
        Assert.Equal(bundles, _res.GetEquipBundleName(item) is { } b ? string.Join(",", b) : null);
    }

    /// <summary>
    /// 10003 leaves 3 and 20001 leaves 1, each padded to two digits; 7 is below the modulus and
    /// stays 7. An id that is not a number gives null.
    /// </summary>
    [Theory]
    [InlineData("10003", "shopicon_coins03")]
    [InlineData("20001", "shopicon_coins01")]
    [InlineData("7", "shopicon_coins07")]
    [InlineData("coins", null)]
    public void Coin_icons_number_the_product_id_modulo_10000(string productId, string? sprite)
    {
        Assert.Equal(sprite, ResourceManager.GoldIconSpriteName(new ShopCoinItemGDSData { productId = productId }));
    }

    /// <summary>
    /// Only the last character is read, so the text before it does not matter: "g2" gives 02. An
    /// empty id has no last character and gives null.
    /// </summary>
    [Theory]
    [InlineData("skerry.tennis.gems4", "shopicon_gem04")]
    [InlineData("g2", "shopicon_gem02")]
    [InlineData("", null)]
    public void Gem_icons_number_the_last_character_of_the_product_id(string productId, string? sprite)
    {
        Assert.Equal(sprite, ResourceManager.DiamondIconSpriteName(new ShopGemsItemGDSData { productId = productId }));
    }

    /// <summary>
    /// A missing row can be passed straight on: null gives null, here without a manifest or any
    /// bundle loaded.
    /// </summary>
    [Fact]
    public void Absent_rows_give_no_names()
    {
        Assert.Null(ResourceManager.EquipSpriteName(null));
        Assert.Null(_res.GetEquipTemplateName(null));
        Assert.Null(_res.GetEquipBundleName(null));
        Assert.Null(ResourceManager.GoldIconSpriteName(null));
        Assert.Null(ResourceManager.DiamondIconSpriteName(null));
        Assert.Null(_res.GetItemBgIcon(null));
    }
}
