/*
 * Drives the real client against a local game server and a scripted payment sheet, and checks how
 * a paid purchase becomes gems. StartClient boots or restarts the game, Buy starts a payment, and
 * Pump runs frames until an expected state appears. Results are read from the client balance, the
 * server's player record, the server's request log and the store's ledger file. The server, the
 * signing key and the data folder outlive a client restart within a test, so an unfinished payment
 * can be replayed.
 */
using System.Text.Json;
using Engine;
using GameServer;
using Host.Desktop.JavaSide;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;

namespace Tennis.Tests.e2e;

/// <summary>Real-money purchases through the desktop store against the local game server over a real socket.</summary>
public sealed class StorePurchaseTests : IDisposable
{
    /// <summary>
    /// Wall-clock budget for one Pump call, so a restart and a purchase in the same test have
    /// separate limits.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Answers inside Show itself, so the payment is decided before control returns to the store
    /// plugin. Confirm is read at that moment and must be set before Buy; a refused product is
    /// still recorded in Shown.
    /// </summary>
    private sealed class ScriptedSheet : IPaymentSheet
    {
        public bool Confirm = true;
        public readonly List<string> Shown = new();

        public void Show(ProductInfo product, Action<bool> answer)
        {
            Shown.Add(product.productId!);
            answer(Confirm);
        }
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tennis-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured before the constructor body runs, so that Dispose can put the process-wide value
    /// back.
    /// </summary>
    private readonly string _dataPath = EngineEnv.DataPath;
    private readonly DesktopStoreKey _key;
    private readonly LocalGameServer _server;
    private readonly ScriptedSheet _sheet = new();
    private EngineHost? _host;

    /// <summary>
    /// xUnit builds a new instance for every test, which gives each its own folder, key and server.
    /// The key has to exist before the server starts, because its public half goes into the
    /// options. Port 0 asks for a free port, and StartClient reads the actual one from
    /// _server.Port.
    /// </summary>
    public StorePurchaseTests()
    {
        Directory.CreateDirectory(_dir);
        _key = DesktopStoreKey.LoadOrCreate(Path.Combine(_dir, "store", "signing-key.pem"));
        _server = LocalGameServer.Start(new GameServerOptions { Port = 0, NewPlayerGuideStep = 1, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(_dir, "server"), PurchaseVerifyKeyPem = _key.PublicPem });
    }

