using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;
using GameServer;
using Host.Desktop.JavaSide;
using Orvane.PluginStructs;
using Tennis.Tests.presentation;

namespace Tennis.Tests.ui;

/// <summary>
/// The shop, settings, contact form and daily bonus drawn in a real window against the local server, driven by
/// clicks through the window's input layer; screenshots in artifacts/screens/.
/// </summary>
public class ShopSettingsScreenTests
{
    private sealed class ConfirmingSheet : IPaymentSheet
    {
        public void Show(ProductInfo product, Action<bool> answer) => answer(true);
    }

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [DisplayFact]
    public void Coins_a_chest_and_gems_are_bought_in_the_shop_music_stays_off_after_a_restart_and_a_complaint_is_sent()
    {
        ProcessState.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        string screens = DrawnMatchTests.ScreensDir();
        try
        {
            DesktopStoreKey key = DesktopStoreKey.LoadOrCreate(Path.Combine(data, "store", "signing-key.pem"));
            // Past the chest guide, whose overlay would cover the shop.
            LobbyPlayerFile.Write(data, Path.Combine(data, "server"), 2, DateTimeOffset.UtcNow);
            using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, NewPlayerGuideStep = 1, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(data, "server"), PurchaseVerifyKeyPem = key.PublicPem });
            App.GameServerPortOverride = server.Port;
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "shop" });
            var input = new ScriptedInput();
            window.Host.Input = input;
            DesktopPluginCatalogue catalogue = DesktopPluginCatalogue.Standard()
                .Add(DesktopPayPlugin.ClassName, (id, s, ctx) => new DesktopPayPlugin(id, s, ctx, DesktopPayPlugin.GemShopCatalogue(), new ConfirmingSheet(), () => key));
            DesktopJavaRuntime.Install(window.Host, catalogue);
            App.Start();
            Assert.True(Pump(window, () => App.UIWindowManager?.IsShown(EWindowID.EWindowMain) == true && App.SceneMgr!.CurrentWindow == null
                && App.PlayerMgr?.EquipMan?.RacketItem != null && Singleton<OrvaneGame>.Instance.iap?.initialized == true), "no lobby");
            window.Host.RunFrames(30);
            Player player = App.PlayerMgr!.PlayerInfo!;
            UIWindowManager wm = App.UIWindowManager!;
            // The day's bonus: the lobby's appearance offers it first; its coins shown, claimed by the button.
            Assert.True(Pump(window, () => wm.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }), "no daily bonus");
            var bonus = (UIPopupDailyBonusWindow)wm.GetCurrentPopupWindow()!;
            Assert.Equal("100", bonus.textMoney!.Text);
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "daily-bonus.png"));
            int before = player.Gold;
            Click(window, input, bonus.btnClaim!);
            Assert.True(Pump(window, () => player.Gold == before + 100), "bonus not claimed");
            Assert.True(Pump(window, () => wm.GetCurrentPopupWindow() == null), "the daily bonus stayed");

            // The shop: a coin pack through its confirmation.
            var shop = (UIShopWindow)wm.ShowWindow(EWindowID.EWindowPopupShop)!;
            Assert.True(Pump(window, () => shop.WinPopupState == EWinPopupState.Opened));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "shop-chests.png"));
            Click(window, input, shop.btnLists[EReward.GOLD]);
            Assert.True(Pump(window, () => !shop.isChangeTabAction && shop.curretnReardType == EReward.GOLD));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "shop-coins.png"));
            Click(window, input, shop.uiShopGold!.shopItems[0].btnItem!);
            UIPopupShopBuyWindow? buy = null;
            Assert.True(Pump(window, () => (buy = wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) as UIPopupShopBuyWindow) is { WinPopupState: EWinPopupState.Opened }));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "shop-coin-confirm.png"));
            int gems = player.Diamond;
            int coins = player.Gold;
            Click(window, input, buy!.btnBuy!);
            Assert.True(Pump(window, () => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) is UIPopupShopBuyWindow { IsComplete: true, WinPopupState: EWinPopupState.Opened }), "no purchase complete");
            Assert.Equal((gems - 20, coins + 1000), (player.Diamond, player.Gold));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "shop-coin-complete.png"));
            buy = (UIPopupShopBuyWindow)wm.GetWindowByID(EWindowID.EwindowPopupShopBuy)!;
            Click(window, input, buy.btnOk!);
            Assert.True(Pump(window, () => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) == null));

            // Gems through the store.
            Click(window, input, shop.btnLists[EReward.DIAMOND]);
            Assert.True(Pump(window, () => !shop.isChangeTabAction && shop.curretnReardType == EReward.DIAMOND));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "shop-gems.png"));
            gems = player.Diamond;
            Click(window, input, shop.uiShopDiamond!.shopItems[0].btnItem!);
            Assert.True(Pump(window, () => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) is UIPopupShopBuyWindow { IsComplete: true, WinPopupState: EWinPopupState.Opened }), "no gem purchase complete");
            Assert.Equal(gems + 60, player.Diamond);
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "shop-gem-complete.png"));
            Click(window, input, ((UIPopupShopBuyWindow)wm.GetWindowByID(EWindowID.EwindowPopupShopBuy)!).btnOk!);
            Assert.True(Pump(window, () => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) == null));
            Assert.Equal(gems + 60, player.Diamond);

            // A chest, as the chest-buy popup's buy button asks for it: the gems go and the chest's cards arrive.
            Click(window, input, shop.btnLists[EReward.BOX]);
            Assert.True(Pump(window, () => !shop.isChangeTabAction && shop.curretnReardType == EReward.BOX));
            gems = player.Diamond;
            int cards = App.PlayerMgr.EquipMan!.GetItemList().Sum(i => i.ItemInfo.Amount);
            shop.Mediator!.BuyProduct(EReward.GOLD, "chest_common");
            // The chest's own contents may hold a few gems: 60 go, at most those come back.
            Assert.True(Pump(window, () => player.Diamond < gems), "chest not bought");
            Assert.True(Pump(window, () => App.PlayerMgr.EquipMan.GetItemList().Sum(i => i.ItemInfo.Amount) > cards), "no cards from the chest");
            // The bought chest is revealed over the shop; its cards are tapped through until it closes.
            Assert.True(Pump(window, () => wm.GetCurrentPopupWindow() is UIPopupBoxOpenWindow { WinPopupState: EWinPopupState.Opened }), "no chest reveal");
            var reveal = (UIPopupBoxOpenWindow)wm.GetCurrentPopupWindow()!;
            var revealing = (UIPopupBoxOpenMediator)App.GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX)!;
            Assert.True(Pump(window, () =>
            {
                if (!reveal.IsDestroyed && (revealing.curItem == null || revealing.curItem.IsActionEnd))
                {
                    reveal.onClickOpen();
                }
                return reveal.IsDestroyed;
            }), "the reveal did not close");
            window.Host.RunFrames(20);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "shop-after-chest.png"));
            Click(window, input, shop.btnBack!);
            Assert.True(Pump(window, () => wm.GetWindowByID(EWindowID.EWindowPopupShop) is not { IsShown: true }));
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }

    [DisplayFact]
    public void Music_switched_off_in_the_settings_is_off_after_a_restart_and_a_complaint_reaches_the_server()
    {
        ProcessState.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string screens = DrawnMatchTests.ScreensDir();
        try
        {
            using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(data, "server"), DailyBonusGold = 0, NewPlayerGuideStep = 1 });
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "settings" });
            var input = new ScriptedInput();
            window.Host.Input = input;
            for (int run = 0; run < 2; run++)
            {
                // Each run is a start of the game on the same profile folder, as after quitting and starting again.
                ProcessState.ResetForTests();
                EngineEnv.PersistentDataPath = data;
                KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
                App.GameServerPortOverride = server.Port;
                DesktopJavaRuntime.Install(window.Host);
                App.Start();
                Assert.True(Pump(window, () => App.UIWindowManager?.IsShown(EWindowID.EWindowMain) == true && App.SceneMgr!.CurrentWindow == null
                    && App.PlayerMgr?.EquipMan?.RacketItem != null), "no lobby");
                window.Host.RunFrames(30);
                UIWindowManager wm = App.UIWindowManager!;
                var settings = (UIPopupSettingWindow)wm.ShowWindow(EWindowID.EWindowPopupSetting)!;
                Assert.True(Pump(window, () => settings.WinPopupState == EWinPopupState.Opened));
                window.Host.RunFrames(10);
                if (run == 0)
                {
                    Assert.True(settings.toggleMusic!.IsOn);
                    DrawnMatchTests.Shot(window, Path.Combine(screens, "settings.png"));
                    Click(window, input, settings.toggleMusic);
                    Assert.False(settings.toggleMusic.IsOn);
                    window.Host.RunFrames(5);
                    DrawnMatchTests.Shot(window, Path.Combine(screens, "settings-music-off.png"));

                    Click(window, input, settings.btnContactUs!);
                    UIPopupContactUs? contact = null;
                    Assert.True(Pump(window, () => (contact = wm.GetWindowByID(EWindowID.EWindowPopupContactUs) as UIPopupContactUs) is { WinPopupState: EWinPopupState.Opened }));
                    Click(window, input, contact!.inputFieldMsg!);
                    input.Type("The ball went through my racket!");
                    window.Host.RunFrames(3);
                    DrawnMatchTests.Shot(window, Path.Combine(screens, "contact.png"));
                    Click(window, input, contact.btnSend!);
                    Assert.True(Pump(window, () => server.Requests.Any(r => r.Message?.CSendComplainMessage?.Message == "The ball went through my racket!")), "no complaint");
                    Assert.True(Pump(window, () => wm.GetWindowByID(EWindowID.EWindowPopupContactUs) == null));
                    Click(window, input, settings.btnClose!);
                    Assert.True(Pump(window, () => wm.GetWindowByID(EWindowID.EWindowPopupSetting) == null));
                    App.DoCleanUp();
                }
                else
                {
                    Assert.False(settings.toggleMusic!.IsOn);
                    Assert.True(settings.transFormMusicOff!.ActiveSelf);
                    Assert.False(App.AudioMgr!.OpenedMusic);
                    DrawnMatchTests.Shot(window, Path.Combine(screens, "settings-after-restart.png"));
                }
            }
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }

    /// <summary>A mouse click at the centre of a control, as the window reports it.</summary>
    internal static void Click(RaylibWindow window, ScriptedInput input, Component control)
    {
        RectTransform rect = control.GameObject.GetComponent<RectTransform>()!;
        Vector3 centre = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        var at = new Vector2(centre.X, centre.Y);
        input.PressMouse(at);
        window.Host.RunFrames(1);
        input.ReleaseMouse(at);
        window.Host.RunFrames(2);
    }

    internal static bool Pump(RaylibWindow window, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Limit)
            {
                return false;
            }
            window.Host.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }
}
