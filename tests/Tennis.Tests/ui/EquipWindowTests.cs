/*
 * Checks the equipment screen and its detail and upgrade popups without a window, by calling their
 * click handlers directly. Each test logs in with its own lobby, shaping the player's record
 * beforehand where it needs other items or cards, and most then open the screen filled from the
 * bag. Results are read from three sides: the labels and buttons of the windows, the client's bag
 * and coins, and the requests the server received. Avatar changes are observed through an event
 * listener, and screen placement through the camera's projection.
 */
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;
using EventKit;
using GameServer;

namespace Tennis.Tests.ui;

public sealed class EquipWindowTests
{
    /// <summary>
    /// Keeps the ids of the items sent with the avatar event, in order and with repeats, so a test
    /// can compare the whole sequence of previews and restorations.
    /// </summary>
    private sealed class AvatarWatch : IEventListener
    {
        public readonly List<uint> Worn = new();

        public void OnEvent(EventId eventId, object? param)
        {
            // An event that carries no item leaves the list as it is.
            if (param is EquipItem item)
            {
                Worn.Add(item.ItemInfo.ItemId);
            }
        }
    }

    /// <summary>
    /// Definition shared by the hand-made items. Only power and spin are set, which is why the
    /// detail popup is expected to show just those two rows; the item's own id is given separately.
    /// </summary>
    private static readonly EquipmentGDSItem Racket = new() { equipment_id = 1001, equipment_type = 1, rarity = 1, power = 7, spin = 4 };

    /// <summary>
    /// Opens the screen, waits for its transition, then hands it the totals and the item list from
    /// the bag. The lobby must be logged in, since both come from the player manager.
    /// </summary>
    private static UIEquipWindow OpenFilled(HeadlessLobby lobby)
    {
        var equip = lobby.Open<UIEquipWindow>(EWindowID.EWindowGameEquip);
        EquipManager bag = App.PlayerMgr!.EquipMan!;
        equip.UpdateNormalPlayerProperty(bag.PlayerItemProp!);
        equip.InitEquipUIData(bag.GetItemList());
        return equip;
    }

    /// <summary>
    /// Adds level 1 items marked as new. It has to run on the record before login, as the lobby's
    /// player callback does. Ids are not checked against the bag, so repeating one adds a second
    /// record.
    /// </summary>
    private static void AddItems(PlayerRecord p, params (uint Id, int Cards)[] items)
    {
        foreach ((uint id, int cards) in items)
        {
            p.items.Add(new ItemRecord { itemId = id, level = 1, amount = cards, isNew = true });
        }
    }

    [Fact]
    public void Sixteen_rackets_fill_the_fifteen_cards_in_bag_order_and_the_sixteenth_has_none()
    {
        using var lobby = new HeadlessLobby();
        var equip = lobby.Open<UIEquipWindow>(EWindowID.EWindowGameEquip);
        // Ids 5001 to 5016 share one racket definition: one item more than there are cards, so
        // 5016 is the one left out.
        var rackets = Enumerable.Range(0, 16).Select(i => new EquipItem((uint)(5001 + i), Racket)).ToList();
        equip.InitEquipUIData(rackets);
        Assert.Equal(Enumerable.Range(0, 15).Select(i => (uint)(5001 + i)), equip.GetEquipItems(EEquipType.RACKET)!.Select(c => c.ItemID));
        Assert.Null(equip.GetEquipItem(5016));
        // A type without items gives null rather than an empty list, although its fifteen card
        // objects exist, as the clothes show.
        Assert.Null(equip.GetEquipItems(EEquipType.SHOES));
        Assert.Equal(15, equip.equipItems[EEquipType.CLOTHES].Count);
    }

