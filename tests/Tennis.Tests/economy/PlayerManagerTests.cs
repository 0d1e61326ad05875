/*
 * Covers the player profile and what it drives: the login and the requests after it, the mask of
 * login steps, the tournament table, rewards, the daily bonus and shop purchases. EconomyRig
 * stands in for the server and the windows, so a test calls OnLogin, passes replies in with
 * Deliver and reads PlayerInfo, Notes, Calls and MaskCleared. The profile takes its record from
 * the login message, so OnLogin comes before anything is paid out or spent. Login posts a note of
 * its own, and tests that compare exact notes clear the list first.
 */
using Engine;
using Tennis.Tests.core;

namespace Tennis.Tests.economy;

public class PlayerManagerTests
{
    [Fact]
    public void A_recorded_login_sequence_gives_the_profile_the_rack_the_bag_the_bonus_and_every_mask_bit()
    {
        using var rig = new EconomyRig();
        SLogin login = EconomyRig.Login(gold: 500, gems: 20, trophies: 120, maxTournament: 1);
        var bag = new SGetBagInfo();
        bag.Items.Add(new Item { ItemId = 1001, Level = 2, Amount = 3 });
        // An entry with id 0 stands for no item: the bag skips it, and the list below holds three
        // items from four entries.
        bag.Items.Add(new Item { ItemId = 0 });
        bag.Items.Add(new Item { ItemId = 2001, Level = 1 });
        bag.Items.Add(new Item { ItemId = 3001, Level = 1, IsNew = true });
        var bonus = new SGetDailyBonus();
        bonus.Rewards.Add(new Reward { Type = 0, Amount = 100 });
        // The replies in the order the server sends them after the three requests.
        Message[] replies =
        [
            EconomyRig.BoxList(new Box { Bid = 7, ConfigId = 1, Status = 0 }, new Box { Bid = 8, ConfigId = 2, Status = 1, OpenEndTime = 600 }),
            new Message { MessageType = MessageType.SGetBagInfo, SGetBagInfo = bag },
            new Message { MessageType = MessageType.SGetDailyBonus, SGetDailyBonus = bonus },
        ];

        rig.Player.OnLogin(login);
        // The profile keeps the message's own player object, so later changes to coins or trophies
        // also show in login.Player.
        Assert.Same(login.Player, rig.Player.PlayerInfo);
        // The listeners are registered before the three requests go out, so that even an immediate
        // reply finds someone to handle it.
        Assert.Equal(new[] { "register PomeloMsg", "register PomeloMsg", "request boxes", "request bag", "request daily bonus", "clear mask 32" }, rig.Calls);
        Assert.Equal(new[] { MsgId.MSG_UPDATE_PLAYERINFO }, rig.NoteIds);
        // Bit 32 belongs to the version check, which runs inside OnLogin and needs no reply, so it
        // is cleared while the others still wait.
        Assert.Equal(32u, rig.MaskCleared);
        foreach (Message m in replies)
        {
            rig.Deliver(m);
        }

        // The sum is 51: 32 from the version check, 16 from the daily bonus, and 1 and 2 from the
        // chest and bag replies.
        Assert.Equal(1u + 2 + 16 + 32, rig.MaskCleared);
        // The rack has four slots filled in reply order; status 0 shows as UNLOCK, status 1 as
        // PROGRESS, and the slots left over are EMPTY.
        Assert.Equal(new[] { EBoxShowState.UNLOCK, EBoxShowState.PROGRESS, EBoxShowState.EMPTY, EBoxShowState.EMPTY }, rig.Boxes.BoxList.Select(s => s.ShowState));
        Assert.Equal((8u, 600), (rig.Boxes.ProgressBoxId, rig.Boxes.BoxList[1].CountDown));
        Assert.Equal(new uint[] { 1001, 2001, 3001 }, rig.Bag.GetItemList().Select(i => i.ItemInfo.ItemId));
        // The bag wraps the records of the reply and does not copy them, so writing to an item's
        // ItemInfo changes the message object too.
        Assert.Same(bag.Items[0], rig.Bag.GetItemList()[0].ItemInfo);
        Assert.Equal((1001u, 2001u, 3001u), (rig.Bag.RacketItem!.ItemInfo.ItemId, rig.Bag.ShoesItem!.ItemInfo.ItemId, rig.Bag.ClothItem!.ItemInfo.ItemId));
        Assert.All(rig.Bag.GetItemList(), i => Assert.True(i.IsEquiped));
        // The racket's power at level 2: base 7 plus the white main gain of row 1.
        Assert.Equal(40 + 7 + 2, rig.Bag.PlayerItemProp!.GetCurPropertyNum(EItemProperty.Power));
        Assert.Equal(100, Assert.Single(rig.Player.DailyBonusReward!).Amount);
        Assert.Equal(new[]
        {
            MsgId.MSG_UPDATE_PLAYERINFO, MsgId.MSG_UPDATE_BOX_DATA, MsgId.MSG_UPDATE_EQUIP, MsgId.MSG_UPDATE_PLAYER_PROP,
        }, rig.NoteIds);
        Assert.Contains("avatar 1001 2001 3001", rig.Calls);
    }

