/*
 * Checks AndroidPluginManager against ScriptedJava, which stands for the Java side, returns the
 * scripted plugin lists and logs each call as text. A list is flat text with U+0001 between its
 * fields, read in threes as id, type and version. Lists must be filled before Started runs,
 * because start-up is when they are read. Tests then compare the call log or look at the providers
 * the manager hands out.
 */
using Engine;
using Orvane;

namespace Tennis.Tests.sdk;

public sealed class AndroidPluginManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly ScriptedJava _java = new();

    /// <summary>
    /// The bridge must be in place before a manager is created, since creating the Java
    /// PluginManager is the first call logged.
    /// </summary>
    public AndroidPluginManagerTests() => _game.Host.Java = _java;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Configure comes before Initialize, because the text given there is what loadPlugin passes to
    /// Java. An empty result from Initialize is required before a test goes on.
    /// </summary>
    private AndroidPluginManager Started()
    {
        var m = new AndroidPluginManager();
        m.Configure("{\"native\":[]}");
        Assert.Equal("", m.Initialize());
        return m;
    }

    [Fact]
    public void Start_up_loads_the_whole_configuration_asks_each_type_in_order_and_fetches_callers_only_for_services_with_plugins()
    {
        _java.Lists[Constants.kOSUtilService] = "os\u0001OSPlugin\u00011.0";
        // "os" is listed for a second service here, yet the general caller must be given it once,
        // as "os|stat".
        _java.Lists[Constants.kDataStatService] = "stat\u0001StatPlugin\u00011.1\u0001os\u0001OSPlugin\u00011.0";
        Started();
        // The whole log is compared in order: load, init, the six list requests, then the callers.
        // The general caller comes first with the plugins of every list, and the four services
        // with empty lists get no caller.
        Assert.Equal(new[]
        {
            "new com.duskfern.orvane.common.PluginManager",
            "manager.loadPlugin({\"native\":[]})",
            "manager.initPlugin()",
            "manager.getPluginList(3)", "manager.getPluginList(1)", "manager.getPluginList(2)",
            "manager.getPluginList(6)", "manager.getPluginList(5)", "manager.getPluginList(4)",
            "manager.getGeneralCaller()", "General.setTargetPlugins(os|stat)",
            "manager.getOSServiceCaller()", "OSService.setTargetPlugins(os)",
            "manager.getDataStatServiceCaller()", "DataStatService.setTargetPlugins(os|stat)",
        }, _java.Calls);
    }

    [Fact]
    public void A_plugin_listed_for_two_types_keeps_one_definition_and_the_later_list_names_it()
    {
        // Type 1 is asked before type 6, so the later "T1b" and "3.0" replace the first values of
        // p1 while its services add up to 1 and 6. The entry for p3 stops after its type, which
        // must give an empty version and not a failure.
        _java.Lists[Constants.kOSUtilService] = "p1\u0001T1\u00011.0\u0001p2\u0001T2\u00012.0";
        _java.Lists[Constants.kLogService] = "p1\u0001T1b\u00013.0\u0001p3\u0001T3";
        AndroidPluginManager m = Started();
        var general = Assert.Single(m.GetServiceProviders(Constants.kUnknownService));
        var plugins = general.GetAllPlugin().ToList();
        Assert.Equal(new[] { "p1", "p2", "p3" }, plugins.Select(p => p.pluginId));
        Assert.Equal(new[] { 1, 6 }, plugins[0].allService);
        Assert.Equal(("T1b", "3.0"), (plugins[0].pluginType, plugins[0].pluginVersion));
        Assert.Equal(("T3", ""), (plugins[2].pluginType, plugins[2].pluginVersion));
        Assert.All(plugins, p => Assert.Equal(EPluginLocation.JavaCode, p.pluginLocation));
    }

    [Fact]
    public void Without_plugins_no_caller_is_fetched_and_every_type_has_no_provider()
    {
        AndroidPluginManager m = Started();
        Assert.DoesNotContain(_java.Calls, c => c.Contains("Caller", StringComparison.Ordinal));
        // Start-up asks for types 1 to 6; the loop also tries 0 and 7, which must give an empty
        // sequence rather than throw.
        for (int t = 0; t <= 7; t++)
        {
            Assert.Empty(m.GetServiceProviders(t));
        }
    }

    [Fact]
    public void Provider_calls_use_the_exact_method_names_with_the_context_last()
    {
        _java.Lists[Constants.kUserLoginService] = "login\u0001L\u00011";
        _java.Lists[Constants.kPayService] = "pay\u0001P\u00011";
        _java.Lists[Constants.kAdsService] = "ads\u0001A\u00011";
        _java.Lists[Constants.kDataStatService] = "stat\u0001S\u00011";
        AndroidPluginManager m = Started();
        // Drops the start-up calls so that the expected list holds just the provider calls.
        _java.Calls.Clear();
        var login = (IUserLogin)m.GetServiceProviders(Constants.kUserLoginService).Single();
        var pay = (IPayChannel)m.GetServiceProviders(Constants.kPayService).Single();
        var ads = (IAdsProvider)m.GetServiceProviders(Constants.kAdsService).Single();
        var stat = (IDataStatProvider)m.GetServiceProviders(Constants.kDataStatService).Single();
        login.Login("c1", new[] { 1, 2 });
        // Gives an empty text without a Java call, which is why the expected list has no line for
        // it.
        Assert.Equal("", login.GetAvatarURL("u", 1, 1));
        pay.Restore("c2");
        ads.PreloadAds(new Orvane.PluginStructs.PARAMPreloadAds());
        // The seconds exceed the range of a 32-bit integer, so any narrowing on the way to Java
        // would show.
        stat.TrackEvent("launch", 63_900_000_000L, "");
        // Setting the filter tells Java at once; as no plugin passes, the target list sent is
        // empty.
        login.PluginFilter = new PluginFilter("nobody");
        Assert.Equal(new[]
        {
            "LoginService.Plugin_login([1,2],c1)",
            "PayService.Plugin_restore(c2)",
            "AdsService.Plugin_PreloadAds({\"adsUnit\":null})",
            "DataStatService.Plugin_trackEvent(launch,63900000000,)",
            "LoginService.setTargetPlugins()",
        }, _java.Calls);
    }

    [Fact]
    public void Disposing_the_only_payment_plugin_drops_that_provider_and_keeps_the_others()
    {
        _java.Lists[Constants.kPayService] = "pay\u0001P\u00011";
        _java.Lists[Constants.kOSUtilService] = "os\u0001O\u00011";
        AndroidPluginManager m = Started();
        m.Dispose("pay");
        Assert.Contains("manager.disposePlugin(pay)", _java.Calls);
        Assert.Empty(m.GetServiceProviders(Constants.kPayService));
        Assert.Single(m.GetServiceProviders(Constants.kOSUtilService));
        // The general provider must lose the plugin too, not just the payment service.
        Assert.Equal(new[] { "os" }, m.GetServiceProviders(Constants.kUnknownService).Single().GetAllPlugin().Select(p => p.pluginId));

        m.DisposeAll();
        // Disposing everything is one Java call without an id, not one call for each plugin.
        Assert.Equal("manager.disposePlugin()", _java.Calls[^1]);
        Assert.Empty(m.GetServiceProviders(Constants.kUnknownService));
    }
}
