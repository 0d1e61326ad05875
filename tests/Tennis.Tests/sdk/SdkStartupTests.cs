/*
 * Runs the real start-up, App.Start, against a local game server and watches what reaches the Java
 * side and the server. One test records the calls made on the desktop plugin manager and compares
 * their order, then follows the device id from its file into the login request. The other makes
 * the Java side fail at different points and checks that login and start-up still finish.
 * StartGame does the shared set-up, and its callers must dispose the server and log it returns.
 */
using System.Text.Json;
using Engine;
using GameServer;
using Host.Desktop.JavaSide;
using Orvane;
using Tennis.Tests.core;

namespace Tennis.Tests.sdk;

/// <summary>The SDK as the start-up uses it, over the desktop's Java side, against the local game server.</summary>
public sealed class SdkStartupTests
{
    private static (LocalGameServer server, LogCapture log) StartGame(TestGame game)
    {
        // The server has to be listening and its port handed to App before App.Start, which
        // connects using that override.
        var server = LocalGameServer.Start(new GameServerOptions { Port = 0, DataFolder = Path.Combine(game.DataDir, "server") });
        App.GameServerPortOverride = server.Port;
        var log = new LogCapture();
        App.Start();
        return (server, log);
    }

    /// <summary>
    /// Judged from the requests the server received, so a login counts only once it has arrived.
    /// </summary>
    private static bool LoggedIn(LocalGameServer server) => server.Requests.Any(r => r.Message?.MessageType == MessageType.CLogin);

    [Fact]
    public void The_start_up_reaches_the_Java_side_in_this_order_and_logs_in_with_its_device_id()
    {
        using var game = new TestGame();
        DesktopJavaRuntime java = DesktopJavaRuntime.Install(game.Host);
        // Switched on before the game starts, because the first calls expected below are made
        // during start-up.
        java.RecordCalls = true;
        (LocalGameServer server, LogCapture log) = StartGame(game);
        using (server)
        using (log)
        {
            Assert.True(game.PumpUntil(() => LoggedIn(server), TimeSpan.FromSeconds(15)));
            DesktopPluginManager manager = Assert.Single(java.Managers);
            string config = OrvaneSetting.LoadPackageSetting(false)!.settingJson;
            // The number before a colon is the service type of the caller, with 0 for the general
            // one, so getPayServiceCaller is followed by "2:setTargetPlugins". The list is 2 calls
            // to load, 6 plugin lists, 6 pairs of caller and targets, and 2 first uses, which
            // makes the 22 taken.
            Assert.Equal(new[]
            {
                "loadPlugin(" + config + ")",
                "initPlugin",
                "getPluginList(3)", "getPluginList(1)", "getPluginList(2)", "getPluginList(6)", "getPluginList(5)", "getPluginList(4)",
                "getGeneralCaller", "0:setTargetPlugins",
                "getPayServiceCaller", "2:setTargetPlugins",
                "getOSServiceCaller", "1:setTargetPlugins",
                "getLogServiceCaller", "6:setTargetPlugins",
                "getDataStatServiceCaller", "5:setTargetPlugins",
                "getAdsServiceCaller", "4:setTargetPlugins",
                "2:Plugin_requestProductList",
                "5:Plugin_trackEvent",
            }, manager.CallLog!.Take(22));
            // The device id is asked for at no fixed position, only somewhere after those 22
            // calls.
            Assert.Contains("1:Plugin_getDeviceId", manager.CallLog!.Skip(22));

            string stored = File.ReadAllText(Path.Combine(game.DataDir, "host", "device-id")).Trim();
            Assert.Matches("^[0-9a-f]{32}$", stored);
            Assert.Equal(stored, App.GameMgr!.DevId);
            // The same id must appear in the host's file, in the game manager and in the login
            // message the server received.
            Assert.Contains(server.Requests, r => r.Message?.CLogin?.DeviceId == stored);

            string[] stats = File.ReadAllLines(Path.Combine(game.DataDir, "host", DesktopStatisticsPlugin.FileName));
            using JsonDocument launch = JsonDocument.Parse(stats[0]);
            Assert.Equal("launch", launch.RootElement.GetProperty("event").GetString());
            // Seconds since 0001-01-01, as the game's callers count them; the file shows the moment as well.
            long seconds = launch.RootElement.GetProperty("secondsInUTC").GetInt64();
            // Dividing ticks of 100 nanoseconds by 10,000,000 gives seconds. The range accepts an
            // event up to 120 seconds old, to allow for a slow start, and 5 seconds ahead.
            Assert.InRange(seconds, DateTime.UtcNow.Ticks / 10_000_000 - 120, DateTime.UtcNow.Ticks / 10_000_000 + 5);
            Assert.StartsWith(DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), launch.RootElement.GetProperty("utc").GetString());
        }
    }

    /// <summary>
    /// The rows break the Java side at successive points: creating the manager, initialising it,
    /// and listing its plugins.
    /// </summary>
    [Theory]
    [InlineData("new")]
    [InlineData("initPlugin")]
    [InlineData("getPluginList")]
    public void The_login_is_still_sent_when_the_Java_side_fails_at_start(string failing)
    {
        using var game = new TestGame();
        var java = new ScriptedJava { Failing = failing };
        // With no plugin manager class at all, the first call already fails.
        game.Host.Java = failing == "new" ? Engine.Java.NullJavaRuntime.Instance : java;
        (LocalGameServer server, LogCapture log) = StartGame(game);
        using (server)
        using (log)
        {
            Assert.True(game.PumpUntil(() => LoggedIn(server), TimeSpan.FromSeconds(15)), string.Join("\n", log.Lines.TakeLast(20)));
            // The failure has to be logged as an error by OrvaneGame.Initialize, which shows that
            // it was caught there and did not stop App.Start.
            Assert.Contains(log.Of(LogType.Error), l => l.StartsWith("[Tamsket error]OrvaneGame.Initialize ----> failed:", StringComparison.Ordinal));
            Assert.True(game.PumpUntil(() => App.IsStartupCompleted, TimeSpan.FromSeconds(5)));
            // ScriptedJava would answer "dev" if asked for the id, so empty text shows that no id
            // was taken from the Java side after the failure.
            Assert.Equal("", App.GameMgr!.DevId);
        }
    }
}
