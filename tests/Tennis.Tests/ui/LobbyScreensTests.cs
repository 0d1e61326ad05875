using Engine;
using Engine.RaylibHost;
using GameServer;

namespace Tennis.Tests.ui;

/// <summary>The lobby in a real window against the local server: the quit box on Escape, the network box when the server goes away.</summary>
public sealed class LobbyScreensTests
{
    [DisplayFact]
    public void Escape_in_the_lobby_asks_to_quit_and_a_lost_server_shows_the_network_box()
    {
        Log.ResetForTests();
        App.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        string screens = presentation.DrawnMatchTests.ScreensDir();
        try
        {
            // Past the chest guide: the guide's overlay would take the back key.
            LobbyPlayerFile.Write(data, Path.Combine(data, "server"), 2, DateTimeOffset.UtcNow);
            var server = LocalGameServer.Start(new GameServerOptions { Port = 0, NewPlayerGuideStep = 1, DataFolder = Path.Combine(data, "server") });
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "lobby" });
            var input = new ScriptedInput();
            window.Host.Input = input;
            App.GameServerPortOverride = server.Port;
            global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(window.Host);
            App.Start();
            // The window's clock is the wall clock and frames run uncapped, so the test waits for the screens'
            // transitions to end rather than counting frames: the back key is ignored while one runs.
            Assert.True(Pump(window, () => App.UIWindowManager!.IsShown(EWindowID.EWindowMain) && App.SceneMgr!.CurrentWindow == null
                && App.UIWindowManager.GetWindowByID(EWindowID.EWindowMain) is UIMainWindow { IsDisAppearActionEnd: true }, 20), "no lobby");
            window.Host.RunFrames(60);
            Shot(window, Path.Combine(screens, "lobby.png"));
            // The day's bonus greets a player at the lobby's first appearance; the back key closes it first.
            Assert.True(Pump(window, () => App.UIWindowManager!.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }, 20), "no daily bonus");
            input.PressKey(KeyCode.Escape);
            window.Host.RunFrames(1);
            input.ReleaseKey(KeyCode.Escape);
            Assert.True(Pump(window, () => App.UIWindowManager!.GetCurrentPopupWindow() == null, 20), "the daily bonus stayed");

            input.PressKey(KeyCode.Escape);
            window.Host.RunFrames(1);
            input.ReleaseKey(KeyCode.Escape);
            Assert.True(Pump(window, () => PopupMan.Current is { WinPopupState: EWinPopupState.Opened }, 20), "no quit box opened");
            Assert.Equal(PopupMan.QuitText, PopupMan.Current?.Message);
            Shot(window, Path.Combine(screens, "quit-box.png"));
            // Escape again answers CANCEL: the game goes on.
            input.PressKey(KeyCode.Escape);
            window.Host.RunFrames(1);
            input.ReleaseKey(KeyCode.Escape);
            Assert.True(Pump(window, () => PopupMan.Current == null, 20), "the quit box stayed: " + PopupMan.Current?.WinPopupState);
            Assert.False(window.Host.QuitRequested);

            server.Dispose();
            Assert.True(Pump(window, () => PopupMan.Current?.Message == PopupMan.NetworkErrorText, 20), "no network box");
            window.Host.RunFrames(30);
            Shot(window, Path.Combine(screens, "network-box.png"));
        }
        finally
        {
            App.ResetForTests();
            Log.ResetForTests();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Pump(RaylibWindow window, Func<bool> done, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            window.Host.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    private static void Shot(RaylibWindow window, string path)
    {
        File.Delete(path);
        window.Renderer.RequestScreenshot(path);
        window.Host.RunFrames(1);
        Assert.True(File.Exists(path), path);
    }
}
