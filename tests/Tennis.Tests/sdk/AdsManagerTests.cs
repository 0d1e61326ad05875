/*
 * Checks AdsManager with a scripted ads network in place of a real one. The constructor installs
 * the network as the SDK's plugin manager, initialises the SDK and then adds the AdsManager
 * component. A test passes a JSON configuration to Initialize and runs frames: the manager asks
 * the network to preload, the network posts its answer as a native message, and a later frame
 * brings it back as an availability change. Hence frames must run between Initialize and any play
 * that should succeed.
 */
using Engine;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;

namespace Tennis.Tests.sdk;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>An ads network that answers every load through the native messages, as the Java side does.</summary>
    private sealed class ScriptedAds : FakeProvider, IAdsProvider, IConfigurablePluginManager
    {
        /// <summary>
        /// Holds the unscaled time of each load request, so tests can check the delays as well as
        /// the order.
        /// </summary>
        public readonly List<(float At, string UnitId)> Loads = new();
        public readonly List<(PARAMPlayAds Param, string Context)> Plays = new();
        /// <summary>
        /// Error code put in each load answer; null answers without an error.
        /// </summary>
        public int? LoadError;

        /// <summary>
        /// FakeProvider gives its plugin service 0, so the list is replaced to make this one an ads
        /// plugin.
        /// </summary>
        public ScriptedAds() : base("net") => Plugins[0].allService = new[] { Constants.kAdsService };

        /// <summary>
        /// Accepts every play, so a false from PlayAdsForPlace comes from the manager's own choice
        /// and not from the network.
        /// </summary>
        public bool PlayAds(PARAMPlayAds param, string context)
        {
            Plays.Add((param, context));
            return true;
        }

        /// <summary>
        /// Constantly false, which shows that AdsManager.IsAdsReady goes by the load answers: it is
        /// expected to be true in tests where this says no.
        /// </summary>
        public bool IsAdsReady(AdsUnitDefine unit) => false;

        /// <summary>
        /// Records the request first and then posts the answer at once; the manager sees it when
        /// the message queue is next delivered.
        /// </summary>
        public void PreloadAds(PARAMPreloadAds unitId)
        {
            Loads.Add((Time.UnscaledTime, unitId.adsUnit!.unitId!));
            Answer(unitId.adsUnit!, LoadError);
        }

        /// <summary>
        /// Static, so a test can also post an answer that no load asked for, as the destroyed
        /// manager test does.
        /// </summary>
        public static void Answer(AdsUnitDefine unit, int? error) => EngineHost.Current!.NativeMessages.Post(Constants.kMessageReceiverName, Constants.kMessageReceiverMethod,
            PluginJson.ToJson(new MSGAdsLoaded { msg = Constants.kMessageTypeAdsLoaded, pluginId = "net", adsUnit = unit, error = error == null ? null : new SDKError(error.Value, 0, "") }));

        public void Configure(string configure)
        {
        }

        public string Initialize() => "";

        /// <summary>
        /// Answers for the unknown service as well as for ads; any other service gets an empty
        /// sequence, not null.
        /// </summary>
        public IEnumerable<Orvane.IServiceProvider> GetServiceProviders(int service) =>
            service == Constants.kUnknownService || service == Constants.kAdsService ? new[] { this } : Array.Empty<Orvane.IServiceProvider>();

        public void Dispose(string pluginId)
        {
        }

        public void DisposeAll()
        {
        }
    }

    private readonly TestGame _game = new(0.25);
    private readonly LogCapture _log = new();
    private readonly ScriptedAds _ads = new();
    private readonly AdsManager _manager;
    private readonly List<(int Type, bool Available)> _availability = new();

    public AdsManagerTests()
    {
        // Order matters: the factory is read by SDK.Initialize, and the manager is added once the
        // SDK can already reach the ads network.
        SDK.GetInstance().ManagerFactory = () => new IConfigurablePluginManager[] { _ads };
        SDK.GetInstance().Initialize("{}");
        _manager = new GameObject("Ads").AddComponent<AdsManager>();
        // Subscribed before any test calls Initialize on the manager, so no availability change is
        // missed.
        _manager.onAdsAvailabilityChange += (t, a) => _availability.Add((t, a));
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Writes one unit as JSON. Places is raw JSON text, so the default "null" becomes a JSON null
    /// and not a string. The delay is formatted with the invariant culture, because a culture with
    /// a decimal comma would write 0,25 and break the JSON.
    /// </summary>
    private static string Unit(string id, int type, int weight, string places = "null", int tries = 1, float delay = 0.25f) =>
        "{\"unitId\":\"" + id + "\",\"pluginId\":\"net\",\"type\":" + type + ",\"tryCacheTimes\":" + tries
        + ",\"delayToNextCache\":" + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"weight\":" + weight + ",\"places\":" + places + "}";

    private static string Config(params string[] units) => "{\"className\":\"AdsStandardStrategy\",\"allUnits\":[" + string.Join(",", units) + "]}";

    [Fact]
    public void The_heavier_loaded_unit_plays_first_and_then_the_lighter_one()
    {
        // The lighter unit is listed first, so playing "heavy" first can come from its weight but
        // not from the list order.
        _manager.Initialize(Config(Unit("light", 2, 10), Unit("heavy", 2, 30)));
        _game.Host.RunFrames(3);
        Assert.Equal(new[] { (2, true), (2, true) }, _availability);

        Assert.True(_manager.PlayAdsForPlace(2, "shop", "c1"));
        Assert.True(_manager.PlayAdsForPlace(2, "shop", "c2"));
        // Each play uses up one loaded unit. No frames run between the plays, so no new load
        // answer can arrive and the third finds nothing.
        Assert.False(_manager.PlayAdsForPlace(2, "shop", "c3"));

        Assert.Equal(new[] { ("heavy", "shop", "c1"), ("light", "shop", "c2") }, _ads.Plays.Select(p => (p.Param.adsUnit!.unitId!, p.Param.placement!, p.Context)));
        Assert.Equal((2, false), _availability[^1]);
        Assert.Contains("[Tamsket warning]AdsManager.PlayAdsForPlace ----> strategy recommended no adsunit, we cann't play ads now", _log.Of(LogType.Warning));
    }

    /// <summary>
    /// An empty list and null both mean no restriction; a filled list must contain the asked place.
    /// </summary>
    [Theory]
    [InlineData("[\"shop\"]", "shop", true)]
    [InlineData("[\"shop\"]", "result", false)]
    [InlineData("[]", "result", true)]
    [InlineData("null", "result", true)]
    public void A_unit_is_offered_only_at_its_places_and_anywhere_without_any(string places, string place, bool offered)
    {
        _manager.Initialize(Config(Unit("u", 2, 1, places)));
        // No frame has run yet, so no load answer has arrived and nothing is on offer, whatever
        // the places say.
        Assert.False(_manager.CanPlayAdsForPlace(2, place));
        _game.Host.RunFrames(3);

        Assert.Equal(offered, _manager.CanPlayAdsForPlace(2, place));
        // Type 1 has no unit in the configuration, so a loaded unit of type 2 must not be offered
        // for it.
        Assert.False(_manager.CanPlayAdsForPlace(1, place));
    }

    [Fact]
    public void A_failing_unit_is_loaded_at_each_delay_of_unscaled_time_until_its_tries_are_spent()
    {
        // Scaled time stands still at 0, so the loads below can come about through unscaled time
        // alone.
        Time.TimeScale = 0f;
        _ads.LoadError = Constants.kErrorNetworkError;
        _manager.Initialize(Config(Unit("u", 2, 1, tries: 3, delay: 5f)));

        // At 0.25 seconds a frame, 160 frames cover 40 seconds. Three tries with a delay of 5 give
        // loads at 5, 10 and 15, so the first load waits as well, and the time left over would
        // reveal a fourth.
        _game.Host.RunFrames(4 * 40);

        Assert.Equal(new[] { 5f, 10f, 15f }, _ads.Loads.Select(l => l.At));
        Assert.Empty(_availability);
    }

    /// <summary>
    /// Null posts a message without an error object, while kErrorSuccess posts one with code 0;
    /// both count as loaded.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(Constants.kErrorSuccess, true)]
    [InlineData(Constants.kErrorDelayed, true)]
    [InlineData(Constants.kErrorNotReady, false)]
    public void A_load_answer_counts_as_loaded_without_error_or_with_code_0_or_13(int? error, bool loaded)
    {
        _ads.LoadError = error;
        _manager.Initialize(Config(Unit("u", 2, 1)));
        _game.Host.RunFrames(3);

        // The manager's key for a unit is its unit id, an "@" and its plugin id.
        Assert.Equal(loaded, _manager.IsAdsReady("u@net"));
    }

    [Fact]
    public void A_play_without_a_context_gets_a_guid_whose_watched_answer_rewards_the_place()
    {
        var rewards = new List<(string Place, string Context)>();
        _manager.onAdsReward += (p, c) => rewards.Add((p, c));
        _manager.Initialize(Config(Unit("u", 2, 1)));
        _game.Host.RunFrames(3);

        Assert.True(_manager.PlayAdsForPlace(2, "result"));
        string context = Assert.Single(_ads.Plays).Context;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", context);
        // An answer with a context that no play handed out comes first and must give no reward.
        // The unit carries no place, so "result" can be found only through the context of the
        // play.
        SDK.GetInstance().adsDispatcher!.ProcessAdsWatched(new AdsUnitDefine { unitId = "u", pluginId = "net", type = 2 }, "unknown");
        SDK.GetInstance().adsDispatcher!.ProcessAdsWatched(new AdsUnitDefine { unitId = "u", pluginId = "net", type = 2 }, context);

        Assert.Equal(new[] { ("result", context) }, rewards);
    }

    [Fact]
    public void Playing_a_unit_sends_every_unit_of_its_type_back_to_loading_with_full_tries()
    {
        // "a" has a single try, which its first load spends, so a second load proves that the
        // count was restored. "b" is never played but shares type 2 and must reload too, while
        // "other" of type 1 must not.
        _manager.Initialize(Config(Unit("a", 2, 2), Unit("b", 2, 1, tries: 2), Unit("other", 1, 1)));
        _game.Host.RunFrames(3);
        Assert.Equal(3, _ads.Loads.Count);

        Assert.True(_manager.PlayAdsForPlace(2, "shop", "c"));
        SDK.GetInstance().adsDispatcher!.ProcessAdsPlayFinished(new AdsUnitDefine { unitId = "a", pluginId = "net", type = 2 }, "c", null);
        _game.Host.RunFrames(3);

        Assert.Equal(new[] { "a", "b", "other", "a", "b" }, _ads.Loads.Select(l => l.UnitId));
    }

    /// <summary>
    /// The merge raises "changed" from 10 to 30 against "old" at 20. Keeping the old entry leaves
    /// 10, so "old" plays first; taking the new one gives 30, so "changed" does. ClearCurrent ends
    /// with "changed" first as well.
    /// </summary>
    [Theory]
    [InlineData(AdsStrategyConfigConflictPolicy.UseOldConfig, "old")]
    [InlineData(AdsStrategyConfigConflictPolicy.UseNewConfig, "changed")]
    [InlineData(AdsStrategyConfigConflictPolicy.ClearCurrent, "changed")]
    public void Merging_a_known_unit_keeps_or_replaces_its_weight_by_the_policy(AdsStrategyConfigConflictPolicy policy, string first)
    {
        _manager.Initialize(Config(Unit("changed", 2, 10), Unit("old", 2, 20)));
        // Merged before any frame runs, so no unit has loaded when the weights are settled.
        _manager.MergeConfig(Config(Unit("changed", 2, 30)), policy);
        _game.Host.RunFrames(3);

        Assert.True(_manager.PlayAdsForPlace(2, "shop", "c"));
        Assert.Equal(first, Assert.Single(_ads.Plays).Param.adsUnit!.unitId);
    }

    /// <summary>
    /// The second case holds a well-formed unit, so it is the empty strategy, and not a bad unit,
    /// that keeps anything from loading.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"className\":\"AdsEmptyStrategy\",\"allUnits\":[" + "{\"unitId\":\"u\",\"pluginId\":\"net\",\"type\":2,\"tryCacheTimes\":1,\"delayToNextCache\":0.25}]}")]
    public void An_unreadable_or_empty_configuration_loads_nothing_and_plays_nothing(string json)
    {
        _manager.Initialize(json);
        _game.Host.RunFrames(10);

        Assert.IsType<AdsEmptyStrategy>(_manager.Strategy);
        Assert.Empty(_ads.Loads);
        Assert.False(_manager.PlayAdsForPlace(2, "shop"));
    }

    [Fact]
    public void Initializing_again_answers_each_load_once_and_a_destroyed_manager_none()
    {
        _manager.Initialize(Config(Unit("u", 2, 1)));
        // A message handler left over from the first Initialize would handle the same answer again
        // and add a second availability change.
        _manager.Initialize(Config(Unit("u", 2, 1)));
        _game.Host.RunFrames(3);
        Assert.Equal(new[] { (2, true) }, _availability);

        // The answer posted next has no manager left to take it, so the count must stay at the one
        // change seen before.
        GameObject.DestroyImmediate(_manager.GameObject);
        ScriptedAds.Answer(new AdsUnitDefine { unitId = "u", pluginId = "net", type = 2 }, null);
        _game.Host.RunFrames(2);
        Assert.Single(_availability);
    }
}