    [Fact]
    public void Failed_bag_and_chest_replies_keep_their_bits_and_a_failed_bonus_still_reports()
    {
        using var rig = new EconomyRig();
        rig.Player.OnLogin(EconomyRig.Login());
        rig.Deliver(new Message { MessageType = MessageType.SGetBagInfo, Errno = 5, SGetBagInfo = new SGetBagInfo() });
        rig.Deliver(new Message { MessageType = MessageType.SGetBoxInfo, Errno = 5, SGetBoxInfo = new SGetBoxInfo() });
        // This failed reply has no SGetDailyBonus body, so the handler has to look at Errno before
        // it reads one. Bit 16 is cleared all the same, and the total is 48 rather than 51 because
        // the bag and chest bits stay set.
        rig.Deliver(new Message { MessageType = MessageType.SGetDailyBonus, Errno = 5 });
        Assert.Equal(16u + 32, rig.MaskCleared);
        Assert.Null(rig.Player.DailyBonusReward);
    }

    [Fact]
    public void A_player_who_still_names_a_room_sees_the_lost_match_box_once_after_the_other_steps()
    {
        using var rig = new EconomyRig();
        rig.Player.OnLogin(EconomyRig.Login(roomId: 12));
        // The two checks work together: the last call is the box, and there is exactly one, so it
        // is shown once and after the other login steps.
        Assert.Equal("lost last match box", rig.Calls[^1]);
        Assert.Single(rig.Calls, c => c == "lost last match box");

        // Here the client itself is still in room 12, the room the login names, so the match is
        // not lost and no box appears.
        using var inRoom = new EconomyRig { GameRoomId = 12 };
        inRoom.Player.OnLogin(EconomyRig.Login(roomId: 12));
        Assert.DoesNotContain("lost last match box", inRoom.Calls);
    }

