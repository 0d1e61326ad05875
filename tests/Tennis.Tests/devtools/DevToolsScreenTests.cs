using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;
using Tennis.Tests.presentation;
using Tennis.Tests.ui;

namespace Tennis.Tests.devtools;

/// <summary>
/// The developer tools drawn in a real window and driven through the input layer: the console over the lobby, a
/// game-master command that gives coins, a local match started from the console with the frame-rate overlay, and
/// the close-up editor previewing a close-up. Each test opens one window (run one alone for right screenshots).
/// </summary>
public sealed class DevToolsScreenTests
{
    private static Vector2 Centre(Transform root, string name)
    {
        RectTransform rt = Utils.GetComponentOfParentFromName<RectTransform>(root, name)!;
        Vector3 c = rt.Transform.TransformPoint(new Vector3(rt.Rect.Center, 0f));
        return new Vector2(c.X, c.Y);
    }

    private static void Tap(RaylibWindow window, ScriptedInput input, Transform root, string name)
    {
        Vector2 at = Centre(root, name);
        input.PressMouse(at);
        input.ReleaseMouse(at);
        window.Host.RunFrames(3);
    }

    private static void TypeInto(RaylibWindow window, ScriptedInput input, Transform root, string field, string text)
    {
        Tap(window, input, root, field);
        input.Type(text);
        window.Host.RunFrames(2);
        Assert.Equal(text, Utils.GetComponentOfParentFromName<InputField>(root, field)!.Text);
    }

    /// <summary>Runs the body in a window showing the lobby of a development-mode local server, then cleans up.</summary>
    private static void InLobby(string title, Action<RaylibWindow, ScriptedInput, string> body)
    {
        // Past the chest guide, whose overlay would cover the tools.
        using var lobby = new DrawnLobby(title, options: o => o.DevelopmentMode = true);
        Assert.True(lobby.Until(() => App.UIWindowManager!.IsShown(EWindowID.EWindowMain) && App.SceneMgr!.CurrentWindow == null
            && App.UIWindowManager.GetWindowByID(EWindowID.EWindowMain) is UIMainWindow { IsDisAppearActionEnd: true }), "no lobby");
        lobby.Window.Host.RunFrames(30);
        // The lobby's appearance offers the day's bonus first; it is claimed before the tools open.
        lobby.ClaimDailyBonus();
        body(lobby.Window, lobby.Input, DrawnMatchTests.ScreensDir());
    }

    [DisplayFact]
    public void The_console_over_the_lobby_gives_coins_and_starts_a_local_match_with_the_frame_rate_overlay() =>
        InLobby("developer console", (window, input, screens) =>
        {
            var main = (UIMainWindow)App.UIWindowManager!.GetWindowByID(EWindowID.EWindowMain)!;
            int gold = App.PlayerMgr!.PlayerInfo!.Gold;

            // The lobby has no way to its settings yet; closing them by their button opens the console.
            App.UIWindowManager.ShowWindow(EWindowID.EWindowPopupSetting);
            UIPopupWindow? settings = null;
            Assert.True(DrawnLobby.Pump(window, () => (settings = App.UIWindowManager.GetPopupWindowByID(EWindowID.EWindowPopupSetting)) is { WinPopupState: EWinPopupState.Opened }), "no settings");
            window.Host.RunFrames(5);
            Tap(window, input, settings!.Transform, "btnClose");
            UIPopupDebugWindow? console = null;
            Assert.True(DrawnLobby.Pump(window, () => (console = App.UIWindowManager.GetWindowByID(EWindowID.EWindowPopupDebug) as UIPopupDebugWindow)
                is { WinPopupState: EWinPopupState.Opened }), "no console");
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "devtools-console-over-lobby.png"));

            TypeInto(window, input, console!.Transform, "inputMoneyType", "0");
            TypeInto(window, input, console.Transform, "inputMoneyAmount", "2500");
            Tap(window, input, console.Transform, "btnChangeMoney");
            Assert.True(DrawnLobby.Pump(window, () => App.PlayerMgr.PlayerInfo!.Gold == gold + 2500), "coins " + App.PlayerMgr.PlayerInfo!.Gold);
            // The top bar's counter rolls to the new stock.
            string shown = (gold + 2500).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(DrawnLobby.Pump(window, () => LobbyEconomyScreenTests.Text(main, "textCoin") == shown), "coins shown " + LobbyEconomyScreenTests.Text(main, "textCoin"));
            DrawnMatchTests.Shot(window, Path.Combine(screens, "devtools-console-gm-coins.png"));

            // Neither the tournament's court (hard) nor the default (clay): the console's choice must carry.
            Tap(window, input, console.Transform, "court1");
            Assert.True(console.courtToggles[1]!.IsOn);
            // No cup has been picked in the lobby: the console's match still finds a court.
            Assert.Equal(0u, App.GameMgr!.TournamentId);
            Tap(window, input, console.Transform, "local");
            Assert.True(DrawnLobby.Pump(window, () => App.UIWindowManager.GetWindowByID(EWindowID.EWindowGameDebug) is UIGameDebugWindow { IsShown: true }
                && Match.Current is { } m && m.MatchReferee != null), "no local match with the overlay");
            Assert.Equal(E_CourtType.Grass, Match.Instance.CourtType);
            window.Host.RunFrames(240);
            var overlay = (UIGameDebugWindow)App.UIWindowManager.GetWindowByID(EWindowID.EWindowGameDebug)!;
            Assert.Matches(@"^\d+\.\d\d FPS$", overlay.fpsText!.Text);
            Assert.StartsWith("Turn : ", overlay.statusText!.Text);
            Assert.Equal(29, App.GameMgr!.Room!.m_RobotId);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "devtools-local-match-fps.png"));
        });

    [DisplayFact]
    public void The_close_up_editor_previews_the_win_close_up_picked_from_its_list() =>
        InLobby("close-up editor", (window, input, screens) =>
        {
            CloseupEditor.Open();
            CloseupEditUI? panel = null;
            Assert.True(DrawnLobby.Pump(window, () => (panel = window.Host.Scenes.ActiveScene.RootObjects
                .Select(o => o.GetComponentInChildren<CloseupEditUI>()).FirstOrDefault(p => p != null)) is { AnimList: not null }), "no editor");
            window.Host.RunFrames(60);
            Tap(window, input, panel!.Transform, "AnimList");
            Assert.True(panel.AnimList!.IsExpanded);
            // The open list shows one row per close-up below the drop-down.
            Tap(window, input, panel.Transform, "Item 2: Win");
            Assert.Equal("Win", panel.anims[panel.m_SelectedIndex]);
            Tap(window, input, panel.Transform, "PlayButton");
            CloseupEditScene scene = panel.EditScene!;
            Assert.True(scene.m_IsPlaying);
            Vector3 start = scene.CloseupCamera!.Transform.Position;
            Assert.True(DrawnLobby.Pump(window, () => scene.m_Timer > 1.5f));
            Assert.NotEqual(start, scene.CloseupCamera.Transform.Position);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "devtools-closeup-editor-win.png"));
        });
}
