using Engine;
using Engine.RaylibHost;
using Engine.UI;
using GameServer;
using Host.Desktop.JavaSide;
using Orvane.PluginStructs;
using Tennis.Tests.presentation;

namespace Tennis.Tests.ui;

/// <summary>The stub lobby drawn in a real window against the local server: stocks, rack and bag kept live.</summary>
public class LobbyEconomyScreenTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [DisplayFact]
    public void The_lobby_shows_coins_gems_trophies_the_bag_and_the_rack_live_as_a_chest_unlocks_and_opens()
    {
        ProcessState.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        DateTimeOffset now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        Utils.UtcNow = () => now.UtcDateTime;
        string screens = DrawnMatchTests.ScreensDir();
        try
        {
            // Past the chest guide, so the lobby shows no guide over the rack.
            LobbyPlayerFile.Write(data, Path.Combine(data, "server"), 2, now);
            using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, NewPlayerGuideStep = 1, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(data, "server"), Now = () => now });
            App.GameServerPortOverride = server.Port;
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "lobby economy" });
            global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(window.Host);
            App.Start();
            UIMainWindow? main = null;
            Assert.True(Pump(window, () => (main = App.UIWindowManager?.GetWindowByID(EWindowID.EWindowMain) as UIMainWindow) != null
                && App.UIWindowManager!.IsShown(EWindowID.EWindowMain) && App.PlayerMgr!.EquipMan!.RacketItem != null));
            window.Host.RunFrames(60);
            UIBoxPanelItem slot = main!.uiBoxpanelMain!.boxItems[0];
            Assert.Equal(("1,000", "50", "0", "Wooden chest"), (Text(main!, "textCoin"), Text(main!, "textDiamond"), Text(main!, "textCup"), Text(main!, "textName")));
            Assert.Equal(EBoxShowState.UNLOCK, slot.BoxShowState);
            Assert.True(slot.transformUnlock!.GameObject.ActiveSelf);
            Assert.Equal(3, App.PlayerMgr!.EquipMan!.GetItemList().Count);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-economy-login.png"));

            App.TcpMgr!.UnlockBox(1);
            Assert.True(Pump(window, () => Text(main!, "textProgressTime") == "00:15:00"));
            now = now.AddSeconds(330);
            window.Host.RunFrames(2);
            Assert.Equal("00:09:30", Text(main!, "textProgressTime"));
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-economy-unlocking.png"));

            now = now.AddSeconds(570);
            window.Host.RunFrames(2);
            Assert.Equal(EBoxShowState.OPEN, slot.BoxShowState);
            Assert.True(slot.transformOpen!.GameObject.ActiveSelf);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-economy-ready.png"));

            App.TcpMgr.OpenBox(1);
            Assert.True(Pump(window, () => slot.BoxShowState == EBoxShowState.EMPTY));
            window.Host.RunFrames(10);
            Assert.Equal(1040, App.PlayerMgr.PlayerInfo!.Gold);
            // The reveal covers the lobby: its coin card counts the total, the top bar follows the stock.
            Assert.True(App.UIWindowManager!.IsShown(EWindowID.EWindowPopupBoxOpen));
            Assert.True(Pump(window, () => Text(main!, "textCoin") == "1,040"));
            Assert.Equal(3, App.PlayerMgr.EquipMan.GetItemList().Sum(i => i.ItemInfo.Amount));
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-economy-opened.png"));
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }

    /// <summary>A text of the lobby by its object's name: in the main window, else in the top bar.</summary>
    internal static string Text(UIMainWindow main, string name) =>
        (Utils.GetComponentOfParentFromName<UiText>(main.Transform, name)
            ?? (App.UIWindowManager?.IsShown(EWindowID.EWindowCommonTitle) == true && App.UIWindowManager.GetWindowByID(EWindowID.EWindowCommonTitle) is { } title
                ? Utils.GetComponentOfParentFromName<UiText>(title.Transform, name) : null))?.Text ?? "<none>";

    internal static bool Pump(RaylibWindow window, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Limit)
            {
                return false;
            }
            window.Host.RunFrames(1);
        }
        return true;
    }
}