    /// <summary>
    /// The rows take channel and version from Config at run time, so they hold after the app
    /// version is raised. 99999999999 is above the largest uint, 4294967295, and must be treated
    /// like text that is no number, without an exception.
    /// </summary>
    public static TheoryData<string, int, string, bool> VersionCases => new()
    {
        // name, channel, version, prompts
        { "another platform's newer version", 0, "9999", false },
        { "the client's own version", (int)Config.GetPlatfromType(), Config.GetAppVersion().ToString(System.Globalization.CultureInfo.InvariantCulture), false },
        { "one above the client's version", (int)Config.GetPlatfromType(), (Config.GetAppVersion() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), true },
        { "dotted text is not a number", (int)Config.GetPlatfromType(), "2.1.0", false },
        { "empty text", (int)Config.GetPlatfromType(), "", false },
        { "a number too big for 32 bits", (int)Config.GetPlatfromType(), "99999999999", false },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public void The_version_check_prompts_only_for_a_newer_numeric_version_of_this_platform(string name, int channel, string version, bool prompts)
    {
        Assert.NotEmpty(name);
        using var rig = new EconomyRig();
        SLogin login = EconomyRig.Login();
        login.ClientVersion = new ClientVersion { Channel = channel, Version = version, MustUpdate = true };
        // The check is called without OnLogin, so that Calls holds its effect alone.
        rig.Player.CheckAppVersion(login);
        // Exactly one of the two things happens. When the prompt is shown, with MustUpdate passed
        // on as True, bit 32 is not cleared, so the login mask stays incomplete.
        Assert.Equal(prompts ? new[] { "update prompt True" } : new[] { "clear mask 32" }, rig.Calls);
    }

    /// <summary>
    /// The entries are 0, 100 and 300 trophies for tournaments 0, 1 and 2. 320 - 50 = 270 is lifted
    /// back to 300, and 110 - 50 = 60 to 100, since the floor is the entry of the highest
    /// tournament reached. 90 + 250 = 340 passes both 100 and 300 in one step. In the row for
    /// tournament 7 there is no entry to use as a floor, so 50 - 10 stays 40.
    /// </summary>
    public static TheoryData<string, int, uint, int, int, uint> TrophyCases => new()
    {
        // name, trophies, max tournament, delta, trophies after, max tournament after
        { "a loss above the threshold stays in the tournament", 320, 2, -50, 300, 2 },
        { "a win over a threshold reaches the next tournament", 90, 0, 20, 110, 1 },
        { "a loss never drops below the highest tournament's entry", 110, 1, -50, 100, 1 },
        { "a big win passes two thresholds", 90, 0, 250, 340, 2 },
        { "a loss below 0 stops at 0", 10, 0, -50, 0, 0 },
        { "the highest tournament is never lowered", 0, 2, 0, 300, 2 },
        { "a tournament without a row leaves the count unclamped", 50, 7, -10, 40, 7 },
    };

    [Theory]
    [MemberData(nameof(TrophyCases))]
    public void Trophies_follow_the_tournament_table(string name, int trophies, uint max, int delta, int after, uint maxAfter)
    {
        Assert.NotEmpty(name);
        // The tournament travels by ref: the method reads the highest one reached from m, writes a
        // higher one back to it, and returns the trophy count.
        uint m = max;
        Assert.Equal(after, PlayerManager.GetPlayerTrophies(trophies, delta, ref m, EconomyRig.Tournaments));
        Assert.Equal(maxAfter, m);
    }

    [Fact]
    public void A_tournament_without_a_row_is_logged()
    {
        // The capture has to exist before the call. The change is 0, so the warning comes from the
        // missing row and not from the amount.
        using var log = new LogCapture();
        uint max = 7;
        PlayerManager.GetPlayerTrophies(50, 0, ref max, EconomyRig.Tournaments);
        Assert.Contains("maxTournament:7 gds not found", log.Of(LogType.Warning));
    }

    [Fact]
    public void Coins_and_gems_stop_at_0_and_an_unchanged_stock_posts_nothing()
    {
        using var rig = new EconomyRig();
        rig.Player.OnLogin(EconomyRig.Login(gold: 200, gems: 5));
        rig.Notes.Clear();
        ProductChangedData? first = rig.Player.AddProduct(new Reward { Type = 0, Amount = -500 }, true);
        // ChangeData is what really left the balance: 200 - 500 stops at 0, so the change reads
        // -200 and not the -500 asked for.
        Assert.Equal((EProductType.GOLD, 200, 0, -200), (first!.ProductType, first.PrevProductData, first.CurrentProductData, first.ChangeData));
        // The balance is already 0, so nothing changes; the result is null and no second note
        // follows.
        Assert.Null(rig.Player.AddProduct(new Reward { Type = 0, Amount = -500 }, true));
        // The second argument decides whether a note is posted. With false the change is still
        // made and returned, which leaves the coin note as the single one.
        ProductChangedData? gems = rig.Player.AddProduct(new Reward { Type = 1, Amount = -9 }, false);
        Assert.Equal((5, 0), (gems!.PrevProductData, gems.CurrentProductData));
        Assert.Equal(new[] { (MsgId.MSG_PRODUCT_CHANGED, (object?)first) }, rig.Notes);
    }

    [Fact]
    public void A_trophy_reward_that_changes_nothing_posts_nothing_even_when_the_tournament_rises()
    {
        using var rig = new EconomyRig();
        // 300 trophies in tournament 0 that lose nothing: the count stays while tournament 2 is reached.
        rig.Player.OnLogin(EconomyRig.Login(trophies: 300, maxTournament: 0));
        rig.Notes.Clear();
        Assert.Null(rig.Player.AddProduct(new Reward { Type = 4, Amount = 0 }, true));
        // The higher tournament is stored although the result is null, so a caller cannot learn of
        // the rise from the return value.
        Assert.Equal(2u, rig.Player.MaxTournament);
        Assert.Empty(rig.Notes);
    }

    [Fact]
    public void Rewards_other_than_stocks_go_to_the_bag_and_the_rack_or_nowhere()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        // Equipment and chests return null even when they are granted; a change record exists just
        // for the counted stocks, so null does not mean failure.
        Assert.Null(rig.Player.AddProduct(new Reward { Type = 2, ItemId = 1005, Amount = 3 }, true));
        Assert.Equal(3, rig.Bag.GetItemForId(1005)!.ItemInfo.Amount);
        Assert.Null(rig.Player.AddProduct(new Reward { Type = 3, ItemId = 2, UniqueId = 55 }, true));
        BoxItem slot = rig.Boxes.GetChestItemForId(55)!;
        // For a chest, UniqueId becomes the id of the box in the rack and ItemId its ConfigId,
        // which picks the chest row.
        Assert.Equal((EBoxShowState.UNLOCK, 2u, 2), (slot.ShowState, slot.BoxServer!.ConfigId, slot.itemGDS!.chest_id));
        // Box 55 holds one of the four slots, so 56, 57 and 58 fill the rack and 59 finds no room.
        // It is dropped without an exception.
        for (uint bid = 56; bid < 60; bid++)
        {
            rig.Player.AddProduct(new Reward { Type = 3, ItemId = 1, UniqueId = bid }, true);
        }
        Assert.True(rig.Boxes.IsBoxFull());
        Assert.Null(rig.Boxes.GetChestItemForId(59));
        int gold = rig.Player.PlayerInfo!.Gold;
        Assert.Null(rig.Player.AddProduct(new Reward { Type = 7, Amount = 100 }, true));
        Assert.Equal(gold, rig.Player.PlayerInfo.Gold);
        // The one note comes from the cards for 1005. The chest grants and the unknown type 7 post
        // nothing, though the flag was true each time.
        Assert.Equal(new[] { MsgId.MSG_UPDATE_NEW_ITEM_TAG }, rig.NoteIds);
    }