    public void Dispose()
    {
        // The client's process-wide state is reset before the server it talks to is disposed.
        ProcessState.ResetForTests();
        _server.Dispose();
        EngineEnv.DataPath = _dataPath;
        try
        {
            // A folder that is still in use makes Delete throw an IOException; a leftover
            // temporary folder should not fail a test that has passed.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the game afresh on the same data folder, as a restarted process would.</summary>
    private void StartClient()
    {
        // The reset comes first because the steps below fill static members for the new run.
        // _sheet, _key and _server are fields of the test, so the shown products and the request
        // count carry over the restart.
        ProcessState.ResetForTests();
        string profile = Path.Combine(_dir, "client");
        Directory.CreateDirectory(profile);
        EngineEnv.PersistentDataPath = profile;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(profile, "settings.json"));
        _host = new EngineHost(new ManualClock(1.0 / 30.0));
        App.GameServerPortOverride = _server.Port;
        DesktopPluginCatalogue catalogue = DesktopPluginCatalogue.Standard()
            .Add(DesktopPayPlugin.ClassName, (id, s, ctx) => new DesktopPayPlugin(id, s, ctx, DesktopPayPlugin.GemShopCatalogue(), _sheet, () => _key));
        DesktopJavaRuntime.Install(_host, catalogue);
        global::Host.Desktop.Attribution.DesktopAttributionSdk.Install();
        App.Start();
        // Being in the lobby is not enough for Buy; the purchase service must be initialised too.
        // Frames run during this wait, so a payment left in the ledger may already be replayed
        // when StartClient returns.
        Assert.True(Pump(() => StoreServices.FromApp().IsInLobby() && Singleton<OrvaneGame>.Instance.iap?.initialized == true), "no lobby: " + App.GameMgr?.GameState + " " + App.SceneMgr?.CurrentSceneType);
    }

    /// <summary>
    /// Tests the condition before running a frame, so one that already holds costs none. A timeout
    /// returns false instead of throwing, which lets the caller assert with its own state in the
    /// message. The two-millisecond sleep gives the socket and server threads time to work and caps
    /// a 20-second wait at roughly 10,000 frames.
    /// </summary>
    private bool Pump(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Limit)
            {
                return false;
            }
            _host!.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    private string LedgerPath => Path.Combine(_dir, "client", "host", DesktopPayPlugin.LedgerFileName);

    /// <summary>
    /// A missing file counts as 0, the same as an empty array, so 0 means that no payment is
    /// pending and not that a ledger was ever written.
    /// </summary>
    private int LedgerCount() => File.Exists(LedgerPath) ? JsonDocument.Parse(File.ReadAllText(LedgerPath)).RootElement.GetArrayLength() : 0;

    /// <summary>
    /// Counts over the server's whole life, across client restarts: one purchase and one replay
    /// give 2.
    /// </summary>
    private int Verifications => _server.Requests.Count(r => r.Message?.MessageType == MessageType.CVerifyAndFulfillPurchase);

    private static int Gems => App.PlayerMgr!.PlayerInfo!.Diamond;

    /// <summary>
    /// Starts the purchase task and returns without waiting for the grant. With a confirming sheet
    /// the ledger entry is already on disk at that point, which the interrupted-purchase test
    /// relies on; verification needs frames from Pump.
    /// </summary>
    private static void Buy(string productId)
    {
        ShopGemsItemGDSData row = App.GDSMgr!.GetGDSObj<ShopGemsGDSData>()!.GetData(productId)!;
        App.TaskMgr!.Exec(App.StoreMgr!.BuyProduct(row)!);
    }

    /// <summary>
    /// The server's own balance for this device, compared with Gems to show that both sides agree.
    /// GetOrCreate can add a record, so it is called after the client has logged in.
    /// </summary>
    private int ServerGems() => _server.Players.GetOrCreate(App.GameMgr!.DevId, DateTimeOffset.UtcNow).diamond;

    [Fact]
    public void The_attribution_file_holds_the_launch_and_the_purchase_with_its_revenue_and_no_receipt()
    {
        StartClient();
        int start = Gems;
        Buy("skerry.tennis.gems1");
        // Waits for the gems and the emptied ledger together, since either may come first.
        Assert.True(Pump(() => Gems == start + 60 && LedgerCount() == 0), "gems " + Gems + " ledger " + LedgerCount());

        string host = Path.Combine(_dir, "client", "host");
        string[] lines = File.ReadAllLines(Path.Combine(host, global::Host.Desktop.Attribution.DesktopAttributionSdk.FileName));
        Assert.Equal("desktop-launch", JsonDocument.Parse(lines[0]).RootElement.GetProperty("token").GetString());
        string purchaseLine = Assert.Single(lines, l => l.Contains("desktop-inAppPurchase", StringComparison.Ordinal));
        JsonElement purchase = JsonDocument.Parse(purchaseLine).RootElement;
        // The revenue the store sent in cents, as dollars in single precision.
        string stat = Assert.Single(File.ReadAllLines(Path.Combine(host, DesktopStatisticsPlugin.FileName)), l => l.Contains("inAppPurchase", StringComparison.Ordinal));
        JsonElement info = JsonDocument.Parse(stat).RootElement.GetProperty("info");
        int cents = info.GetProperty("revenue").GetInt32();
        Assert.True(cents > 0);
        // The division is done in float and then widened. For example, 99 cents gives
        // 0.9900000095, which is not equal to the double 0.99.
        Assert.Equal((double)(cents / 100f), purchase.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", purchase.GetProperty("currency").GetString());
        Assert.Equal(info.GetProperty("paymentId").GetString(), purchase.GetProperty("transactionId").GetString());
        Assert.False(string.IsNullOrEmpty(purchase.GetProperty("transactionId").GetString()));
        // Searches the raw line, so a receipt field nested at any depth would be found as well.
        Assert.DoesNotContain("purchaseReceipt", purchaseLine);
        Assert.DoesNotContain("purchaseSignature", purchaseLine);
        Assert.DoesNotContain("orderId", purchaseLine);
    }

    [Fact]
    public void A_purchase_grants_once_and_one_interrupted_before_its_verification_is_granted_once_after_the_restart()
    {
        StartClient();
        int start = Gems;
        Buy("skerry.tennis.gems1");
        Assert.True(Pump(() => Gems == start + 60 && LedgerCount() == 0), "gems " + Gems + " ledger " + LedgerCount());
        Assert.Equal((1, start + 60), (Verifications, ServerGems()));

        // Paid, then the process dies before the payment answer reaches the game: the store's ledger keeps it.
        Buy("skerry.tennis.gems2");
        // No frame has run since Buy, so the payment is stored but not yet sent: one ledger entry,
        // and still the single verification of the first purchase.
        Assert.Equal(1, LedgerCount());
        Assert.Equal(1, Verifications);

        StartClient();
        Assert.True(Pump(() => Gems == start + 60 + 330 && LedgerCount() == 0), "gems " + Gems + " ledger " + LedgerCount());
        Assert.Equal((2, start + 390), (Verifications, ServerGems()));

        // Nothing is left to replay: another start verifies nothing and the balance stays.
        StartClient();
        // Nothing is expected to happen, so there is no condition to wait for; a fixed run of
        // frames gives a late replay the chance to show.
        _host!.RunFrames(60);
        Assert.Equal((2, start + 390, start + 390), (Verifications, Gems, ServerGems()));
        // Two entries for two purchases: the replay after the restart did not open the sheet
        // again.
        Assert.Equal(new[] { "skerry.tennis.gems1", "skerry.tennis.gems2" }, _sheet.Shown);
    }

    [Fact]
    public void A_cancelled_payment_is_never_verified_and_a_consumed_one_is_not_granted_again_after_the_ledger_comes_back()
    {
        StartClient();
        int start = Gems;
        _sheet.Confirm = false;
        Buy("skerry.tennis.gems1");
        // A refusal leaves no state to wait for, so a fixed number of frames passes before
        // checking that nothing changed.
        _host!.RunFrames(30);
        Assert.Equal((0, 0, start), (Verifications, LedgerCount(), Gems));

        // A ledger copied back from before the consumption replays a payment the server already granted: 501, consumed, no gems.
        _sheet.Confirm = true;
        Buy("skerry.tennis.gems1");
        // Must be read before Pump, which runs until the ledger is empty.
        string paid = File.ReadAllText(LedgerPath);
        Assert.True(Pump(() => Gems == start + 60 && LedgerCount() == 0));
        File.WriteAllText(LedgerPath, paid);
        StartClient();
        // The empty ledger alone could be seen without a replay; the second verification proves
        // that the restored payment reached the server.
        Assert.True(Pump(() => LedgerCount() == 0 && Verifications == 2), "ledger " + LedgerCount() + " verifications " + Verifications);
        _host!.RunFrames(10);
        Assert.Equal((start + 60, start + 60), (Gems, ServerGems()));
    }
}
