/*
 * Tests how the SDK turns its configuration into plugin managers, providers and service groups,
 * and how it takes them apart again. The native entries are answered by fake Java plugins
 * installed in the constructor, the managed ones by FakeManaged objects from a registered factory.
 * The tests initialise the SDK with a configuration string and then inspect the groups, the
 * managers, the plugins made and the log. The last two tests cover the settings asset and the
 * OrvaneGame entry, including repeated starts.
 */
using Engine;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;

namespace Tennis.Tests.sdk;

public sealed class SdkCoreTests : IDisposable
{
    /// <summary>A managed plugin whose one provider offers payment and statistics.</summary>
    private sealed class FakeManaged : IManagedPlugin
    {
        public FakeDataStatProvider? Provider;
        public Dictionary<string, object?>? Config;
        public bool Disposed;

        /// <summary>
        /// Has to run before GetAllServices, since the provider is made here. The configuration
        /// must hold a string id; a missing one would throw at the lookup.
        /// </summary>
        public void Configure(Dictionary<string, object?> config)
        {
            Config = config;
            Provider = new FakeDataStatProvider((string)config["id"]!);
            Provider.Plugins[0].allService = new[] { Constants.kPayService, Constants.kDataStatService };
        }

        public void Initialize()
        {
        }

        /// <summary>
        /// Gives no services once disposed, so groups that ask again afterwards lose this provider.
        /// </summary>
        public List<Orvane.IServiceProvider> GetAllServices() => Disposed ? new() : new() { Provider! };

        public void Dispose() => Disposed = true;
    }

    private sealed class FakeManagedFactory : IManagedPluginFactory
    {
        /// <summary>
        /// Keeps the plugins in the order they were made, so a test can count them and reach their
        /// configuration and provider.
        /// </summary>
        public readonly List<FakeManaged> Made = new();

        public IManagedPlugin Create()
        {
            var p = new FakeManaged();
            Made.Add(p);
            return p;
        }
    }

    private readonly TestGame _game = new();
    private readonly LogCapture _log = new();
    private readonly FakeManagedFactory _factory = new();
    private readonly FakeLogPlugin _javaLog = new("jlog");
    private readonly FakeOSUtility _javaOs = new("jos");