    [Fact]
    public void A_new_racket_is_previewed_on_the_avatar_with_its_attribute_changes_and_worn_after_the_wear_button()
    {
        using var lobby = new HeadlessLobby(player: p => AddItems(p, (1003, 0), (1004, 0), (1005, 0)));
        var watch = new AvatarWatch();
        // Registered before the screen is filled, so the exact list checked after the click also
        // shows that filling it sends no item to the avatar.
        App.EventMgr!.Register(EventId.AvatarChanagePlayerItem, watch);
        UIEquipWindow equip = OpenFilled(lobby);
        Assert.Equal(new uint[] { 1001, 1003, 1004, 1005 }, equip.GetEquipItems(EEquipType.RACKET)!.Select(c => c.ItemID));
        Assert.True(equip.newTags[EEquipType.RACKET].ActiveSelf);
        // The tag counts the three added rackets; the starting racket 1001 is not among the new
        // ones.
        Assert.Equal("3", UiParts.Get<Engine.UI.UiText>(equip.newTags[EEquipType.RACKET].Transform, "Text")!.Text);

        UIEquipItem card = equip.GetEquipItem(1005)!;
        card.OnClickEquipItem();
        Assert.Equal(1005u, equip.EquipItemBtnShowTypeId);
        Assert.Equal(new uint[] { 1005 }, watch.Worn);
        Assert.True(card.btnUse!.GameObject.ActiveSelf);
        // The purple racket gives more power than the worn white one: "+" in green on the power row.
        UIEquipItemProperty power = equip.uiEquipPlayerProp!.propItems[(int)EItemProperty.Power];
        Assert.StartsWith("+", power.textChange!.Text);
        Assert.Equal(UIEquipItemProperty.RiseColor, power.textChange.Color);
        // Selecting the card takes away its new mark, so 3 becomes 2. The count is polled because
        // it need not change within the click itself.
        Assert.True(lobby.Until(() => App.PlayerMgr!.EquipMan!.GetNewItemTag(EEquipType.RACKET) == 2));
        Assert.Equal("2", UiParts.Get<Engine.UI.UiText>(equip.newTags[EEquipType.RACKET].Transform, "Text")!.Text);

        // A touch elsewhere restores the totals and the worn racket.
        equip.OnPointerDown();
        Assert.Equal(0u, equip.EquipItemBtnShowTypeId);
        Assert.False(power.textChange.GameObject.ActiveSelf);
        // Cancelling the preview sends the worn racket 1001 to the avatar again, after the
        // previewed 1005.
        Assert.Equal(new uint[] { 1005, 1001 }, watch.Worn);

        // The touch cleared the selection, so the card is selected again before its wear button is
        // used.
        equip.GetEquipItem(1005)!.OnClickEquipItem();
        equip.GetEquipItem(1005)!.OnClickEquipUse();
        Assert.True(lobby.Until(() => App.PlayerMgr!.EquipMan!.RacketItem?.ItemInfo.ItemId == 1005));
        // Only the last entry is checked, because selecting the card for the second time may add
        // entries of its own.
        Assert.Equal(1005u, watch.Worn[^1]);
        Assert.True(equip.GetEquipItem(1005)!.transFormEquiped!.GameObject.ActiveSelf);
        Assert.False(equip.GetEquipItem(1001)!.transFormEquiped!.GameObject.ActiveSelf);
        App.EventMgr.Remove(EventId.AvatarChanagePlayerItem, watch);
    }

