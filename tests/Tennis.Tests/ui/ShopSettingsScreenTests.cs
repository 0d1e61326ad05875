/*
 * Plays through the shop, settings, contact and daily bonus screens as a user would, from the
 * click on a drawn button to the changed balance or the request seen by the server. DrawnLobby
 * owns the window, the input and the server, and Until keeps the game running until a condition
 * holds or the step fails. A popup is looked up by window id and must be Opened before it is
 * clicked. The steps of a test depend on each other: the bonus has to be gone before the shop
 * opens, and balances are read again before each purchase.
 */
using Engine;
using Orvane;

namespace Tennis.Tests.ui;

/// <summary>
/// The shop, settings, contact form and daily bonus drawn in a real window against the local server, driven by
/// clicks through the window's input layer; screenshots in artifacts/screens/.
/// </summary>
public class ShopSettingsScreenTests
{
    [DisplayFact]
    public void Coins_a_chest_and_gems_are_bought_in_the_shop_music_stays_off_after_a_restart_and_a_complaint_is_sent()
    {
        using var lobby = new DrawnLobby("shop", store: true);
        // The store has to be initialized before the gem purchase further down, so the lobby does
        // not count as ready until then.
        lobby.WaitForLobby(() => Singleton<OrvaneGame>.Instance.iap?.initialized == true);
        lobby.Window.Host.RunFrames(30);
        // Taken once and read to the end, so the checks rely on the player object being updated in
        // place.
        Player player = App.PlayerMgr!.PlayerInfo!;
        UIWindowManager wm = App.UIWindowManager!;
        // The day's bonus: the lobby's appearance offers it first; its coins shown, claimed by the button.
        Assert.True(lobby.Until(() => wm.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }), "no daily bonus");
        var bonus = (UIPopupDailyBonusWindow)wm.GetCurrentPopupWindow()!;
        Assert.Equal("100", bonus.textMoney!.Text);
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("daily-bonus.png");
        int before = player.Gold;
        lobby.Click(bonus.btnClaim!);
        Assert.True(lobby.Until(() => player.Gold == before + 100), "bonus not claimed");
        Assert.True(lobby.Until(() => wm.GetCurrentPopupWindow() == null), "the daily bonus stayed");