    /// <summary>
    /// SpendGold adds a signed amount: a fee is passed as a negative number and a positive one is a
    /// credit. 100 - 150 is cut to 0, not refused.
    /// </summary>
    [Theory]
    [InlineData("a fee within the balance", 300, -150, 150)]
    [InlineData("a fee beyond the balance stops at 0", 100, -150, 0)]
    [InlineData("a credit", 100, 50, 150)]
    public void Spending_coins_never_leaves_a_negative_balance(string name, int gold, int delta, int after)
    {
        Assert.NotEmpty(name);
        using var rig = new EconomyRig();
        rig.Player.OnLogin(EconomyRig.Login(gold: gold));
        rig.Notes.Clear();
        ProductChangedData? change = rig.Player.SpendGold(delta, true);
        Assert.Equal(after, rig.Player.PlayerInfo!.Gold);
        Assert.Equal((gold, after), (change!.PrevProductData, change.CurrentProductData));
        Assert.Equal(new[] { MsgId.MSG_PRODUCT_CHANGED }, rig.NoteIds);
    }

    [Fact]
    public void The_daily_bonus_claim_applies_the_kept_offer_once_and_always_closes_the_indicator()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        var claim = new Message { MessageType = MessageType.SClaimDailyBonus, SClaimDailyBonus = new SClaimDailyBonus() };
        // The reply's own list is not read: only the kept offer counts.
        claim.SClaimDailyBonus.Rewards.Add(new Reward { Type = 1, Amount = 999 });
        // No offer has been received yet, so this claim pays nothing, but the indicator is closed
        // anyway so that the player is not left waiting.
        rig.Deliver(claim);
        Assert.Equal(new[] { "close indicator True" }, rig.Calls);
        Assert.Equal((500, 20), (rig.Player.PlayerInfo!.Gold, rig.Player.PlayerInfo.Diamond));