    public SdkCoreTests()
    {
        // A name that is already taken makes RegisterFactory return false, so this also asserts
        // that no earlier test's registration is still in place.
        Assert.True(ManagedPluginManager.RegisterFactory("FakeManaged", _factory));
        SdkRig.Install(_game.Host, _javaOs, _javaLog);
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Always declares two Java plugins, jos for service 1 and jlog for service 6. The argument is
    /// spliced in unquoted, so it must be comma-separated JSON objects or empty.
    /// </summary>
    private static string Config(string managed) =>
        "{\"native\":[{\"id\":\"jos\",\"className\":\"test.jos\",\"services\":[1]},{\"id\":\"jlog\",\"className\":\"test.jlog\",\"services\":[6]}],\"managed\":[" + managed + "]}";

    [Fact]
    public void Managed_entries_without_an_id_are_skipped_silently_and_unknown_classes_with_a_warning()
    {
        // Of the three entries only the last has both an id and a known class, so exactly one
        // plugin is made.
        SDK.GetInstance().Initialize(Config("{\"className\":\"FakeManaged\"},{\"className\":\"Nope\",\"id\":\"n\"},{\"className\":\"FakeManaged\",\"id\":\"m1\",\"events\":{\"launch\":\"tok\"}}"));
        FakeManaged made = Assert.Single(_factory.Made);
        Assert.Equal("m1", made.Config!["id"]);
        Assert.Contains("[Tamsket warning]ManagedPluginManager.Configure ----> plugin n for classname Nope cannot found factory to create!", _log.Of(LogType.Warning));
        Assert.Contains("[Tamsket log]ManagedPluginManager.Configure ----> created plugin m1 for classname FakeManaged", _log.Of(LogType.Log));
        // The constructor already registered this name, and a second factory is refused rather
        // than replacing the first.
        Assert.False(ManagedPluginManager.RegisterFactory("FakeManaged", new FakeManagedFactory()));
    }

    [Fact]
    public void Groups_fill_managed_providers_before_the_Java_side_and_a_two_service_provider_joins_both_groups_and_the_general_one_once()
    {
        SDK sdk = SDK.GetInstance();
        sdk.Initialize(Config("{\"className\":\"FakeManaged\",\"id\":\"m1\"}"));
        FakeDataStatProvider managed = _factory.Made[0].Provider!;
        Assert.Same(managed, sdk.generalService!.Members[0]);
        // The managed provider offers two services but is counted once; joining once per service
        // would make this three.
        Assert.Equal(2, sdk.generalService.Members.Count);
        Assert.Equal(new Orvane.IServiceProvider[] { managed }, sdk.iapService!.Members);
        Assert.Equal(new Orvane.IServiceProvider[] { managed }, sdk.dataStatService!.Members);
        Assert.IsType<AndroidOSUtility>(Assert.Single(sdk.osService!.Members));
        Assert.IsType<AndroidLogProvider>(Assert.Single(sdk.logService!.Members));
        Assert.Empty(sdk.loginService!.Members);
        // Managed plugins are listed before the Java ones, which keep the order of the
        // configuration.
        Assert.Equal(new[] { "m1", "jos", "jlog" }, sdk.AllPlugins.Select(p => p.pluginId));
        Assert.Equal("device-1", sdk.osService.GetDeviceID());
    }

    [Fact]
    public void Disposing_the_only_managed_plugin_drops_its_manager_and_later_ids_still_reach_the_Java_side()
    {
        SDK sdk = SDK.GetInstance();
        sdk.Initialize(Config("{\"className\":\"FakeManaged\",\"id\":\"m1\"}"));
        sdk.DisposePlugin("m1");
        Assert.True(_factory.Made[0].Disposed);
        // The managed manager goes with its last plugin, leaving only the Java one, which must
        // still be found for the next disposal.
        Assert.IsType<AndroidPluginManager>(Assert.Single(sdk.Managers));
        Assert.Empty(sdk.iapService!.Members);

        sdk.DisposePlugin("jos");
        Assert.Empty(sdk.osService!.Members);
        // A group with no members answers with empty text instead of throwing.
        Assert.Equal("", sdk.osService.GetDeviceID());
        Assert.Single(sdk.logService!.Members);
        Assert.Contains("[Tamsket log]Orvane.DisposePlugin ----> jos is disposed!", _log.Of(LogType.Log));
    }

    [Fact]
    public void With_an_empty_configuration_no_managed_plugin_is_made_and_the_services_are_the_Java_sides()
    {
        // The fake Java plugins are installed, but without native entries none of them is listed.
        SDK.GetInstance().Initialize("{}");
        Assert.Empty(_factory.Made);
        Assert.Empty(SDK.GetInstance().AllPlugins);
        Assert.Equal(0, SDK.GetInstance().osService!.GetTotalRAMInBytes());
    }

    [Fact]
    public void The_settings_asset_gives_the_Java_sides_plugins_and_a_missing_one_a_default_only_when_allowed()
    {
        // Passing false forbids the built-in default, so a result here means the shipped asset was
        // found.
        OrvaneSetting shipped = OrvaneSetting.LoadPackageSetting(false)!;
        Assert.Equal("{}", shipped.adsSettinJson);
        Assert.Contains("\"managed\":[{\"className\":\"AdjustPlugin\",\"id\":\"adjust\",\"services\":[5]", shipped.settingJson);
        Assert.Contains("\"className\":\"com.duskfern.orvane.os.DeviceUtilPlugin\"", shipped.settingJson);

        string empty = Path.Combine(_game.DataDir, "no-assets");
        Directory.CreateDirectory(empty);
        EngineEnv.DataPath = empty;
        // The asset was loaded just above, so the cache has to be emptied for the lookup to go to
        // the new, empty folder.
        Engine.Resources.BuiltinResources.ClearCache();
        Assert.Null(OrvaneSetting.LoadPackageSetting(false));
        OrvaneSetting fallback = OrvaneSetting.LoadPackageSetting(true)!;
        Assert.Equal(("{}", "{}"), (fallback.settingJson, fallback.adsSettinJson));
    }

    [Fact]
    public void The_game_entry_makes_its_persistent_object_and_a_second_start_replaces_the_purchase_centre()
    {
        var entry = new OrvaneGame();
        // With no products the persistent object is still made, but it gets no purchase centre, so
        // iap stays null.
        entry.Initialize(new OrvaneSetting(), Array.Empty<ProductInfo>());
        GameObject first = GameObject.Find(OrvaneGame.IAPCenterObjectName)!;
        Assert.True(first.SurvivesSceneChange);
        Assert.Null(entry.iap);

        entry.Initialize(new OrvaneSetting(), new[] { new ProductInfo { productId = "g1" }, new ProductInfo { productId = "g2" } });
        // The previous start's object is destroyed during Initialize itself; no frame runs in
        // between.
        Assert.True(first.IsDestroyed);
        Assert.NotNull(entry.iap);
        Assert.Equal(new[] { "g1", "g2" }, entry.iap!.Products.Select(p => p.productId));
        IAPCenter firstCentre = entry.iap;

        entry.Initialize(new OrvaneSetting(), new[] { new ProductInfo { productId = "g3" } });
        Assert.True(firstCentre.IsDestroyed);
        Assert.Equal("g3", Assert.Single(entry.iap!.Products).productId);
        // After three starts one live object of each name remains, so restarts do not pile up
        // receivers or centres.
        Assert.Single(FindAll(OrvaneGame.IAPCenterObjectName));
        Assert.Single(FindAll(Constants.kMessageReceiverName));
    }

    /// <summary>
    /// Looks in both the persistent and the active scene, and leaves out objects that were
    /// destroyed but may still be listed.
    /// </summary>
    private static IEnumerable<GameObject> FindAll(string name) =>
        EngineHost.Current!.Scenes.PersistentScene.RootObjects.Concat(EngineHost.Current.Scenes.ActiveScene.RootObjects)
            .Where(o => o.Name == name && GameObject.IsAlive(o));
}