    [Fact]
    public void While_the_screen_is_up_the_avatar_stands_on_its_stage_over_it_and_a_detail_popup_covers_both()
    {
        using var lobby = new HeadlessLobby();
        AvatarManager avatar = App.AvatarMgr!;
        Camera cam = avatar.transFormCharacter!.Find("AvatarCamera")!.GameObject.GetComponent<Camera>()!;
        // Kept to prove at the end that closing the screen puts the camera back where the lobby
        // had it.
        Vector3 lobbyPlace = cam.Transform.LocalPosition;
        Canvas popups = lobby.Windows.GetWindowCanvas(EWindowType.WT_POPUP)!.GameObject.GetComponent<Canvas>()!;
        Assert.False(RaylibWindow.DrawsUnderOverlay(popups));

        UIEquipWindow equip = OpenFilled(lobby);
        var stage = equip.Transform.Find("Player/AvatarStage")!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(RaylibWindow.DrawsUnderOverlay(popups), "the avatar is drawn under the equipment screen");
        // The stage keeps the avatar whatever the window's shape (the layout scales with the height).
        var corners = new Vector3[4];
        // Covers 16:9 at two sizes, a wider window (1600 by 720) and a narrower 4:3 one (960 by
        // 720).
        foreach ((int width, int height) in new[] { (1280, 720), (1600, 720), (960, 720), (1920, 1080) })
        {
            Screen.Width = width;
            Screen.Height = height;
            lobby.Game.Host.RunFrames(2);
            stage.GetWorldCorners(corners);
            // The character's position is the point at its feet; the head is one figure height
            // above. Both are projected to pixels to compare with the stage's corners.
            Vector3 feet = cam.WorldToScreenPoint(avatar.transFormCharacter.Position);
            Vector3 head = cam.WorldToScreenPoint(avatar.transFormCharacter.Position + Vector3.UnitY * AvatarManager.FigureHeight);
            float stageHeight = corners[1].Y - corners[0].Y;
            // The feet must be on the middle of the stage's bottom edge within one pixel. The head
            // gets 5% of the stage height around the top edge: 20 pixels either way on a stage 400
            // high.
            Assert.InRange(feet.X, (corners[0].X + corners[2].X) / 2f - 1f, (corners[0].X + corners[2].X) / 2f + 1f);
            Assert.InRange(feet.Y, corners[0].Y - 1f, corners[0].Y + 1f);
            Assert.InRange(head.Y, corners[1].Y - stageHeight * 0.05f, corners[1].Y + stageHeight * 0.05f);
            Assert.InRange(head.X, corners[0].X, corners[2].X);
        }
        // The size is static state, so the default is restored before the popup steps.
        Screen.Width = 1280;
        Screen.Height = 720;

        equip.Mediator!.OnClickInfoEquipItem(1001);
        var info = (UIPopupEquipInfoWindow)lobby.Windows.GetWindowByID(EWindowID.EWindowPopupEquipInfo)!;
        Assert.True(lobby.Until(() => info.WinPopupState == EWinPopupState.Opened));
        Assert.False(RaylibWindow.DrawsUnderOverlay(popups), "a detail popup covers the avatar");
        info.HideBack();
        lobby.WaitClosed(info);
        Assert.True(lobby.Until(() => RaylibWindow.DrawsUnderOverlay(popups)));

        equip.HideBack();
        lobby.WaitClosed(equip);
        // The window reports closed first; one more frame runs before the drawing order and the
        // camera are checked.
        lobby.Game.Host.RunFrames(1);
        Assert.False(RaylibWindow.DrawsUnderOverlay(popups));
        Assert.Equal(lobbyPlace, cam.Transform.LocalPosition);
    }

    [Fact]
    public void Selecting_the_worn_item_shows_its_buttons_without_wear_and_changes_neither_totals_nor_avatar()
    {
        using var lobby = new HeadlessLobby();
        var watch = new AvatarWatch();
        App.EventMgr!.Register(EventId.AvatarChanagePlayerItem, watch);
        UIEquipWindow equip = OpenFilled(lobby);
        UIEquipItem card = equip.GetEquipItem(1001)!;
        card.OnClickEquipItem();
        Assert.False(card.btnUse!.GameObject.ActiveSelf);
        Assert.Empty(watch.Worn);
        // The selected item is the worn one, so no total would change and no row may show a
        // difference.
        Assert.All(equip.uiEquipPlayerProp!.propItems, r => Assert.False(r.textChange!.GameObject.ActiveSelf));
        App.EventMgr.Remove(EventId.AvatarChanagePlayerItem, watch);
    }

