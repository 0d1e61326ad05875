/*
 * Runs the desktop versions of two mobile services, attribution and ads, behind the game's own
 * code and checks the files they leave in the profile's host folder. The first test starts the
 * game against a local server, tracks a purchase and reads the attribution records. The second
 * takes one ad unit through load, play, reward and reload. Both files hold one JSON object per
 * line, in the order of events.
 */
using System.Text.Json;
using Engine;
using GameServer;
using Host.Desktop.Attribution;
using Host.Desktop.JavaSide;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;

namespace Tennis.Tests.Host;

/// <summary>The desktop's attribution service and ads stand-in behind the game's start-up.</summary>
public sealed class DesktopAttributionAndAdsTests
{
    [Fact]
    public void After_a_start_up_and_a_gem_purchase_the_attribution_file_holds_the_launch_and_the_revenue_without_the_receipt()
    {
        using var game = new TestGame();
        DesktopJavaRuntime.Install(game.Host);
        DesktopAttributionSdk attribution = DesktopAttributionSdk.Install();
        // Port 0 lets the system pick a free port, so the real one has to be handed to the game
        // below before it starts.
        using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, DataFolder = Path.Combine(game.DataDir, "server") });
        App.GameServerPortOverride = server.Port;
        using var log = new LogCapture();
        App.Start();
        // While GameMgr is still null the comparison is false, so pumping goes on until a token
        // arrives or 15 s pass; the last log lines then explain a failure.
        Assert.True(game.PumpUntil(() => App.GameMgr?.Token.Length > 0, TimeSpan.FromSeconds(15)), string.Join("\n", log.Lines.TakeLast(20)));

        // The receipt, signature and purchase info all carry the marker 5c1e, so a single search
        // of the written line shows whether any of them leaked into it.
        var purchase = new DataStatPurchase { userId = "1", revenue = 499 }.CopyPaymentInfo(new PaymentInfo
        {
            productId = "gems_500", paymentId = "GPA.500", count = 1,
            purchaseReceipt = "RCPT-5c1e", purchaseSignature = "SIG-5c1e", purchaseInfo = "{\"orderId\":\"INFO-5c1e\"}",
        });
        // A tick is 100 ns, so this division gives whole seconds counted from the year 1, not from
        // 1970.
        SDK.GetInstance().dataStatService!.TrackPurchase(purchase, DateTime.UtcNow.Ticks / 10_000_000);

        Assert.Equal(Path.Combine(game.DataDir, "host", DesktopAttributionSdk.FileName), attribution.FilePath);
        string[] lines = File.ReadAllLines(attribution.FilePath);
        Assert.Equal(2, lines.Length);
        using JsonDocument launch = JsonDocument.Parse(lines[0]);
        Assert.Equal("desktop-launch", launch.RootElement.GetProperty("token").GetString());
        Assert.False(launch.RootElement.TryGetProperty("revenue", out _));
        using JsonDocument bought = JsonDocument.Parse(lines[1]);
        Assert.Equal("desktop-inAppPurchase", bought.RootElement.GetProperty("token").GetString());
        // Revenue goes in as 499 cents and comes out in dollars. The expected value repeats the
        // float division because 4.99 as a float widens to about 4.9899998, which is not equal to
        // the double 4.99.
        Assert.Equal((double)(499 / 100f), bought.RootElement.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", bought.RootElement.GetProperty("currency").GetString());
        Assert.Equal("GPA.500", bought.RootElement.GetProperty("transactionId").GetString());
        Assert.Equal("gems_500", bought.RootElement.GetProperty("callbackParameters").GetProperty("productId").GetString());
        Assert.DoesNotContain("5c1e", lines[1]);

        // The identity is made once per profile and kept.
        string adid = SDK.GetInstance().dataStatService!.GetTrackeeID()!;
        Assert.Matches("^[0-9a-f]{32}$", adid);
        Assert.Equal(adid, new DesktopAttributionSdk(Path.Combine(game.DataDir, "host")).GetAdid());
    }

    [Fact]
    public void The_ads_stand_in_loads_a_unit_plays_it_to_its_reward_and_records_each_request()
    {
        using var game = new TestGame(0.25);
        DesktopJavaRuntime.Install(game.Host);
        // The id "ads" given here is what the unit's pluginId refers to below; the two must match
        // for the unit to find its plugin.
        SDK.GetInstance().Initialize("{\"native\":[{\"id\":\"ads\",\"className\":\"" + DesktopAdsPlugin.ClassName + "\",\"services\":[4]}],\"managed\":[]}");
        var manager = new GameObject("Ads").AddComponent<AdsManager>();
        var rewards = new List<string>();
        manager.onAdsReward += (place, context) => rewards.Add(place + "|" + context);
        manager.Initialize("{\"className\":\"AdsStandardStrategy\",\"allUnits\":[{\"unitId\":\"video\",\"pluginId\":\"ads\",\"type\":2,\"tryCacheTimes\":2,\"delayToNextCache\":0.5,\"weight\":1}]}");

        Assert.True(game.Host.RunUntil(() => manager.CanPlayAdsForPlace(2, "result"), 20));
        Assert.True(manager.PlayAdsForPlace(2, "result", "ctx-1"));
        // Playing uses up the loaded ad, so the place is unavailable until the unit has been
        // loaded again.
        Assert.False(manager.CanPlayAdsForPlace(2, "result"));
        // Two frames of 0.25 s give the ad half a second to play and deliver its reward.
        game.Host.RunFrames(2);

        Assert.Equal(new[] { "result|ctx-1" }, rewards);
        // Played, so the unit is loaded again after its delay.
        Assert.True(game.Host.RunUntil(() => manager.CanPlayAdsForPlace(2, "result"), 20));
        string[] requests = File.ReadAllLines(Path.Combine(game.DataDir, "host", DesktopAdsPlugin.FileName));
        // The exact list also shows that asking whether an ad can play records nothing, and that
        // one play leads to one reload.
        Assert.Equal(new[] { "preload", "play", "preload" }, requests.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("request").GetString()));
    }
}
