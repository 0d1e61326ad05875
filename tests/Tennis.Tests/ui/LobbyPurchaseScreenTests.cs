using Engine;
using Engine.RaylibHost;
using GameServer;
using Host.Desktop.JavaSide;
using Orvane.PluginStructs;
using Tennis.Tests.presentation;

namespace Tennis.Tests.ui;

/// <summary>The stub lobby drawn against the local server while a gem row is bought through the store and the desktop pay plugin.</summary>
public class LobbyPurchaseScreenTests
{
    private sealed class ConfirmingSheet : IPaymentSheet
    {
        public void Show(ProductInfo product, Action<bool> answer) => answer(true);
    }

    [DisplayFact]
    public void The_lobby_shows_the_new_gem_balance_after_a_purchase_through_the_store()
    {
        ProcessState.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        try
        {
            DesktopStoreKey key = DesktopStoreKey.LoadOrCreate(Path.Combine(data, "store", "signing-key.pem"));
            LobbyPlayerFile.Write(data, Path.Combine(data, "server"), 2, DateTimeOffset.UtcNow);
            using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, NewPlayerGuideStep = 1, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(data, "server"), PurchaseVerifyKeyPem = key.PublicPem });
            App.GameServerPortOverride = server.Port;
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "lobby purchase" });
            DesktopPluginCatalogue catalogue = DesktopPluginCatalogue.Standard()
                .Add(DesktopPayPlugin.ClassName, (id, s, ctx) => new DesktopPayPlugin(id, s, ctx, DesktopPayPlugin.GemShopCatalogue(), new ConfirmingSheet(), () => key));
            DesktopJavaRuntime.Install(window.Host, catalogue);
            App.Start();
            UIMainWindow? main = null;
            Assert.True(LobbyEconomyScreenTests.Pump(window, () => (main = App.UIWindowManager?.GetWindowByID(EWindowID.EWindowMain) as UIMainWindow) != null
                && App.UIWindowManager!.IsShown(EWindowID.EWindowMain) && Singleton<OrvaneGame>.Instance.iap?.initialized == true));
            window.Host.RunFrames(30);
            Assert.Equal("50", LobbyEconomyScreenTests.Text(main!, "textDiamond"));

            ShopGemsItemGDSData row = App.GDSMgr!.GetGDSObj<ShopGemsGDSData>()!.GetData("skerry.tennis.gems1")!;
            App.TaskMgr!.Exec(App.StoreMgr!.BuyProduct(row)!);
            Assert.True(LobbyEconomyScreenTests.Pump(window, () => LobbyEconomyScreenTests.Text(main!, "textDiamond") == "110"), "gems label " + LobbyEconomyScreenTests.Text(main!, "textDiamond"));
            window.Host.RunFrames(30);
            Assert.Equal(110, App.PlayerMgr!.PlayerInfo!.Diamond);
            DrawnMatchTests.Shot(window, Path.Combine(DrawnMatchTests.ScreensDir(), "lobby-after-purchase.png"));
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }
}
