namespace Tennis.Tests.ui;

/// <summary>The lobby in a real window against the local server: the quit box on Escape, the network box when the server goes away.</summary>
public sealed class LobbyScreensTests
{
    [DisplayFact]
    public void Escape_in_the_lobby_asks_to_quit_and_a_lost_server_shows_the_network_box()
    {
        // Past the chest guide: the guide's overlay would take the back key.
        using var lobby = new DrawnLobby("lobby");
        // The window's clock is the wall clock and frames run uncapped, so the test waits for the screens'
        // transitions to end rather than counting frames: the back key is ignored while one runs.
        Assert.True(lobby.Until(() => App.UIWindowManager!.IsShown(EWindowID.EWindowMain) && App.SceneMgr!.CurrentWindow == null
            && App.UIWindowManager.GetWindowByID(EWindowID.EWindowMain) is UIMainWindow { IsDisAppearActionEnd: true }), "no lobby");
        lobby.Window.Host.RunFrames(60);
        lobby.Shot("lobby.png");
        // The day's bonus greets a player at the lobby's first appearance; the back key closes it first.
        Assert.True(lobby.Until(() => App.UIWindowManager!.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }), "no daily bonus");
        lobby.PressBack();
        Assert.True(lobby.Until(() => App.UIWindowManager!.GetCurrentPopupWindow() == null), "the daily bonus stayed");

        lobby.PressBack();
        Assert.True(lobby.Until(() => PopupMan.Current is { WinPopupState: EWinPopupState.Opened }), "no quit box opened");
        Assert.Equal(PopupMan.QuitText, PopupMan.Current?.Message);
        lobby.Shot("quit-box.png");
        // Escape again answers CANCEL: the game goes on.
        lobby.PressBack();
        Assert.True(lobby.Until(() => PopupMan.Current == null), "the quit box stayed: " + PopupMan.Current?.WinPopupState);
        Assert.False(lobby.Window.Host.QuitRequested);

        lobby.Server.Dispose();
        Assert.True(lobby.Until(() => PopupMan.Current?.Message == PopupMan.NetworkErrorText), "no network box");
        lobby.Window.Host.RunFrames(30);
        lobby.Shot("network-box.png");
    }
}
