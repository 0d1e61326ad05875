/*
 * Checks that SDKLogRedactor keeps purchase data, credentials and event tokens out of logged text.
 * Two tests call the redactor directly, on single lines and on a whole configuration. The third
 * runs the game over the desktop Java side and a local server, makes it report a payment, a
 * purchase statistic and an exception, and then searches the captured log and the files in the
 * data folder. Redaction keeps keys and structure and puts three asterisks in place of the value.
 */
using Engine;
using GameServer;
using Host.Desktop.JavaSide;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;

namespace Tennis.Tests.sdk;

public sealed class LogSecretsTests
{
    /// <summary>
    /// The rows cover where a value ends. Spacing around the colon survives, and an escaped quote
    /// does not end a value, so the nested purchaseInfo object goes as a whole. When the key itself
    /// sits inside quoted JSON, the escaped quotes are the delimiters. Empty values are masked too,
    /// and a value cut off before its closing quote is hidden to the end of the line with no quote
    /// added. In the last row "purchase" occurs only in a value, so nothing changes.
    /// </summary>
    [Theory]
    [InlineData("{\"purchaseReceipt\":\"R1\",\"count\":1}", "{\"purchaseReceipt\":\"***\",\"count\":1}")]
    [InlineData("a {\"purchaseSignature\" : \"S1\"} b", "a {\"purchaseSignature\" : \"***\"} b")]
    [InlineData("{\"purchaseInfo\":\"{\\\"orderId\\\":\\\"O1\\\"}\",\"x\":2}", "{\"purchaseInfo\":\"***\",\"x\":2}")]
    [InlineData("{\"info\":\"{\\\"purchaseReceipt\\\":\\\"R1\\\",\\\"p\\\":1}\"}", "{\"info\":\"{\\\"purchaseReceipt\\\":\\\"***\\\",\\\"p\\\":1}\"}")]
    [InlineData("{\"purchaseReceipt\":\"\",\"purchaseInfo\":\"I\"}", "{\"purchaseReceipt\":\"***\",\"purchaseInfo\":\"***\"}")]
    [InlineData("{\"purchaseReceipt\":\"cut off", "{\"purchaseReceipt\":\"***")]
    [InlineData("{\"productId\":\"purchase_pack\"}", "{\"productId\":\"purchase_pack\"}")]
    public void Purchase_secrets_are_hidden_in_a_line_at_any_depth_of_quoted_JSON(string line, string logged) =>
        Assert.Equal(logged, SDKLogRedactor.Line(line));

    [Fact]
    public void The_configuration_is_logged_with_its_credentials_and_event_tokens_hidden()
    {
        // One hidden value sits under "launch", a key that does not itself name a credential, so
        // matching on credential names alone would miss it.
        string config = "{\"native\":[{\"id\":\"pay\",\"appId\":\"A-1\",\"publicKey\":\"K-1\"}],"
            + "\"managed\":[{\"className\":\"AdjustPlugin\",\"id\":\"adjust\",\"appToken\":\"T-1\",\"events\":{\"launch\":\"E-1\"},\"services\":[5]}]}";
        string logged = SDKLogRedactor.Configuration(config);
        foreach (string secret in new[] { "A-1", "K-1", "T-1", "E-1" })
        {
            Assert.DoesNotContain(secret, logged);
        }
        Assert.Contains("\"className\":\"AdjustPlugin\"", logged);
        Assert.Contains("\"services\":[5]", logged);
        Assert.Contains("\"launch\":\"***\"", logged);
        // Text that does not parse is replaced by its length, here 5 for "{oops", so a malformed
        // configuration shows none of its content.
        Assert.Equal("<not JSON, 5 characters>", SDKLogRedactor.Configuration("{oops"));
    }

    private sealed class Thrower : Component
    {
        public bool Armed;

        public override void Update()
        {
            if (Armed)
            {
                // Cleared before the throw because nothing after it runs; one arming therefore
                // gives one exception, however many frames follow.
                Armed = false;
                throw new InvalidOperationException("forced failure 8d1f");
            }
        }
    }

    [Fact]
    public void After_a_start_a_purchase_and_a_crash_no_log_line_or_host_file_holds_a_receipt_signature_or_token()
    {
        using var game = new TestGame();
        DesktopJavaRuntime.Install(game.Host);
        global::Host.Desktop.Attribution.DesktopAttributionSdk.Install();
        // Port 0 asks for any free port, so the real one is read back from the server and must be
        // set before App.Start.
        using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, DataFolder = Path.Combine(game.DataDir, "server") });
        App.GameServerPortOverride = server.Port;
        using var log = new LogCapture();
        App.Start();
        // The token exists only after login and is itself one of the values searched for below. A
        // null GameMgr makes the comparison false, so pumping simply goes on.
        Assert.True(game.PumpUntil(() => App.GameMgr?.Token.Length > 0, TimeSpan.FromSeconds(15)), string.Join("\n", log.Lines.TakeLast(20)));
        string token = App.GameMgr!.Token;

        var payment = new PaymentInfo
        {
            productId = "gems_100", paymentId = "GPA.77", count = 1,
            purchaseReceipt = "RCPT-7f3a", purchaseSignature = "SIG-9b2c", purchaseInfo = "{\"orderId\":\"INFO-4e5d\",\"token\":\"PTOK-1a2b\"}",
        };
        game.Host.NativeMessages.Post(Constants.kMessageReceiverName, Constants.kMessageReceiverMethod,
            PluginJson.ToJson(new MSGPayment { msg = Constants.kMessageTypePayOver, pluginId = "pay", context = "s1", paymentInfo = payment }));
        SDK.GetInstance().dataStatService!.TrackPurchase(new DataStatPurchase { userId = "1", revenue = 99 }.CopyPaymentInfo(payment), DateTime.UtcNow.Ticks / 10_000_000);
        var thrower = new GameObject("Thrower").AddComponent<Thrower>();
        game.Host.RunFrames(2);
        thrower.Armed = true;
        game.Host.RunFrames(2);

        string host = Path.Combine(game.DataDir, "host");
        // These three checks show that the crash, the statistic and the payment were really
        // written. Without them the search below would also pass on empty output.
        Assert.Contains("forced failure 8d1f", File.ReadAllText(Path.Combine(host, DesktopLogPlugin.FileName)));
        Assert.Contains("launch", File.ReadAllText(Path.Combine(host, DesktopStatisticsPlugin.FileName)));
        Assert.Contains(log.Lines, l => l.Text.Contains("GPA.77", StringComparison.Ordinal));

        string[] secrets = { "RCPT-7f3a", "SIG-9b2c", "INFO-4e5d", "PTOK-1a2b", token };
        var lines = log.Lines.Select(l => "log: " + l.Text).ToList();
        // The server's own storage is left out of the search. Each line carries its file name so
        // that a failure shows where the text leaked.
        foreach (string file in Directory.EnumerateFiles(game.DataDir, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Path.Combine(game.DataDir, "server"), StringComparison.Ordinal)))
        {
            lines.AddRange(File.ReadAllLines(file).Select(l => Path.GetFileName(file) + ": " + l));
        }
        foreach (string secret in secrets)
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }
}