        var offer = new SGetDailyBonus();
        offer.Rewards.Add(new Reward { Type = 0, Amount = 100 });
        offer.Rewards.Add(new Reward { Type = 2, ItemId = 3003, Amount = 1 });
        rig.Deliver(new Message { MessageType = MessageType.SGetDailyBonus, SGetDailyBonus = offer });
        // A failed claim keeps the offer, which is why the next good one can still pay it.
        rig.Deliver(new Message { MessageType = MessageType.SClaimDailyBonus, Errno = 3 });
        Assert.Equal(500, rig.Player.PlayerInfo.Gold);
        rig.Deliver(claim);
        // The first claim used up the offer, so the repeat adds nothing: the balance is 600, not
        // 700.
        rig.Deliver(claim);
        Assert.Equal(600, rig.Player.PlayerInfo.Gold);
        Assert.NotNull(rig.Bag.GetItemForId(3003));
        Assert.Null(rig.Player.DailyBonusReward);
    }

    [Fact]
    public void Profile_queries_answer_from_the_record()
    {
        using var rig = new EconomyRig();
        // Before the login there is no record; the queries answer false and 0 instead of failing,
        // so a window may ask early.
        Assert.False(rig.Player.NeedFTE);
        Assert.Equal(0, rig.Player.GetProductValueByType(EProductType.GOLD));
        SLogin login = EconomyRig.Login(gold: 70, gems: 3, trophies: 150, maxTournament: 1);
        login.Player.GuideStep = 1;
        rig.Player.OnLogin(login);
        Assert.Equal((false, true), (rig.Player.NeedFTE, rig.Player.NeddUIFTE));
        // The stocks come back from the record one by one, and a type that is not a stock, here 5,
        // gives 0.
        Assert.Equal((70, 3, 150, 0), (rig.Player.GetProductValueByType(EProductType.GOLD), rig.Player.GetProductValueByType(EProductType.DIAMOND),
            rig.Player.GetProductValueByType(EProductType.TROPHIES), rig.Player.GetProductValueByType((EProductType)5)));
        // The comparison includes equality: 70 coins pay for a price of 70 but not for 71.
        Assert.True(rig.Player.IsProductEnough(EProductType.GOLD, 70));
        Assert.False(rig.Player.IsProductEnough(EProductType.GOLD, 71));
        Assert.True(rig.Player.IsCupUnlock(1));
        Assert.False(rig.Player.IsCupUnlock(2));
        // Group 1 in tournament 1: chest 1 + 1 + 1.
        Assert.Null(rig.Player.GetChestItemGDSForChestGroupId(1));
        // One tournament higher, the same sum gives chest 4, which has a row, while chest 3 had
        // none and gave null. Group 9 leads past the table and is null as well.
        rig.Player.MaxTournament = 2;
        Assert.Equal(4, rig.Player.GetChestItemGDSForChestGroupId(1)!.chest_id);
        Assert.Null(rig.Player.GetChestItemGDSForChestGroupId(9));
    }
}

/// <summary>
/// Applies the server's purchase answers through the profile alone. No shop window is created here,
/// so the grants cannot depend on one being open.
/// </summary>
public class ShopPurchaseTests
{
    /// <summary>
    /// The product id is looked up in these three tables, and the one that holds it decides how the
    /// answer is applied. The methods are handed over as a delegate, so each use of Services.Shop
    /// may build fresh tables.
    /// </summary>
    private static ShopTables Tables() => new(
        new ShopChestGDSData([new ShopChestItemGDSData { productId = "chest_a", chest_group_id = 1, price = 60 }, new ShopChestItemGDSData { productId = "chest_none", chest_group_id = 5, price = 90 }]),
        new ShopCoinGDSData([new ShopCoinItemGDSData { productId = "10001", price = 50, quantity = 1200 }]),
        new ShopGemsGDSData([new ShopGemsItemGDSData { productId = "gems1", price = 99, quantity = 500 }]));

