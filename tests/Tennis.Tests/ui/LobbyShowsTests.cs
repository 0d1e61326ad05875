using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;
using GameServer;
using Tennis.Tests.presentation;

namespace Tennis.Tests.ui;

/// <summary>
/// The lobby in a real window against the local server, driven by clicks through the window's input layer: a
/// player at guide step 1 gets the chest guide, taps the chest, unlocks it, speeds it up and opens it, taps
/// through the reveal, and is left in the lobby with the dressed avatar and the top bar.
/// </summary>
public class LobbyShowsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [DisplayFact]
    public void The_chest_guide_leads_to_an_unlock_a_speed_up_and_the_reveal_and_the_lobby_shows_the_dressed_avatar()
    {
        ProcessState.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-shows-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        DateTimeOffset now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        Utils.UtcNow = () => now.UtcDateTime;
        string screens = DrawnMatchTests.ScreensDir();
        try
        {
            LobbyPlayerFile.Write(data, Path.Combine(data, "server"), 1, now);
            using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(data, "server"), Now = () => now });
            App.GameServerPortOverride = server.Port;
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "lobby shows" });
            var input = new ScriptedInput();
            window.Host.Input = input;
            global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(window.Host);
            App.Start();
            UIWindowManager wm = null!;
            UIGuideRectMaskWindow? mask = null;
            Assert.True(Pump(window, () => (wm = App.UIWindowManager!) != null
                && (mask = wm.IsShown(EWindowID.EWindowGuideRectMask) ? wm.GetWindowByID(EWindowID.EWindowGuideRectMask) as UIGuideRectMaskWindow : null) != null
                && mask.fingerRectFrom != null && App.AvatarMgr!.IsShown), "no chest guide");
            window.Host.RunFrames(20);
            var main = (UIMainWindow)wm.GetWindowByID(EWindowID.EWindowMain)!;
            UIBoxPanelItem slot = main.uiBoxpanelMain!.boxItems[0];
            Assert.Equal(EBoxShowState.UNLOCK, slot.BoxShowState);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-chest-guide.png"));

            // The tap in the guide's hole: tips and mask close, the chest's unlock popup opens.
            Click(window, input, slot.GameObject.GetComponent<RectTransform>()!);
            Assert.True(Pump(window, () => wm.GetCurrentPopupWindow() is UIPopupBoxCheckUnlockWindow { WinPopupState: EWinPopupState.Opened }), "no unlock popup");
            Assert.Equal(2u, App.PlayerMgr!.PlayerInfo!.GuideStep);
            Assert.False(wm.IsShown(EWindowID.EWindowGuideRectMask));
            var unlock = (UIPopupBoxCheckUnlockWindow)wm.GetCurrentPopupWindow()!;
            Assert.Equal("00:15:00", unlock.textUnlockTime!.Text);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-chest-unlock-popup.png"));

            Click(window, input, unlock.btnOk!.GameObject.GetComponent<RectTransform>()!);
            // With the chest's popup closed the guide's chain offers the day's bonus.
            Assert.True(Pump(window, () => slot.BoxShowState == EBoxShowState.PROGRESS
                && wm.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }), "the chest did not start unlocking, or no daily bonus followed");
            var bonus = (UIPopupDailyBonusWindow)wm.GetCurrentPopupWindow()!;
            int coins = App.PlayerMgr.PlayerInfo.Gold;
            Click(window, input, bonus.btnClaim!.GameObject.GetComponent<RectTransform>()!);
            Assert.True(Pump(window, () => wm.GetCurrentPopupWindow() == null && App.PlayerMgr.PlayerInfo.Gold > coins), "the bonus was not claimed");
            now = now.AddSeconds(330);
            Assert.True(Pump(window, () => slot.textProgressTime!.Text == "00:09:30"));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-chest-unlocking.png"));

            Click(window, input, slot.GameObject.GetComponent<RectTransform>()!);
            Assert.True(Pump(window, () => wm.GetCurrentPopupWindow() is UIPopupBoxCheckSpeedWindow { WinPopupState: EWinPopupState.Opened }), "no speed-up popup");
            var speed = (UIPopupBoxCheckSpeedWindow)wm.GetCurrentPopupWindow()!;
            int price = int.Parse(speed.textMoney!.Text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(price, 1, 6);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-chest-speed-up.png"));
            int gems = App.PlayerMgr.PlayerInfo.Diamond;

            Click(window, input, speed.btnOk!.GameObject.GetComponent<RectTransform>()!);
            Assert.True(Pump(window, () => slot.BoxShowState == EBoxShowState.OPEN && wm.GetCurrentPopupWindow() == null), "the chest was not finished");
            Assert.True(App.PlayerMgr.PlayerInfo.Diamond < gems);
            window.Host.RunFrames(20);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-chest-ready.png"));

            Click(window, input, slot.GameObject.GetComponent<RectTransform>()!);
            Assert.True(Pump(window, () => wm.GetCurrentPopupWindow() is UIPopupBoxOpenWindow { WinPopupState: EWinPopupState.Opened }), "no reveal");
            var box = (UIPopupBoxOpenWindow)wm.GetCurrentPopupWindow()!;
            var mediator = (UIPopupBoxOpenMediator)App.GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX)!;
            int cards = mediator.rewarCount;
            Assert.True(cards >= 2, "a chest of " + cards + " rewards");
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-reveal-0.png"));
            RectTransform tapArea = box.btnOpen!.GameObject.GetComponent<RectTransform>()!;
            for (int i = 1; i <= cards; i++)
            {
                Click(window, input, tapArea);
                UIBoxOpenGetItemBase? card = mediator.curItem;
                Assert.NotNull(card);
                // A tap during the card's reveal is ignored.
                window.Host.RunFrames(3);
                Click(window, input, tapArea);
                Assert.Same(card, mediator.curItem);
                Assert.True(Pump(window, () => card!.IsActionEnd), "card " + i + " never ended");
                DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-reveal-" + i + ".png"));
            }
            Assert.Equal("0", box.textCardNumber!.Text);
            Click(window, input, tapArea);
            Assert.True(Pump(window, () => box.IsDestroyed && slot.BoxShowState == EBoxShowState.EMPTY), "the reveal did not close");
            Assert.True(Pump(window, () => App.AvatarMgr!.IsShown));
            window.Host.RunFrames(40);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "lobby-avatar.png"));
            Assert.Contains("s_chest_open", App.AudioMgr!.PlayedSounds);
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }

    private static void Click(RaylibWindow window, ScriptedInput input, RectTransform target)
    {
        Vector3 centre = target.Transform.TransformPoint(new Vector3(target.Rect.Center, 0f));
        var at = new Vector2(centre.X, centre.Y);
        input.PressMouse(at);
        window.Host.RunFrames(1);
        input.ReleaseMouse(at);
        window.Host.RunFrames(1);
    }

    private static bool Pump(RaylibWindow window, Func<bool> condition)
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
