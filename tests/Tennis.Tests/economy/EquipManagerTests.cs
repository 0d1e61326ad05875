/*
 * Drives the bag through EconomyRig: a test logs a player in, delivers a server message or calls
 * the bag directly, then reads the slots, the item records and what the rig recorded. Notes holds
 * each posted id with its body in posting order, NoteIds just the ids, and Calls the outside
 * effects such as dressing the avatar, so the assertions fix order as well as content. The tests
 * on level, cards and property values need no login; they build EquipItem objects straight from
 * the rig's tables.
 */
namespace Tennis.Tests.economy;

public class EquipManagerTests
{
    private static Message Wear(uint id) => new() { MessageType = MessageType.SUseItem, SUseItem = new SUseItem { ItemId = id } };

    [Fact]
    public void Wearing_posts_the_item_then_dresses_the_avatar_then_the_bag_and_the_totals()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag(new Item { ItemId = 3003, Level = 1 });
        // The worn items are captured before the delivery, because afterwards ClothItem points at
        // the new clothes and the old ones could not be reached through their slot.
        EquipItem racket = rig.Bag.RacketItem!, shoes = rig.Bag.ShoesItem!, oldClothes = rig.Bag.ClothItem!;
        rig.Deliver(Wear(3003));
        EquipItem clothes = rig.Bag.GetItemForId(3003)!;
        Assert.Equal(new[] { MsgId.MSG_USE_EQUIP, MsgId.MSG_UPDATE_EQUIP, MsgId.MSG_UPDATE_PLAYER_PROP }, rig.NoteIds);
        Assert.Same(clothes, rig.Notes[0].Body);
        // The avatar is dressed with the racket, shoes and clothes ids together, so the two
        // unchanged ids are sent again along with 3003.
        Assert.Equal(new[] { "avatar 1001 2001 3003" }, rig.Calls);
        // Only the clothes slot changed; the record now points at the bag's own item record.
        Assert.Same(clothes, rig.Bag.ClothItem);
        Assert.Same(clothes.ItemInfo, rig.Player.PlayerInfo!.Cloth);
        Assert.Equal((true, false), (clothes.IsEquiped, oldClothes.IsEquiped));
        Assert.Equal((racket, shoes), (rig.Bag.RacketItem, rig.Bag.ShoesItem));
        Assert.True(racket.IsEquiped && shoes.IsEquiped);
        Assert.Equal(44 + 9, rig.Bag.PlayerItemProp!.GetCurPropertyNum(EItemProperty.Stamina));
    }

    [Fact]
    public void Wearing_an_item_not_in_the_bag_changes_no_slot_but_still_refreshes()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        rig.Deliver(Wear(9999));
        Assert.Equal(new[] { MsgId.MSG_USE_EQUIP, MsgId.MSG_UPDATE_EQUIP, MsgId.MSG_UPDATE_PLAYER_PROP }, rig.NoteIds);
        // The lookup for 9999 finds nothing and its null becomes the body, so a listener to
        // MSG_USE_EQUIP has to allow for a null item.
        Assert.Null(rig.Notes[0].Body);
        Assert.Equal(3001u, rig.Bag.ClothItem!.ItemInfo.ItemId);
    }

    [Fact]
    public void Totals_before_the_bag_arrives_count_the_player_alone()
    {
        using var rig = new EconomyRig();
        // OnLogin by itself brings the player record but no bag, which leaves the slots null; the
        // totals must cope with that and not fail.
        rig.Player.OnLogin(EconomyRig.Login());
        Assert.Null(rig.Bag.RacketItem);
        Assert.Equal(40, rig.Bag.GetPlayerCurrentPropNum(EItemProperty.Power));
        Assert.Equal(45, rig.Bag.GetPlayerMaxPropNum(EItemProperty.Speed));
        var loose = new EquipItem(1005, EconomyRig.Equipment.GetData(1005), EconomyRig.LevelUp, EconomyRig.Property);
        // The loose racket was never put in the bag, so the sum is worked out for the item passed
        // in: 40 from the player plus 20 from the item gives 60.
        Assert.Equal(40 + 20, rig.Bag.GetEquipPlayerPropNum(loose, EItemProperty.Power, false));
    }

    [Fact]
    public void Card_grants_create_new_items_last_and_add_to_owned_ones_without_marking_them_new()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        EquipItem made = rig.Bag.AddItem(new Reward { Type = 2, ItemId = 1005, Amount = 4 })!;
        Assert.Same(made, rig.Bag.GetItemList()[^1]);
        Assert.Equal((1u, 4, true), (made.ItemInfo.Level, made.ItemInfo.Amount, made.ItemInfo.IsNew));
        // 2001 is already owned, so the 2 cards are added to its count of 0 and the item keeps its
        // old new-mark; no second entry is made.
        EquipItem owned = rig.Bag.AddItem(new Reward { Type = 2, ItemId = 2001, Amount = 2 })!;
        Assert.Equal((2, false), (owned.ItemInfo.Amount, owned.ItemInfo.IsNew));
        // Type 0 is coins, not equipment, so the bag returns null and posts nothing, which is why
        // two tags and not three are expected next.
        Assert.Null(rig.Bag.AddItem(new Reward { Type = 0, ItemId = 2001, Amount = 2 }));
        Assert.Equal(new[] { MsgId.MSG_UPDATE_NEW_ITEM_TAG, MsgId.MSG_UPDATE_NEW_ITEM_TAG }, rig.NoteIds);
        // NONE counts new items of every kind, here the one racket 1005; a slot value outside the
        // enum counts 0.
        Assert.Equal((1, 1, 0, 0, 0), (rig.Bag.GetNewItemTag(EEquipType.NONE), rig.Bag.GetNewItemTag(EEquipType.RACKET),
            rig.Bag.GetNewItemTag(EEquipType.SHOES), rig.Bag.GetNewItemTag(EEquipType.CLOTHES), rig.Bag.GetNewItemTag((EEquipType)7)));
    }

    [Fact]
    public void A_level_up_reply_sets_level_and_cards_charges_the_coins_and_posts_in_order()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        // Starting from 5 cards shows that the reply's Amount replaces the count: the result is 3,
        // not 5 + 3.
        rig.Bag.GetItemForId(1001)!.ItemInfo.Amount = 5;
        var reply = new SLevelUpItem { ItemId = 1001, Level = 2, Amount = 3, Reward = new Reward { Type = 0, Amount = -20 } };
        rig.Deliver(new Message { MessageType = MessageType.SLevelUpItem, SLevelUpItem = reply });
        EquipItem racket = rig.Bag.GetItemForId(1001)!;
        // The coins go from 500 to 480, because the cost arrives as a reward with a negative
        // amount.
        Assert.Equal((2u, 3, 480), (racket.ItemInfo.Level, racket.ItemInfo.Amount, rig.Player.PlayerInfo!.Gold));
        Assert.Equal(new[] { MsgId.MSG_PRODUCT_CHANGED, MsgId.MSG_UPDATE_PLAYER_PROP, MsgId.MSG_UPGRADE_ITEM_PROP }, rig.NoteIds);
        Assert.Same(racket, rig.Notes[^1].Body);
        Assert.Equal(40 + 7 + 2, rig.Bag.PlayerItemProp!.GetCurPropertyNum(EItemProperty.Power));

        // Clearing the notes makes the empty check cover just the next two replies: one names an
        // item not in the bag, the other an owned item but with an error code.
        rig.Notes.Clear();
        rig.Deliver(new Message { MessageType = MessageType.SLevelUpItem, SLevelUpItem = new SLevelUpItem { ItemId = 4242, Level = 9 } });
        rig.Deliver(new Message { MessageType = MessageType.SLevelUpItem, Errno = 2, SLevelUpItem = new SLevelUpItem { ItemId = 1001, Level = 3 } });
        Assert.Empty(rig.Notes);
        Assert.Equal(2u, racket.ItemInfo.Level);
    }

    [Fact]
    public void Clearing_the_new_tag_posts_the_id_and_ignores_unknown_ones()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag(new Item { ItemId = 1005, Level = 1, IsNew = true });
        rig.Deliver(new Message { MessageType = MessageType.SClearNewTag, SClearNewTag = new SClearNewTag { ItemId = 77 } });
        Assert.Empty(rig.Notes);
        rig.Deliver(new Message { MessageType = MessageType.SClearNewTag, SClearNewTag = new SClearNewTag { ItemId = 1005 } });
        Assert.False(rig.Bag.GetItemForId(1005)!.ItemInfo.IsNew);
        // The body is compared as a boxed uint, so posting the id as an int would fail here even
        // with the same number.
        Assert.Equal(new[] { (MsgId.MSG_UPDATE_NEW_ITEM_TAG, (object?)1005u) }, rig.Notes);
    }

    private static EquipItem Item(uint id, uint level, int cards)
    {
        var item = new EquipItem(id, EconomyRig.Equipment.GetData(id), EconomyRig.LevelUp, EconomyRig.Property);
        item.ItemInfo.Level = level;
        item.ItemInfo.Amount = cards;
        return item;
    }

    /// <summary>
    /// Two cards pass and one fails at level 1, which puts the price of that step at 2. Level 3 is
    /// the maximum, and there even 99 cards do not help.
    /// </summary>
    [Theory]
    [InlineData("enough cards below the maximum", 1001u, 1u, 2, true)]
    [InlineData("one card short", 1001u, 1u, 1, false)]
    [InlineData("no level-up row for the level", 1001u, 2u, 99, true)]
    [InlineData("at the rarity's maximum whatever the cards", 1001u, 3u, 99, false)]
    public void Level_up_needs_a_row_the_cards_and_room_below_the_maximum(string name, uint id, uint level, int cards, bool can)
    {
        Assert.NotEmpty(name);
        Assert.Equal(can, Item(id, level, cards).IsIFUpgrade());
    }

    [Fact]
    public void Item_values_follow_the_rows_and_the_rarity()
    {
        EquipItem racket = Item(1001, 2, 0);
        Assert.Equal(7 + 2, racket.GetItemPropertyTotal(EItemProperty.Power));
        // The next value is the whole total one level up, 7 + 4 = 11 against 9 now, and not the
        // difference of 2.
        Assert.Equal(7 + 4, racket.GetItemPropertyNext(EItemProperty.Power));
        Assert.Equal((8, 80), (racket.GetCostCardNum(), racket.GetLevelCostGoldNum()));
        EquipItem top = Item(1001, 3, 0);
        // At the top level there is no next step, so the next value repeats the current one
        // instead of reading past the table.
        Assert.Equal(top.GetItemPropertyTotal(EItemProperty.Spin), top.GetItemPropertyNext(EItemProperty.Spin));
        // The maximum does not depend on the item's own level: a level 1 racket already reports
        // the 11 it reaches at level 3.
        Assert.Equal(7 + 4, Item(1001, 1, 0).GetItemPropertyMax(EItemProperty.Power));
        // Shoes without a precision base give none, though the row has a white precision gain.
        Assert.All(new uint[] { 1, 2, 3 }, l => Assert.Equal(0, Item(2001, l, 0).GetItemPropertyTotal(EItemProperty.Precision)));
        Assert.Equal(0, racket.GetItemPropertyTotal((EItemProperty)7));
        // Gold has a 0 maximum in this table: fully levelled from the start.
        Assert.True(new EquipItem(1, new EquipmentGDSItem { equipment_type = 1, rarity = 4 }, EconomyRig.LevelUp, EconomyRig.Property).IsLimitLv());
    }

    [Fact]
    public void Display_caps_come_from_the_property_table_and_spin_shares_speeds()
    {
        EquipItem item = Item(1001, 1, 0);
        Assert.Equal(item.GetPlayerPropertyMaxLimit(EItemProperty.Speed), item.GetPlayerPropertyMaxLimit(EItemProperty.Spin));
        Assert.Equal((200f, -1f), (item.GetPlayerPropertyMaxLimit(EItemProperty.Power), item.GetPlayerPropertyMaxLimit(EItemProperty.StaminaCost)));
        // Spin shares the speed cap in the player's limits above, but has its own 40 among the
        // item limits; StaminaCost gives -1 in both.
        Assert.Equal((60, 40, -1), (item.GetPropertyMaxLimit(EItemProperty.Power), item.GetPropertyMaxLimit(EItemProperty.Spin), item.GetPropertyMaxLimit(EItemProperty.StaminaCost)));
    }
}