    private static Message Answer(string productId, uint cost, params (EReward Kind, int Amount)[] rewards)
    {
        var record = new SBuyProduct { ProductId = productId, Cost = cost };
        foreach ((EReward kind, int amount) in rewards)
        {
            // Just equipment needs an item id, so the other kinds carry 0.
            record.Rewards.Add(new Reward { Type = (uint)kind, Amount = amount, ItemId = kind == EReward.EQUIP ? 1005u : 0u });
        }
        return new Message { MessageType = MessageType.SBuyProduct, SBuyProduct = record };
    }

    /// <summary>
    /// The start is 200 gems and 500 coins. For the coin pack 200 - 50 = 150 and 500 + 1000 + 200 =
    /// 1700; its 7 gems are left out, as a coin pack adds gold rewards alone. The chest gives 200 -
    /// 60 = 140 and 500 + 40 = 540. With chest_none the 90 gems are taken but the 40 coins are not
    /// added. An unknown product is not even charged its 30.
    /// </summary>
    public static TheoryData<string, Message, int, int, int> Rows => new()
    {
        // product, server answer, gems after, coins after (from 500 coins, 200 gems), chests revealed
        { "coin pack: cost taken, every gold reward added", Answer("10001", 50, (EReward.GOLD, 1000), (EReward.GOLD, 200), (EReward.DIAMOND, 7)), 150, 1700, 0 },
        { "chest: cost taken, contents granted and revealed", Answer("chest_a", 60, (EReward.GOLD, 40), (EReward.EQUIP, 3)), 140, 540, 1 },
        { "chest of a group the player has no chest of: cost taken, nothing shown", Answer("chest_none", 90, (EReward.GOLD, 40)), 110, 500, 0 },
        { "gem pack answered by the server: gems added, no cost", Answer("gems1", 0, (EReward.DIAMOND, 500)), 700, 500, 0 },
        { "unknown product: nothing changes", Answer("nothing", 30, (EReward.GOLD, 10)), 200, 500, 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_server_purchase_answer_is_applied_by_the_profile_whichever_window_is_open(string name, Message answer, int gems, int coins, int revealed)
    {
        using var rig = new EconomyRig();
        rig.Player.Services.Shop = Tables;
        rig.Player.OnLogin(EconomyRig.Login(gold: 500, gems: 200));
        rig.Notes.Clear();
        rig.Deliver(answer);
        // The three results are compared as one tuple inside Assert.True, so that a failure prints
        // the name of the row.
        Assert.True((gems, coins, revealed) == (rig.Player.PlayerInfo!.Diamond, rig.Player.PlayerInfo.Gold, rig.Opened.Count), name);
        // The purchase note comes last, after the stocks have changed, so its listeners read the
        // new balances. It is posted for the unknown product too.
        Assert.Equal(MsgId.MSG_SHOP_PRODUCT_BUY, rig.NoteIds[^1]);
    }

    [Fact]
    public void A_refused_purchase_changes_nothing_and_tells_nobody()
    {
        using var rig = new EconomyRig();
        rig.Player.Services.Shop = Tables;
        rig.Player.OnLogin(EconomyRig.Login(gold: 500, gems: 200));
        rig.Notes.Clear();
        Message refused = Answer("10001", 50, (EReward.GOLD, 1000));
        // The body is a complete, valid purchase; the error code alone must stop it, and then not
        // even the purchase note is posted.
        refused.Errno = 11;
        rig.Deliver(refused);
        Assert.Equal((200, 500), (rig.Player.PlayerInfo!.Diamond, rig.Player.PlayerInfo.Gold));
        Assert.Empty(rig.Notes);
    }
}
