/*
 * Exercises the desktop Java runtime through the bridge the game uses: a runtime becomes the
 * engine host's Java, an SDK is initialized from the package settings, and its services are then
 * called. The host folder passed to the runtime is where results last, so two SDKs in one test can
 * share state only through its files. One theory goes below the SDK and calls the Java objects
 * directly to check names and argument types, and another checks locale parsing on plain strings.
 */
using Engine;
using Engine.Java;
using Host.Desktop.JavaSide;
using Orvane;

namespace Tennis.Tests.Host;

public sealed class DesktopJavaSideTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a case starts with its own
    /// data folder, which Dispose deletes.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each call builds a new context and runtime, so nothing kept in memory passes from one call
    /// to the next.
    /// </summary>
    private DesktopJavaRuntime JavaAt(string hostDir) =>
        new(new DesktopJavaContext(_game.Host.NativeMessages, hostDir));

    private string DeviceIdThroughTheBridge(string hostDir)
    {
        // The runtime is set before Initialize, so that the SDK's services are answered from this
        // host folder.
        _game.Host.Java = JavaAt(hostDir);
        var sdk = new SDK();
        sdk.Initialize(OrvaneSetting.LoadPackageSetting(false)!.settingJson);
        string id = sdk.osService!.GetDeviceID();
        sdk.Clear();
        return id;
    }

    [Fact]
    public void The_device_id_is_the_same_after_a_restart_and_differs_per_profile()
    {
        string a = DeviceIdThroughTheBridge(Path.Combine(_game.DataDir, "profiles", "a", "host"));
        // The same folder with a new runtime and a new SDK plays the part of a restart: the id can
        // match only if the first run stored it there.
        string again = DeviceIdThroughTheBridge(Path.Combine(_game.DataDir, "profiles", "a", "host"));
        string b = DeviceIdThroughTheBridge(Path.Combine(_game.DataDir, "profiles", "b", "host"));
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.Equal(a, again);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void The_device_queries_answer_with_their_Java_types()
    {
        _game.Host.Java = JavaAt(Path.Combine(_game.DataDir, "host"));
        var sdk = new SDK();
        sdk.Initialize(OrvaneSetting.LoadPackageSetting(false)!.settingJson);
        GroupOSUtility os = sdk.osService!;
        Assert.True(os.GetTotalRAMInBytes() > 0);
        Assert.StartsWith("Desktop ", os.GetDeviceModel());
        Assert.NotEqual("", os.GetBundleVersion());
        // The machine running the test may be offline, so either status passes.
        Assert.Contains(os.GetNetworkStatus(), new[] { Constants.kNetworkStatusNoNetwork, Constants.kNetworkStatusWifi });
        // The locale depends on the machine, so only its shape is checked, such as de_DE.
        Assert.Matches("^[a-z]{2,3}_[A-Z]{2}$", os.GetLocale()!.ToString());
        Assert.Equal("", os.GetLastLogPath());
        Assert.Null(sdk.dataStatService!.GetTrackeeID());
    }

    /// <summary>
    /// The lookup is strict on three counts: letter case (ID and deviceId both miss getDeviceId),
    /// the number of arguments ("extra" is one too many) and their types (both trackEvent rows pass
    /// three arguments, of the wrong types).
    /// </summary>
    [Theory]
    [InlineData("Plugin_getDeviceID", new object[0])]
    [InlineData("Plugin_getdeviceId", new object[0])]
    [InlineData("Plugin_playAds", new object[] { "{}", "c" })]
    [InlineData("Plugin_pay", new object[] { "{}", "c" })]
    [InlineData("Plugin_trackEvent", new object[] { "launch", 1, "" })]
    [InlineData("Plugin_trackEvent", new object[] { "launch", "", 1L })]
    [InlineData("Plugin_getDeviceId", new object[] { "extra" })]
    public void A_method_that_is_not_the_services_exactly_fails_as_a_missing_Java_method(string method, object[] args)
    {
        JavaObject manager = JavaAt(Path.Combine(_game.DataDir, "host")).NewObject(DesktopPluginManager.JavaClassName);
        manager.Call("loadPlugin", OrvaneSetting.LoadPackageSetting(false)!.settingJson);
        manager.Call("initPlugin");
        // The trackEvent rows go to the statistics caller, so they fail because of their arguments
        // and not because the service lacks the method.
        JavaObject caller = method == "Plugin_trackEvent" ? manager.Call<JavaObject>("getDataStatServiceCaller")! : manager.Call<JavaObject>("getOSServiceCaller")!;
        Assert.Throws<JavaException>(() => caller.Call(method, args));
        Assert.Throws<JavaException>(() => manager.Call("getPluginList", "1"));
        Assert.Throws<JavaException>(() => JavaAt(_game.DataDir).NewObject("com.duskfern.orvane.common.pluginManager"));
    }

    /// <summary>
    /// An encoding suffix is dropped and a hyphen becomes an underscore. A value without language
    /// and country, such as C.UTF-8 or an empty one, falls back to en_US.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de_DE")]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("C.UTF-8", "en_US")]
    [InlineData("", "en_US")]
    public void The_locale_comes_from_the_systems_language_setting(string lang, string expected) =>
        Assert.Equal(expected, DesktopOSPlugin.Locale(lang).ToString());

    [Fact]
    public void Statistics_and_error_reports_are_JSON_lines_in_the_profiles_host_folder_without_purchase_secrets()
    {
        string host = Path.Combine(_game.DataDir, "host");
        _game.Host.Java = JavaAt(host);
        var sdk = new SDK();
        sdk.Initialize(OrvaneSetting.LoadPackageSetting(false)!.settingJson);
        // Receipt, signature and purchase info all carry the word SECRET, so the one
        // DoesNotContain check below covers all three. The payment id is expected in the file.
        var purchase = new Orvane.PluginStructs.DataStatPurchase { userId = "7", revenue = 499 }
            .CopyPaymentInfo(new Orvane.PluginStructs.PaymentInfo { paymentId = "GPA.9", purchaseReceipt = "RCPT-SECRET", purchaseSignature = "SIG-SECRET", purchaseInfo = "{\"orderId\":\"INFO-SECRET\"}" });
        // Read as seconds since the start of year 1, this time falls in November 2025, which
        // agrees with the utc check below.
        sdk.dataStatService!.TrackPurchase(purchase, 63_900_000_000L);
        sdk.logService!.SendErrorReport(new Orvane.PluginStructs.PARAMErrorReport { reason = "Exception", description = "boom", urgentLevel = 2 });

        // Raw bytes are read because a text read would swallow a byte-order mark; the first byte
        // must already be the opening brace.
        byte[] raw = File.ReadAllBytes(Path.Combine(host, DesktopStatisticsPlugin.FileName));
        Assert.Equal((byte)'{', raw[0]);
        string stats = System.Text.Encoding.UTF8.GetString(raw);
        Assert.Contains("\"event\":\"inAppPurchase\"", stats);
        Assert.Contains("\"paymentId\":\"GPA.9\"", stats);
        Assert.Contains("\"utc\":\"2025-", stats);
        Assert.DoesNotContain("SECRET", stats);
        string reports = File.ReadAllText(Path.Combine(host, DesktopLogPlugin.FileName));
        Assert.Contains("\"description\":\"boom\"", reports);
        Assert.Single(reports.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
