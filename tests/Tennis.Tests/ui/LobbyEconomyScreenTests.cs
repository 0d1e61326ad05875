using Engine.UI;

namespace Tennis.Tests.ui;

/// <summary>The stub lobby drawn in a real window against the local server: stocks, rack and bag kept live.</summary>
public class LobbyEconomyScreenTests
{
    [DisplayFact]
    public void The_lobby_shows_coins_gems_trophies_the_bag_and_the_rack_live_as_a_chest_unlocks_and_opens()
    {
        // Past the chest guide, so the lobby shows no guide over the rack.
        using var lobby = new DrawnLobby("lobby economy", now: new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        UIMainWindow? main = null;
        Assert.True(lobby.Until(() => (main = App.UIWindowManager?.GetWindowByID(EWindowID.EWindowMain) as UIMainWindow) != null
            && App.UIWindowManager!.IsShown(EWindowID.EWindowMain) && App.PlayerMgr!.EquipMan!.RacketItem != null));
        lobby.Window.Host.RunFrames(60);
        UIBoxPanelItem slot = main!.uiBoxpanelMain!.boxItems[0];
        Assert.Equal(("1,000", "50", "0", "Wooden chest"), (Text(main!, "textCoin"), Text(main!, "textDiamond"), Text(main!, "textCup"), Text(main!, "textName")));
        Assert.Equal(EBoxShowState.UNLOCK, slot.BoxShowState);
        Assert.True(slot.transformUnlock!.GameObject.ActiveSelf);
        Assert.Equal(3, App.PlayerMgr!.EquipMan!.GetItemList().Count);
        lobby.Shot("lobby-economy-login.png");

        App.TcpMgr!.UnlockBox(1);
        Assert.True(lobby.Until(() => Text(main!, "textProgressTime") == "00:15:00"));
        lobby.Now = lobby.Now.AddSeconds(330);
        lobby.Window.Host.RunFrames(2);
        Assert.Equal("00:09:30", Text(main!, "textProgressTime"));
        lobby.Shot("lobby-economy-unlocking.png");

        lobby.Now = lobby.Now.AddSeconds(570);
        lobby.Window.Host.RunFrames(2);
        Assert.Equal(EBoxShowState.OPEN, slot.BoxShowState);
        Assert.True(slot.transformOpen!.GameObject.ActiveSelf);
        lobby.Shot("lobby-economy-ready.png");

        App.TcpMgr.OpenBox(1);
        Assert.True(lobby.Until(() => slot.BoxShowState == EBoxShowState.EMPTY));
        lobby.Window.Host.RunFrames(10);
        Assert.Equal(1040, App.PlayerMgr.PlayerInfo!.Gold);
        // The reveal covers the lobby: its coin card counts the total, the top bar follows the stock.
        Assert.True(App.UIWindowManager!.IsShown(EWindowID.EWindowPopupBoxOpen));
        Assert.True(lobby.Until(() => Text(main!, "textCoin") == "1,040"));
        Assert.Equal(3, App.PlayerMgr.EquipMan.GetItemList().Sum(i => i.ItemInfo.Amount));
        lobby.Shot("lobby-economy-opened.png");
    }

    /// <summary>A text of the lobby by its object's name: in the main window, else in the top bar.</summary>
    internal static string Text(UIMainWindow main, string name) =>
        (Utils.GetComponentOfParentFromName<UiText>(main.Transform, name)
            ?? (App.UIWindowManager?.IsShown(EWindowID.EWindowCommonTitle) == true && App.UIWindowManager.GetWindowByID(EWindowID.EWindowCommonTitle) is { } title
                ? Utils.GetComponentOfParentFromName<UiText>(title.Transform, name) : null))?.Text ?? "<none>";
}
