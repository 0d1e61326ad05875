/*
 * Buys one gem row through the store manager in a drawn lobby and checks that the top label, and
 * then the player's own balance, follow the purchase.
 */
using Orvane;

namespace Tennis.Tests.ui;

/// <summary>The stub lobby drawn against the local server while a gem row is bought through the store and the desktop pay plugin.</summary>
public class LobbyPurchaseScreenTests
{
    [DisplayFact]
    public void The_lobby_shows_the_new_gem_balance_after_a_purchase_through_the_store()
    {
        using var lobby = new DrawnLobby("lobby purchase", store: true);
        UIMainWindow? main = null;
        // The store must have finished initializing as well as the lobby being shown, since the
        // purchase goes through it.
        Assert.True(lobby.Until(() => (main = App.UIWindowManager?.GetWindowByID(EWindowID.EWindowMain) as UIMainWindow) != null
            && App.UIWindowManager!.IsShown(EWindowID.EWindowMain) && Singleton<OrvaneGame>.Instance.iap?.initialized == true));
        lobby.Window.Host.RunFrames(30);
        Assert.Equal("50", LobbyEconomyScreenTests.Text(main!, "textDiamond"));

        ShopGemsItemGDSData row = App.GDSMgr!.GetGDSObj<ShopGemsGDSData>()!.GetData("skerry.tennis.gems1")!;
        App.TaskMgr!.Exec(App.StoreMgr!.BuyProduct(row)!);
        // The balance starts at 50 and the row adds 60, hence 110; the label is polled because the
        // purchase runs as a task.
        Assert.True(lobby.Until(() => LobbyEconomyScreenTests.Text(main!, "textDiamond") == "110"), "gems label " + LobbyEconomyScreenTests.Text(main!, "textDiamond"));
        lobby.Window.Host.RunFrames(30);
        Assert.Equal(110, App.PlayerMgr!.PlayerInfo!.Diamond);
        lobby.Shot("lobby-after-purchase.png");
    }
}