    [Fact]
    public void An_item_with_3_of_10_cards_asks_for_7_more_and_one_at_its_maximum_level_says_so()
    {
        using var lobby = new HeadlessLobby();
        // Level 1 costs 10 cards, so 3 in hand leave 7 to collect. Level 5 equals the white
        // maximum.
        var levels = new EquipLevelUpGDSData([new EquipLevelUpItemGDSData { level = 1, card_cost = 10, coins_cost_white = 20 }, new EquipLevelUpItemGDSData { level = 5, card_cost = 40 }]);
        var property = new EquipPropertyGDSData { white_max_level = 5, equip_strength_max = 60, equip_spin_max = 60 };
        var info = lobby.Open<UIPopupEquipInfoWindow>(EWindowID.EWindowPopupEquipInfo);
        info.UpdateUIData(new EquipItem(new Item { ItemId = 1001, Level = 1, Amount = 3 }, Racket, levels, property));
        Assert.Equal("Collect 7 more to upgrade", info.uiEquipItem!.textMsg!.Text);
        Assert.False(info.uiEquipItem.btnUpgrade!.GameObject.ActiveSelf);
        // Power and spin only: the racket has no accuracy, serve, stamina or speed.
        Assert.Equal(new[] { "Power", "Spin" }, info.uiEquipItem.Rows().Select(r => r.textTitle!.Text));
        // The first popup must finish closing before the same window is opened again with the
        // other item.
        Assert.True(info.HideBack());
        lobby.WaitClosed(info);

        info = lobby.Open<UIPopupEquipInfoWindow>(EWindowID.EWindowPopupEquipInfo);
        // 99 cards exceed the 40 listed for level 5, so it is the maximum level, not a shortage,
        // that hides the button.
        info.UpdateUIData(new EquipItem(new Item { ItemId = 1001, Level = 5, Amount = 99 }, Racket, levels, property));
        Assert.Equal(UIEquipInfo.MaxLevelText, info.uiEquipItem!.textMsg!.Text);
        Assert.False(info.uiEquipItem.btnUpgrade!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_the_player_cannot_pay_is_red_and_opens_the_shop_on_its_coins_without_a_request()
    {
        // Two cards are enough for the upgrade, which leaves the coins as the only shortage.
        using var lobby = new HeadlessLobby(player: p => p.items.Find(i => i.itemId == 1001)!.amount = 2);
        UIEquipWindow equip = OpenFilled(lobby);
        // Changes the client's balance only: 10 coins against a price of 20.
        lobby.Player.Gold = 10;
        equip.Mediator!.OnClickInfoEquipItem(1001);
        var info = (UIPopupEquipInfoWindow)lobby.Windows.GetWindowByID(EWindowID.EWindowPopupEquipInfo)!;
        Assert.True(lobby.Until(() => info.WinPopupState == EWinPopupState.Opened));
        Assert.Equal("Upgrade 20", info.uiEquipItem!.textUpgrade!.Text);
        Assert.Equal(UIEquipInfo.ShortColor, info.uiEquipItem.textUpgrade.Color);
        info.OnClickUpgrade();
        lobby.WaitClosed(info);
        // Waits until the shop has also finished switching tabs, so the coins tab is the one it
        // settles on.
        Assert.True(lobby.Until(() => lobby.Windows.GetWindowByID(EWindowID.EWindowPopupShop) is UIShopWindow { curretnReardType: EReward.GOLD, isChangeTabAction: false }));
        // Read from the server's own request log after the shop has opened, so a level-up sent by
        // the click would have had frames to arrive.
        Assert.Empty(lobby.Sent(MessageType.CLevelUpItem));
    }

    [Fact]
    public void An_upgrade_the_player_can_pay_levels_the_item_and_shows_the_upgrade_popup()
    {
        using var lobby = new HeadlessLobby(player: p => p.items.Find(i => i.itemId == 1001)!.amount = 2);
        UIEquipWindow equip = OpenFilled(lobby);
        // Noted before the upgrade, so the check below measures the price of 20 whatever the
        // starting balance.
        int coins = lobby.Player.Gold;
        equip.Mediator!.OnClickInfoEquipItem(1001);
        var info = (UIPopupEquipInfoWindow)lobby.Windows.GetWindowByID(EWindowID.EWindowPopupEquipInfo)!;
        Assert.True(lobby.Until(() => info.WinPopupState == EWinPopupState.Opened));
        Assert.Equal(Engine.Rgba.White, info.uiEquipItem!.textUpgrade!.Color);
        info.OnClickUpgrade();
        UIPopupEquipUpgradeWindow? up = null;
        // The popup only has to exist, not to have finished opening, since its contents are read
        // and not its picture.
        Assert.True(lobby.Until(() => (up = lobby.Windows.GetWindowByID(EWindowID.EWindowPopupEquipUpgrade) as UIPopupEquipUpgradeWindow) != null));
        Assert.Equal(2u, App.PlayerMgr!.EquipMan!.RacketItem!.ItemInfo.Level);
        Assert.Equal(coins - 20, lobby.Player.Gold);
        Assert.Equal("2", up!.uiSelfEquipItem!.uiEquipItem!.textLv!.Text);
        Assert.False(up.uiSelfEquipItem.btnUpgrade!.GameObject.ActiveSelf);
        Assert.False(up.uiSelfEquipItem.textMsg!.GameObject.ActiveSelf);
        // The card on the screen behind the popup must follow the new level too.
        Assert.Equal("2", equip.GetEquipItem(1001)!.textLv!.Text);
    }
}
