using Engine.UI;

namespace Tennis.Tests.ui;

public sealed class ShopPriceAndScrollTests
{
    [Theory]
    [InlineData(99, "$ 0.99")]
    [InlineData(500, "$ 5")]
    [InlineData(199, "$ 1.99")]
    [InlineData(1000, "$ 10")]
    [InlineData(1950, "$ 19.5")]
    [InlineData(0, "$ 0")]
    public void Gem_prices_show_dollars_without_trailing_zeros(int cents, string shown) => Assert.Equal(shown, UIShopItem.DollarText(cents));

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
        Assert.Equal(1f, shop.scrollRect!.VerticalNormalizedPosition, 3);
        Assert.Equal(1f - 1f / 3f - 0.05f, shop.tabPts[EReward.GOLD], 4);
        Assert.True(shop.btnOnOffLists[EReward.BOX][ETabOnOff.On].ActiveSelf);
        Assert.False(shop.btnOnOffLists[EReward.GOLD][ETabOnOff.On].ActiveSelf);

        Assert.Equal(new[] { "$ 0.99", "$ 4.99", "$ 9.99", "$ 19.99" }, shop.uiShopDiamond!.shopItems.Select(i => i.textPrice!.Text));
        Assert.Equal(new[] { "330", "Pile of gems" }, new[] { shop.uiShopDiamond.shopItems[1].textGetNum!.Text, shop.uiShopDiamond.shopItems[1].textTitle!.Text });
        Assert.Equal(new[] { "20", "90", "160" }, shop.uiShopGold!.shopItems.Select(i => i.textPrice!.Text));
        Assert.Equal("10001", shop.uiShopGold.shopItems[0].ProductId);
        Assert.Equal(new[] { "60", "180", "480" }, shop.uiShopChest!.shopItems.Select(i => i.textPrice!.Text));
        Assert.All(shop.uiShopChest.shopItems, i => Assert.NotEqual("", i.textTitle!.Text));

        // A tab turns the list to its section with animation; the tabs do not follow the move meanwhile.
        shop.OnClickTab(EReward.DIAMOND);
        Assert.True(shop.isChangeTabAction);
        Assert.True(lobby.Until(() => !shop.isChangeTabAction));
        Assert.Equal(0f, shop.scrollRect.VerticalNormalizedPosition, 3);
        Assert.Equal(EReward.DIAMOND, shop.curretnReardType);
        Assert.True(shop.HideBack());
        lobby.WaitClosed(shop);

        shop = lobby.Open<UIShopWindow>(EWindowID.EWindowPopupShop, EReward.GOLD);
        Assert.True(lobby.Until(() => !shop.isChangeTabAction));
        Assert.Equal(EReward.GOLD, shop.curretnReardType);
        Assert.Equal(shop.tabPts[EReward.GOLD], shop.scrollRect!.VerticalNormalizedPosition, 3);
    }
}
