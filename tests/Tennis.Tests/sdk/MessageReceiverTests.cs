/*
 * Follows plugin messages from the native queue to the C# events of the SDK's dispatchers. The
 * constructor starts the SDK on a test rig and subscribes handlers that write each event as one
 * line of text into a shared list. Deliver posts JSON messages and runs a frame, after which the
 * tests compare that list and the captured log. The list keeps the order in which events were
 * raised, so it also shows whether queued messages stay in sequence.
 */
using Engine;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;

namespace Tennis.Tests.sdk;

public sealed class MessageReceiverTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _raised = new();

    public MessageReceiverTests()
    {
        // Must come first: the dispatchers subscribed to below are taken from the SDK this call
        // starts.
        SdkRig.Start(_game.Host);
        SDK sdk = SDK.GetInstance();
        sdk.loginDispatcher!.onLoginOver += (context, pluginId, error) => _raised.Add($"login {context} {pluginId} {error?.err}");
        sdk.loginDispatcher.onLogoutOver += (context, pluginId, error) => _raised.Add($"logout {context} {pluginId}");
        // A missing record or member prints as nothing, which is why some expected lines hold two
        // spaces in a row. A null error prints as "ok", otherwise its number is shown.
        sdk.iapDispatcher!.onPaymentOver += (p, pluginId, context, error) => _raised.Add($"pay {p?.productId} {pluginId} {context} {(error == null ? "ok" : error.err)}");
        sdk.iapDispatcher.onConsumeOver += (p, pluginId, context, error) => _raised.Add($"consume {p?.paymentId} {pluginId} {context}");
        sdk.iapDispatcher.onGetUnfinishedOver += (ps, pluginId, context, _) => _raised.Add($"unfinished {ps?.Count()} {pluginId} {context}");
        sdk.iapDispatcher.onRestoreOver += (ps, _, _, _) => _raised.Add($"restore {ps?.Count()}");
        sdk.adsDispatcher!.onAdsLoadFinish += (u, e) => _raised.Add($"loaded {u?.GetKey()} {e?.err}");
        sdk.adsDispatcher.onAdsWatched += (u, c) => _raised.Add($"watched {u?.unitId} {c}");
        sdk.adsDispatcher.onAdsPlayFinish += (u, c, _) => _raised.Add($"played {u?.unitId} {c}");
        sdk.adsDispatcher.onAdsAvailabilityChanged += (u, a) => _raised.Add($"available {u?.unitId} {a}");
        sdk.osDispatcher!.onNetworkStatusChange += (p, s) => _raised.Add($"network {p} {s}");
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Posts every message before running the single frame, so they wait in the queue together and
    /// are handled in that one frame.
    /// </summary>
    private void Deliver(params string[] messages)
    {
        foreach (string m in messages)
        {
            _game.Host.NativeMessages.Post(Constants.kMessageReceiverName, Constants.kMessageReceiverMethod, m);
        }
        _game.Host.RunFrames(1);
    }

    /// <summary>
    /// The msg number alone decides which event is raised. Empty records still count, so "[{},{}]"
    /// gives "unfinished 2", and an error with err 3 turns the "ok" of a payment into "3". The
    /// loaded row shows GetKey joining unit and plugin as "u@ads".
    /// </summary>
    [Theory]
    [InlineData("{\"msg\":5,\"pluginId\":\"p\",\"context\":\"s1\",\"paymentInfo\":{\"productId\":\"gems\"}}", "pay gems p s1 ok")]
    [InlineData("{\"msg\":5,\"pluginId\":\"p\",\"context\":\"s1\",\"error\":{\"err\":3},\"paymentInfo\":{}}", "pay  p s1 3")]
    [InlineData("{\"msg\":7,\"pluginId\":\"p\",\"context\":\"s2\",\"paymentInfo\":{\"paymentId\":\"GPA.1\"}}", "consume GPA.1 p s2")]
    [InlineData("{\"msg\":8,\"pluginId\":\"p\",\"context\":\"s3\",\"paymentInfos\":[{},{}]}", "unfinished 2 p s3")]
    [InlineData("{\"msg\":6,\"pluginId\":\"p\",\"paymentInfos\":[{}]}", "restore 1")]
    [InlineData("{\"msg\":1,\"pluginId\":\"fb\",\"context\":\"c\",\"error\":{\"err\":10}}", "login c fb 10")]
    [InlineData("{\"msg\":2,\"pluginId\":\"fb\",\"context\":\"c\"}", "logout c fb")]
    [InlineData("{\"msg\":10,\"pluginId\":\"ads\",\"adsUnit\":{\"unitId\":\"u\",\"pluginId\":\"ads\",\"type\":2},\"error\":{\"err\":13}}", "loaded u@ads 13")]
    [InlineData("{\"msg\":11,\"context\":\"play1\",\"adsUnit\":{\"unitId\":\"u\"}}", "watched u play1")]
    [InlineData("{\"msg\":12,\"context\":\"play1\",\"adsUnit\":{\"unitId\":\"u\"}}", "played u play1")]
    [InlineData("{\"msg\":13,\"adsUnit\":{\"unitId\":\"u\"},\"newAvailability\":true}", "available u True")]
    [InlineData("{\"msg\":14,\"pluginId\":\"os\",\"newStatus\":3}", "network os 3")]
    public void Each_message_number_raises_its_event_with_its_record(string message, string raised)
    {
        Deliver(message);
        // Compares the whole list, so a second event raised by the same message would fail the
        // test as well.
        Assert.Equal(new[] { raised }, _raised);
    }

    /// <summary>
    /// Zero, negative and absent numbers are dropped without an error, while an unknown positive
    /// number and text that is not JSON are each logged as one.
    /// </summary>
    [Theory]
    [InlineData("{\"msg\":0}", false)]
    [InlineData("{\"msg\":-3}", false)]
    [InlineData("{\"pluginId\":\"p\"}", false)]
    [InlineData("{\"msg\":15}", true)]
    [InlineData("not json", true)]
    public void Messages_without_a_handler_raise_nothing(string message, bool errorLogged)
    {
        Deliver(message);
        Assert.Empty(_raised);
        // The received text is logged in every row, even when it cannot be parsed or has no
        // handler.
        Assert.Contains(_log.Of(LogType.Log), l => l.StartsWith("[Tamsket log]MBPluginMessageListener.OnPluginMessage ----> recieve message:", StringComparison.Ordinal));
        Assert.Equal(errorLogged, _log.Of(LogType.Error).Any(l => l.StartsWith("[Tamsket error]MBPluginMessageListener.OnPluginMessage", StringComparison.Ordinal)));
        if (message == "{\"msg\":15}")
        {
            Assert.Contains("[Tamsket error]MBPluginMessageListener.OnPluginMessage ----> handler of 15 is not found", _log.Of(LogType.Error));
        }
    }

    [Fact]
    public void A_throwing_listener_does_not_cost_the_messages_queued_behind_it()
    {
        // Added after the constructor's handler on the same event, so "pay bad" is already
        // recorded when this one throws.
        SDK.GetInstance().iapDispatcher!.onPaymentOver += (p, _, _, _) =>
        {
            if (p?.productId == "bad")
            {
                throw new InvalidOperationException("listener failed");
            }
        };
        Deliver(
            "{\"msg\":5,\"context\":\"a\",\"paymentInfo\":{\"productId\":\"bad\"}}",
            "{\"msg\":7,\"context\":\"b\",\"paymentInfo\":{\"paymentId\":\"x\"}}",
            "{\"msg\":14,\"pluginId\":\"os\",\"newStatus\":1}");
        // The first two messages carry no pluginId, hence the double spaces. The consume and
        // network lines prove that the exception ended only its own message's handling.
        Assert.Equal(new[] { "pay bad  a ok", "consume x  b", "network os 1" }, _raised);
        Assert.Contains(_log.Of(LogType.Exception), l => l.Contains("listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_receiver_is_a_persistent_object_and_results_go_to_the_dispatchers_of_the_latest_start()
    {
        // Looked up before Clear, because the test then needs this same object to see that it was
        // destroyed.
        GameObject receiver = GameObject.Find(Constants.kMessageReceiverName)!;
        Assert.True(receiver.SurvivesSceneChange);
        SDK.GetInstance().Clear();
        Assert.True(receiver.IsDestroyed);

        SDK.GetInstance().Initialize("{}");
        // The same kind of message records a network line in the tests above, so an empty list
        // here comes from the restart and not from the text.
        Deliver("{\"msg\":14,\"pluginId\":\"os\",\"newStatus\":1}");
        // The earlier dispatchers kept their listeners but are no longer the SDK's.
        Assert.Empty(_raised);
    }
}