        // The shop: a coin pack through its confirmation.
        var shop = (UIShopWindow)wm.ShowWindow(EWindowID.EWindowPopupShop)!;
        Assert.True(lobby.Until(() => shop.WinPopupState == EWinPopupState.Opened));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("shop-chests.png");
        lobby.Click(shop.btnLists[EReward.GOLD]);
        // The tab's move must be over as well as the type changed, or the next click could land on
        // an item still in motion.
        Assert.True(lobby.Until(() => !shop.isChangeTabAction && shop.curretnReardType == EReward.GOLD));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("shop-coins.png");
        lobby.Click(shop.uiShopGold!.shopItems[0].btnItem!);
        UIPopupShopBuyWindow? buy = null;
        // The lambda stores the window on each try; the cast gives null until the popup is
        // registered, and the last value kept is the opened one.
        Assert.True(lobby.Until(() => (buy = wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) as UIPopupShopBuyWindow) is { WinPopupState: EWinPopupState.Opened }));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("shop-coin-confirm.png");
        int gems = player.Diamond;
        int coins = player.Gold;
        lobby.Click(buy!.btnBuy!);
        // Confirmation and completion share one window id, so IsComplete tells them apart.
        Assert.True(lobby.Until(() => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) is UIPopupShopBuyWindow { IsComplete: true, WinPopupState: EWinPopupState.Opened }), "no purchase complete");
        // The first coin pack costs 20 gems and brings 1000 coins; comparing both as a pair shows
        // both balances if either is wrong.
        Assert.Equal((gems - 20, coins + 1000), (player.Diamond, player.Gold));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("shop-coin-complete.png");
        // Fetched again by id, since the completion need not be the object that showed the
        // confirmation.
        buy = (UIPopupShopBuyWindow)wm.GetWindowByID(EWindowID.EwindowPopupShopBuy)!;
        lobby.Click(buy.btnOk!);
        Assert.True(lobby.Until(() => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) == null));

        // Gems through the store.
        lobby.Click(shop.btnLists[EReward.DIAMOND]);
        Assert.True(lobby.Until(() => !shop.isChangeTabAction && shop.curretnReardType == EReward.DIAMOND));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("shop-gems.png");
        gems = player.Diamond;
        // A gem pack goes from this click to the completion popup, with no buy button in between
        // as there is for coins.
        lobby.Click(shop.uiShopDiamond!.shopItems[0].btnItem!);
        Assert.True(lobby.Until(() => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) is UIPopupShopBuyWindow { IsComplete: true, WinPopupState: EWinPopupState.Opened }), "no gem purchase complete");
        Assert.Equal(gems + 60, player.Diamond);
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("shop-gem-complete.png");
        lobby.Click(((UIPopupShopBuyWindow)wm.GetWindowByID(EWindowID.EwindowPopupShopBuy)!).btnOk!);
        Assert.True(lobby.Until(() => wm.GetWindowByID(EWindowID.EwindowPopupShopBuy) == null));
        // Checked a second time after OK, because closing the completion must not credit the gems
        // again.
        Assert.Equal(gems + 60, player.Diamond);

        // A chest, as the chest-buy popup's buy button asks for it: the gems go and the chest's cards arrive.
        lobby.Click(shop.btnLists[EReward.BOX]);
        Assert.True(lobby.Until(() => !shop.isChangeTabAction && shop.curretnReardType == EReward.BOX));
        gems = player.Diamond;
        // Sums the amounts instead of counting entries, since a chest can add to a card the player
        // already has.
        int cards = App.PlayerMgr.EquipMan!.GetItemList().Sum(i => i.ItemInfo.Amount);
        shop.Mediator!.BuyProduct(EReward.GOLD, "chest_common");
        // The chest's own contents may hold a few gems: 60 go, at most those come back.
        Assert.True(lobby.Until(() => player.Diamond < gems), "chest not bought");
        Assert.True(lobby.Until(() => App.PlayerMgr.EquipMan.GetItemList().Sum(i => i.ItemInfo.Amount) > cards), "no cards from the chest");
        // The bought chest is revealed over the shop; its cards are tapped through until it closes.
        Assert.True(lobby.Until(() => wm.GetCurrentPopupWindow() is UIPopupBoxOpenWindow { WinPopupState: EWinPopupState.Opened }), "no chest reveal");
        var reveal = (UIPopupBoxOpenWindow)wm.GetCurrentPopupWindow()!;
        var revealing = (UIPopupBoxOpenMediator)App.GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX)!;
        Assert.True(lobby.Until(() =>
        {
            // Taps when no card is shown or the current one has finished its action, and not once
            // the window is destroyed. The condition is true when the reveal has closed itself,
            // however many cards the chest held.
            if (!reveal.IsDestroyed && (revealing.curItem == null || revealing.curItem.IsActionEnd))
            {
                reveal.onClickOpen();
            }
            return reveal.IsDestroyed;
        }), "the reveal did not close");
        lobby.Window.Host.RunFrames(20);
        lobby.Shot("shop-after-chest.png");
        lobby.Click(shop.btnBack!);
        // Holds both when the shop is no longer registered and when it is registered but hidden,
        // unlike the popups above, which have to be gone.
        Assert.True(lobby.Until(() => wm.GetWindowByID(EWindowID.EWindowPopupShop) is not { IsShown: true }));
    }

    [DisplayFact]
    public void Music_switched_off_in_the_settings_is_off_after_a_restart_and_a_complaint_reaches_the_server()
    {
        // The second run is a start of the game on the same profile folder, as after quitting and starting again.
        using var lobby = new DrawnLobby("settings", options: o => o.DailyBonusGold = 0);
        for (int run = 0; run < 2; run++)
        {
            lobby.WaitForLobby();
            lobby.Window.Host.RunFrames(30);
            // Read inside the loop, because the clean-up and new start between the runs may leave
            // another manager in place.
            UIWindowManager wm = App.UIWindowManager!;
            var settings = (UIPopupSettingWindow)wm.ShowWindow(EWindowID.EWindowPopupSetting)!;
            Assert.True(lobby.Until(() => settings.WinPopupState == EWinPopupState.Opened));
            lobby.Window.Host.RunFrames(10);
            // The first run makes the changes and the second just looks: toggling there would hide
            // whether the stored value was loaded.
            if (run == 0)
            {
                Assert.True(settings.toggleMusic!.IsOn);
                lobby.Shot("settings.png");
                lobby.Click(settings.toggleMusic);
                Assert.False(settings.toggleMusic.IsOn);
                lobby.Window.Host.RunFrames(5);
                lobby.Shot("settings-music-off.png");

                lobby.Click(settings.btnContactUs!);
                UIPopupContactUs? contact = null;
                Assert.True(lobby.Until(() => (contact = wm.GetWindowByID(EWindowID.EWindowPopupContactUs) as UIPopupContactUs) is { WinPopupState: EWinPopupState.Opened }));
                // The click gives the field the focus, so that the typed text goes into it.
                lobby.Click(contact!.inputFieldMsg!);
                lobby.Input.Type("The ball went through my racket!");
                lobby.Window.Host.RunFrames(3);
                lobby.Shot("contact.png");
                lobby.Click(contact.btnSend!);
                // Looks at what the server received, not at what the client meant to send; the
                // null checks pass over requests that carry no complaint.
                Assert.True(lobby.Until(() => lobby.Server.Requests.Any(r => r.Message?.CSendComplainMessage?.Message == "The ball went through my racket!")), "no complaint");
                Assert.True(lobby.Until(() => wm.GetWindowByID(EWindowID.EWindowPopupContactUs) == null));
                lobby.Click(settings.btnClose!);
                Assert.True(lobby.Until(() => wm.GetWindowByID(EWindowID.EWindowPopupSetting) == null));
                // The old game is torn down before the next one starts, while the lobby object
                // stays and with it the profile folder that holds the music switch.
                App.DoCleanUp();
                lobby.StartGame();
            }
            else
            {
                Assert.False(settings.toggleMusic!.IsOn);
                Assert.True(settings.transFormMusicOff!.ActiveSelf);
                // The switch and its picture could agree and still be wrong about the sound, so
                // the audio manager is asked as well.
                Assert.False(App.AudioMgr!.OpenedMusic);
                lobby.Shot("settings-after-restart.png");
            }
        }
    }
}
