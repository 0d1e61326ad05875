/*
 * Checks the shop in two layers. The first class calls the price, scroll and tab-position
 * calculations directly, with no game running. The second opens the whole window in a
 * HeadlessLobby made fresh for each test, drives it through its mediator, its click handlers or a
 * notification, and reads back labels, balances and sent messages. Animations and server answers
 * take frames, so those tests step the game with Until, WaitClosed or RunFrames before they check
 * the outcome.
 */
using Engine;
using Engine.UI;

namespace Tennis.Tests.ui;

public sealed class ShopPriceAndScrollTests
{
    /// <summary>
    /// Cents become dollars with trailing zeros dropped: 1950 is 19.50 and shows as "$ 19.5", 500
    /// shows as "$ 5". Zero still gets a digit.
    /// </summary>
    [Theory]
    [InlineData(99, "$ 0.99")]
    [InlineData(500, "$ 5")]
    [InlineData(199, "$ 1.99")]
    [InlineData(1000, "$ 10")]
    [InlineData(1950, "$ 19.5")]
    [InlineData(0, "$ 0")]
    public void Gem_prices_show_dollars_without_trailing_zeros(int cents, string shown) => Assert.Equal(shown, UIShopItem.DollarText(cents));

    /// <summary>
    /// The close pairs bracket the two borders: 0.818 against 0.816 for chests and coins, 0.218
    /// against 0.216 for coins and gems. That fits borders 0.2 above and 0.4 below the coin section
    /// (0.817 and 0.217). Exactly 0 still belongs to the gems, while an overscroll to -0.05 gives
    /// no tab.
    /// </summary>
    [Theory]
    [InlineData(0.9f, EReward.BOX)]
    [InlineData(0.5f, EReward.GOLD)]
    [InlineData(0.1f, EReward.DIAMOND)]
    [InlineData(0f, EReward.DIAMOND)]
    [InlineData(0.818f, EReward.BOX)]
    [InlineData(0.816f, EReward.GOLD)]
    [InlineData(0.218f, EReward.GOLD)]
    [InlineData(0.216f, EReward.DIAMOND)]
    [InlineData(-0.05f, null)]
    public void The_highlighted_tab_follows_the_scroll_position_around_the_coin_section_at_0_617(float position, EReward? tab) =>
        Assert.Equal(tab, UIShopWindow.TabForScroll(position, 0.617f));

    /// <summary>
    /// The first section sits at 1 and the last at 0. The coin section in second place of three
    /// gets 1 - 1/3 - 0.05, about 0.617, which is the value the scroll test above passes in.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false, 1f)]
    [InlineData(1, 3, true, 1f - 1f / 3f - 0.05f)]
    [InlineData(2, 3, false, 0f)]
    public void Section_positions_come_from_their_place_in_the_list(int index, int count, bool coin, float position) =>
        Assert.Equal(position, UIShopWindow.TabPosition(index, count, coin), 5);
}

