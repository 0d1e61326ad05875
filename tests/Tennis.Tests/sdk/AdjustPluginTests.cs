/*
 * Checks how AdjustPlugin turns its JSON entry, events and purchases into AttributionEvent
 * objects. xUnit builds a new instance of the class for each test, so the game, log capture,
 * recorder and plugin are fresh every time. The constructor puts the recorder into the static
 * AttributionSdk.Current and then configures the plugin. Tests send events straight to the plugin,
 * through the statistics group or through the whole SDK, and then read what arrived in Sent and in
 * the log.
 */
using Engine;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;

namespace Tennis.Tests.sdk;

/// <summary>An attribution service that keeps what it is sent.</summary>
internal sealed class RecordingAttribution : IAttributionSdk
{
    public readonly List<AttributionEvent> Sent = new();

    public void TrackEvent(AttributionEvent attributionEvent) => Sent.Add(attributionEvent);

    public string? GetAdid() => "adid-1";
}

public sealed class AdjustPluginTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the game exists before the log capture starts;
    /// Dispose releases the two in reverse.
    /// </summary>
    private readonly TestGame _game = new();
    private readonly LogCapture _log = new();
    private readonly RecordingAttribution _attribution = new();
    private readonly AdjustPlugin _plugin = new();

    public AdjustPluginTests()
    {
        // The slot is static, so a plugin that the SDK builds for itself reaches this recorder
        // too, which the shipped entry test relies on.
        AttributionSdk.Current = _attribution;
        // "num" is a JSON number on purpose: the first test expects the event map to hold it as
        // the text "7".
        _plugin.Configure(Entry("{\"className\":\"AdjustPlugin\",\"id\":\"adj\",\"services\":[5],\"events\":{\"launch\":\"tokL\",\"inAppPurchase\":\"tokP\",\"num\":7}}"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// The cast needs a JSON object at the top level; an array or a plain value would throw here,
    /// before the plugin sees it.
    /// </summary>
    private static Dictionary<string, object?> Entry(string json) => (Dictionary<string, object?>)MiniJson.Deserialize(json)!;

    /// <summary>
    /// The three SECRET values mark the members that must reach neither the callback parameters nor
    /// the log. Payload, desc and productType stay unset to show how defaults are sent.
    /// </summary>
    private static DataStatPurchase Purchase() => new DataStatPurchase
    {
        productId = "gems_100",
        paymentId = "pay-42",
        count = 1,
        purchaseReceipt = "RECEIPT-SECRET",
        purchaseSignature = "SIG-SECRET",
        purchaseInfo = "INFO-SECRET",
        userId = "u7",
        revenue = 499,
    };

    [Fact]
    public void The_entry_gives_the_definition_and_the_event_map_and_missing_members_leave_it_empty()
    {
        PluginDefine d = _plugin.Define;
        Assert.Equal(("adj", "AdjustPlugin", EPluginLocation.ManagedCode, "1.0"), (d.pluginId, d.pluginType, d.pluginLocation, d.pluginVersion));
        Assert.Equal(new[] { Constants.kDataStatService }, d.allService);
        Assert.Equal("7", _plugin.EventMap["num"]);

        // An entry without id, services and events must still give an empty id and empty
        // collections, not null.
        var bare = new AdjustPlugin();
        bare.Configure(Entry("{\"className\":\"AdjustPlugin\"}"));
        Assert.Equal("", bare.Define.pluginId);
        Assert.Empty(bare.Define.allService!);
        Assert.Empty(bare.EventMap);
    }

    [Fact]
    public void An_event_without_a_token_warns_and_is_not_sent()
    {
        _plugin.TrackEvent("login", 1, "{\"a\":1}");

        Assert.Empty(_attribution.Sent);
        Assert.Contains("[Tamsket warning]AdjustPlugin.TrackEvent ----> no adjust token for event login, adjust will not stat this event", _log.Of(LogType.Warning));
    }

    [Fact]
    public void A_purchase_is_sent_once_with_its_revenue_in_dollars_its_transaction_id_and_no_receipt()
    {
        // The purchase travels as JSON text in the info argument, the same route any other event's
        // info takes.
        _plugin.TrackEvent(Constants.kEventTypePurchase, 1, PluginJson.ToJson(Purchase()));

        AttributionEvent sent = Assert.Single(_attribution.Sent);
        Assert.Equal("tokP", sent.EventToken);
        // Single-precision division, then widened: not the double 4.99.
        Assert.Equal((double)(499 / 100f), sent.Revenue);
        // 499 / 100f widens to about 4.98999977, so a change to double or decimal division would
        // be caught here.
        Assert.NotEqual(4.99, sent.Revenue);
        Assert.Equal("USD", sent.Currency);
        Assert.Equal("pay-42", sent.TransactionId);
        // The comparison is positional, so the parameter order counts as well. Unset members are
        // still sent: payload and desc as empty texts, productType as 0. Receipt, signature and
        // info are left out.
        Assert.Equal(
            new[] { "productId=gems_100", "payload=", "desc=", "paymentId=pay-42", "count=1", "productType=0", "userId=u7", "revenue=499" },
            sent.CallbackParameters.Select(p => p.Key + "=" + p.Value));
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void The_data_statistics_group_carries_a_purchase_to_the_plugin_with_its_revenue()
    {
        // The group is handed the typed record instead of JSON, yet the plugin must end up sending
        // the same revenue, currency and transaction id as in the direct call.
        var group = new GroupDataStatProvider();
        group.AddService(_plugin);

        group.TrackPurchase(Purchase(), 1);

        AttributionEvent sent = Assert.Single(_attribution.Sent);
        Assert.Equal(((double)(499 / 100f), "USD", "pay-42"), (sent.Revenue!.Value, sent.Currency, sent.TransactionId));
        Assert.Equal("adid-1", group.GetTrackeeID());
    }

    /// <summary>
    /// A purchase id whose info does not parse as a purchase falls back to a plain event with a
    /// warning; "launch" with empty info is plain from the start and must not warn.
    /// </summary>
    [Theory]
    [InlineData("inAppPurchase", "", "tokP", true)]
    [InlineData("inAppPurchase", "not json", "tokP", true)]
    [InlineData("launch", "", "tokL", false)]
    public void An_event_without_a_purchase_record_is_sent_once_without_revenue(string eventId, string info, string token, bool warns)
    {
        _plugin.TrackEvent(eventId, 1, info);

        AttributionEvent sent = Assert.Single(_attribution.Sent);
        Assert.Equal(token, sent.EventToken);
        Assert.Empty(sent.CallbackParameters);
        Assert.Null(sent.Revenue);
        Assert.Null(sent.TransactionId);
        // Compares in both directions: the warning must quote the info when one is expected and be
        // absent otherwise.
        Assert.Equal(warns, _log.Of(LogType.Warning).Any(l => l.Contains("purchase info is not valid, info is:" + info + ", we will treat this as a normal event", StringComparison.Ordinal)));
    }

    [Fact]
    public void Info_members_become_parameter_texts_and_null_members_none()
    {
        // One member for each kind of JSON value: booleans take the .NET spelling "True" and
        // "False", arrays and objects are written back as JSON, and the null member yields no
        // parameter.
        _plugin.TrackEvent("launch", 1, "{\"list\":[1,2],\"yes\":true,\"no\":false,\"half\":1.5,\"text\":\"a b\",\"none\":null,\"obj\":{\"k\":[\"x\"]}}");

        Assert.Equal(
            new[] { "list=[1,2]", "yes=True", "no=False", "half=1.5", "text=a b", "obj={\"k\":[\"x\"]}" },
            Assert.Single(_attribution.Sent).CallbackParameters.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void Initialize_makes_the_agent_object_and_dispose_removes_it_and_every_service()
    {
        _plugin.Initialize();
        Assert.Same(_plugin.Agent, GameObject.Find(AdjustPlugin.AgentResource));
        // Kept in a local so its destroyed state can be checked after the plugin has been
        // disposed.
        GameObject agent = _plugin.Agent!;
        Assert.Same(_plugin, Assert.Single(_plugin.GetAllServices()));
        Assert.Single(_plugin.GetAllPluginFilted(new PluginFilter("adj")));
        Assert.Empty(_plugin.GetAllPluginFilted(new PluginFilter("other")));

        _plugin.Dispose();

        Assert.True(agent.IsDestroyed);
        Assert.Empty(_plugin.GetAllServices());
        Assert.Empty(_plugin.GetAllPlugin());
        // A null filter lets every plugin through, so an empty result means the plugin itself is
        // gone, not filtered out.
        Assert.Empty(_plugin.GetAllPluginFilted(null));
    }

    [Fact]
    public void The_shipped_entry_joins_the_statistics_group_and_maps_the_launch_the_start_up_sends()
    {
        // Registering twice must change nothing: a plugin added twice to the group would send the
        // launch twice and fail the Assert.Single at the end.
        __ManagedPluginInitializer.RegisterAll();
        __ManagedPluginInitializer.RegisterAll();
        var sdk = SDK.GetInstance();
        // The factory has to be set before Initialize, which uses it to get its managers; here
        // just the managed one takes part.
        sdk.ManagerFactory = () => new IConfigurablePluginManager[] { new ManagedPluginManager() };

        sdk.Initialize(OrvaneSetting.LoadPackageSetting(false)!.settingJson);
        sdk.dataStatService!.TrackEvent("launch", 1, "");

        Assert.Contains(sdk.dataStatService.Members, m => m is AdjustPlugin);
        // The token comes from the package's own setting, not from the entry in the constructor,
        // so changing that setting can break this line.
        Assert.Equal("desktop-launch", Assert.Single(_attribution.Sent).EventToken);
    }
}