public sealed class ShopWindowTests
{
    [Fact]
    public void The_shop_opens_on_its_chests_with_every_offer_filled_and_jumps_to_a_section_asked_for()
    {
        using var lobby = new HeadlessLobby();
        UIShopWindow shop = lobby.Open<UIShopWindow>(EWindowID.EWindowPopupShop);
        Assert.Equal(EReward.BOX, shop.curretnReardType);
        // 1 is the position of the first section, so the chests are in view without any scrolling.
        Assert.Equal(1f, shop.scrollRect!.VerticalNormalizedPosition, 3);
        Assert.Equal(1f - 1f / 3f - 0.05f, shop.tabPts[EReward.GOLD], 4);
        Assert.True(shop.btnOnOffLists[EReward.BOX][ETabOnOff.On].ActiveSelf);
        Assert.False(shop.btnOnOffLists[EReward.GOLD][ETabOnOff.On].ActiveSelf);

        // The order counts as well as the texts, because the two sequences are compared item by
        // item.
        Assert.Equal(new[] { "$ 0.99", "$ 4.99", "$ 9.99", "$ 19.99" }, shop.uiShopDiamond!.shopItems.Select(i => i.textPrice!.Text));
        Assert.Equal(new[] { "330", "Pile of gems" }, new[] { shop.uiShopDiamond.shopItems[1].textGetNum!.Text, shop.uiShopDiamond.shopItems[1].textTitle!.Text });
        Assert.Equal(new[] { "20", "90", "160" }, shop.uiShopGold!.shopItems.Select(i => i.textPrice!.Text));
        Assert.Equal("10001", shop.uiShopGold.shopItems[0].ProductId);
        Assert.Equal(new[] { "60", "180", "480" }, shop.uiShopChest!.shopItems.Select(i => i.textPrice!.Text));
        Assert.All(shop.uiShopChest.shopItems, i => Assert.NotEqual("", i.textTitle!.Text));

        // A tab turns the list to its section with animation; the tabs do not follow the move meanwhile.
        shop.OnClickTab(EReward.DIAMOND);
        // The flag is up as soon as the click returns and drops when the move ends. The position
        // is read only after that, since a read in between would catch the list partway.
        Assert.True(shop.isChangeTabAction);
        Assert.True(lobby.Until(() => !shop.isChangeTabAction));
        Assert.Equal(0f, shop.scrollRect.VerticalNormalizedPosition, 3);
        Assert.Equal(EReward.DIAMOND, shop.curretnReardType);
        // The back key must be accepted and the window fully closed before the shop is opened
        // again with a section to jump to.
        Assert.True(shop.HideBack());
        lobby.WaitClosed(shop);

        shop = lobby.Open<UIShopWindow>(EWindowID.EWindowPopupShop, EReward.GOLD);
        // Opening on a section may also run the tab move, so the position is compared only once
        // the flag is down.
        Assert.True(lobby.Until(() => !shop.isChangeTabAction));
        Assert.Equal(EReward.GOLD, shop.curretnReardType);
        Assert.Equal(shop.tabPts[EReward.GOLD], shop.scrollRect!.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_store_grant_shows_the_purchase_complete_popup_and_adds_nothing_more()
    {
        using var lobby = new HeadlessLobby();
        UIShopWindow shop = lobby.Open<UIShopWindow>(EWindowID.EWindowPopupShop);
        // The store has added the gems already when it sends the grant (cost 0).
        int gems = lobby.Player.Diamond;
        var grant = new SBuyProduct { ProductId = "skerry.tennis.gems2", Cost = 0 };
        // The amount of 500 differs from the 330 that the popup shows below. 330 is the number on
        // the second gem offer, so the text follows the product and not the reward in the message.
        grant.Rewards.Add(new Reward { Type = (uint)EReward.DIAMOND, Amount = 500 });
        // The popup is read right after this call with no frame in between, so the notification
        // has to open it synchronously.
        App.GateManager.SendNotification(MsgId.MSG_SHOP_PRODUCT_BUY, grant);
        var popup = (UIPopupShopBuyWindow)lobby.Windows.GetWindowByID(EWindowID.EwindowPopupShopBuy)!;
        Assert.True(popup.IsComplete);
        Assert.Equal(UIPopupShopBuyWindow.CompleteText, popup.Message);
        // Only the gem label may be visible; the coin label belongs to the other kind of purchase
        // and stays hidden.
        Assert.Equal(("330", true, false), (popup.textGetDiamond!.Text, popup.textGetDiamond.GameObject.ActiveSelf, popup.textGetGold!.GameObject.ActiveSelf));
        Assert.Equal(gems, lobby.Player.Diamond);
        Assert.NotNull(shop.Mediator);
    }

    [Fact]
    public void A_chest_offer_opens_the_chest_popup_with_its_chest_and_price_and_buying_sends_that_product()
    {
        using var lobby = new HeadlessLobby();
        UIShopWindow shop = lobby.Open<UIShopWindow>(EWindowID.EWindowPopupShop);
        UIShopItem offer = shop.uiShopChest!.shopItems[0];
        // 500 gems cover the price of 60, so the purchase is not turned away for lack of gems.
        lobby.Player.Diamond = 500;
        shop.Mediator!.OnClickShopChestItem(offer.ProductId, offer.BoxConfigId);
        var popup = (UIPopupBoxCheckBuyWindow)lobby.Windows.GetWindowByID(EWindowID.EWindowPopupBoxBuy)!;
        // Buy is pressed only after the opening has finished and the popup has reached its Opened
        // state.
        Assert.True(lobby.Until(() => popup.WinPopupState == EWinPopupState.Opened));
        Assert.Equal((offer.ProductId, "60"), (popup.ProductId, popup.textMoney!.Text));
        popup.OnClickBuy();
        lobby.WaitClosed(popup);
        Assert.True(lobby.Until(() => lobby.Sent(MessageType.CBuyProduct).Count == 1));
        // Ten more frames give a second request time to appear. The wait above stops at the first
        // one, so without them a late duplicate would go unnoticed.
        lobby.Game.Host.RunFrames(10);
        Assert.Single(lobby.Sent(MessageType.CBuyProduct));
    }

    [Fact]
    public void A_coin_pack_the_player_cannot_pay_shows_its_gem_price_red_and_buying_turns_to_the_gems_without_a_request()
    {
        using var lobby = new HeadlessLobby();
        UIShopWindow shop = lobby.Open<UIShopWindow>(EWindowID.EWindowPopupShop);
        // 10 gems against a price of 90 puts the popup in its short-of-gems form.
        lobby.Player.Diamond = 10;
        shop.Mediator!.OnClickShopGoldItem("10002");
        var popup = lobby.Open<UIPopupShopBuyWindow>(EWindowID.EwindowPopupShopBuy);
        Assert.False(popup.IsComplete);
        Assert.Equal(("90", "Bag of coins", "5500"), (popup.textDiamondMoney!.Text, popup.Message, popup.textGetGold!.Text));
        Assert.Equal(UIPopupShopBuyWindow.ShortColor, popup.textDiamondMoney.Color);
        popup.OnClickBuy();
        lobby.WaitClosed(popup);
        // Both conditions are needed: the tab has to be the gems, and the move to it has to be
        // over.
        Assert.True(lobby.Until(() => !shop.isChangeTabAction && shop.curretnReardType == EReward.DIAMOND));
        // An empty list proves little right after the click, so a wrongly sent request gets ten
        // frames to show up.
        lobby.Game.Host.RunFrames(10);
        Assert.Empty(lobby.Sent(MessageType.CBuyProduct));
        Assert.Equal(10, lobby.Player.Diamond);

        // With the gems the same button sends the purchase; the coins come with the answer (the server holds 50 gems).
        lobby.Player.Diamond = 50;
        // Taken before the purchase, so the check measures the gain of 1000 and does not depend on
        // the starting balance.
        int coins = lobby.Player.Gold;
        shop.Mediator.OnClickShopGoldItem("10001");
        popup = lobby.Open<UIPopupShopBuyWindow>(EWindowID.EwindowPopupShopBuy);
        Assert.NotEqual(UIPopupShopBuyWindow.ShortColor, popup.textDiamondMoney!.Color);
        popup.OnClickBuy();
        Assert.True(lobby.Until(() => lobby.Player.Gold == coins + 1000));
        // Counts the requests of the whole test, so it also confirms that the earlier attempt
        // without enough gems sent none.
        Assert.Single(lobby.Sent(MessageType.CBuyProduct));
        // 50 gems less the price of 20 for this pack.
        Assert.Equal(30, lobby.Player.Diamond);
    }

    /// <summary>
    /// The second value is how many replay lines the log must gain: one for each way of closing
    /// without buying, none when the popup closes because of a purchase.
    /// </summary>
    [Theory]
    [InlineData("ok", 1)]
    [InlineData("close", 1)]
    [InlineData("back key", 1)]
    [InlineData("buy", 0)]
    public void Closing_the_buy_popup_starts_a_purchase_replay_unless_it_buys(string how, int replays)
    {
        using var lobby = new HeadlessLobby();
        UIShopWindow shop = lobby.Open<UIShopWindow>(EWindowID.EWindowPopupShop);
        // Lets the opening of the shop settle, so that lines it logs come before the counter is
        // attached.
        lobby.Game.Host.RunFrames(10);
        shop.Mediator!.OnClickShopGoldItem("10001");
        var popup = lobby.Open<UIPopupShopBuyWindow>(EWindowID.EwindowPopupShopBuy);
        // Counted as they are written: the recent-lines ring can drop old lines while the popup closes.
        int seen = 0;
        LogCallback count = (text, _, _) => seen += text.Contains("----- GetUnfinishedSession -----", StringComparison.Ordinal) ? 1 : 0;
        Log.MessageReceived += count;
        switch (how)
        {
            case "ok":
                // Goes through the completed state first, so closing after a finished purchase is
                // covered as well as plain closing.
                popup.UpdateBuyComplete(EReward.GOLD, null);
                popup.OnClickClose();
                break;
            case "close":
                popup.OnClickClose();
                break;
            case "back key":
                lobby.PressBack();
                break;
            default:
                popup.OnClickBuy();
                break;
        }
        lobby.WaitClosed(popup);
        // A replay that starts a few frames after the popup has closed must still be counted, so
        // the handler stays attached until here.
        lobby.Game.Host.RunFrames(10);
        // The event is static and outlives the lobby, so a handler left on it would go on counting
        // during later tests.
        Log.MessageReceived -= count;
        Assert.Equal(replays, seen);
    }
}
