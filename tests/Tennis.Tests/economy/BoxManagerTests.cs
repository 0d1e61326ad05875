/*
 * Checks the chest rack: the gem price of opening early, the refusal of a bad chest table, and how
 * server replies and the clock move chests between states. The pricing and table tests call the
 * code directly, while the others log in through EconomyRig, deliver server messages and read the
 * rack, the player's balances and the recorded calls. LoginWithBag clears the rig's records, so
 * the expected notification lists start with the first message a test delivers.
 */
using Engine;
using Tennis.Tests.core;

namespace Tennis.Tests.economy;

public class BoxManagerTests
{
    /// <summary>
    /// The expected price is cost x left / time, rounded up and capped at the cost. With cost 18
    /// and 1800 of 3600 seconds left that is 9; with cost 10 and one second left, 0.003 becomes 1;
    /// with cost 6 and 5000 of 900 seconds, 33.3 is capped at 6. A countdown of -1 stands for none
    /// running and costs the full price.
    /// </summary>
    public static TheoryData<string, int, int, int, int> OpenNowCases => new()
    {
        // name, gem cost, open time (s), seconds left, gems
        { "no countdown: the full price", 10, 3600, -1, 10 },
        { "one second left still costs one gem", 10, 3600, 1, 1 },
        { "half the time of a silver chest", 18, 3600, 1800, 9 },
        { "just under the full time is the full price", 18, 3600, 3599, 18 },
        { "more time left than the chest takes stays at the full price", 6, 900, 5000, 6 },
        // 120/28800 rounds up in single precision: 720 x it is 3.0000002, so 4 gems where exact arithmetic gives 3.
        { "the single-precision quotient rounds a whole price up", 120, 28800, 720, 4 },
    };

    [Theory]
    [MemberData(nameof(OpenNowCases))]
    public void Open_now_gems_are_the_share_of_the_time_left(string name, int cost, int time, int left, int gems)
    {
        // The name labels the case in the test output and has no part in the price.
        Assert.NotEmpty(name);
        var slot = new BoxItem { itemGDS = new ChestItemGDS { opennow_gemcost = cost, chest_open_time = time }, CountDown = left };
        Assert.Equal(gems, slot.OpenNowGem());
    }

    [Fact]
    public void A_chest_table_with_a_zero_open_time_is_refused_at_load()
    {
        // Chest 1 is valid, so the message has to name the row at fault. The open time divides the
        // time left in the price, which is why zero cannot be accepted.
        string text = "[{\"chest_id\": 1, \"chest_open_time\": 900}, {\"chest_id\": 2, \"chest_open_time\": 0}]";
        var ex = Assert.ThrowsAny<Exception>(() => GDSKit.GDSMgr.BuildArrayTable(typeof(ChestItemsGDSData), typeof(ChestItemGDS), text));
        // The refusal may arrive directly or wrapped in another exception, so the inner message is
        // preferred when there is one.
        Assert.Contains("chest 2", (ex.InnerException ?? ex).Message);
    }

    /// <summary>
    /// Status 0 is a chest whose unlocking has not begun. The default config 1 has a row in the
    /// rig's chest table.
    /// </summary>
    private static Box Locked(uint bid, uint config = 1) => new() { Bid = bid, ConfigId = config, Status = 0 };

    [Fact]
    public void A_fifth_chest_overflows_and_the_first_four_stay()
    {
        using var log = new LogCapture();
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        rig.Deliver(EconomyRig.BoxList(Locked(1), Locked(2), Locked(3), Locked(4), Locked(5)));
        // The rack keeps the first four in list order and drops the fifth with a warning, and the
        // whole list posts a single update.
        Assert.Equal(new uint[] { 1, 2, 3, 4 }, rig.Boxes.BoxList.Select(s => s.BoxServer!.Bid));
        Assert.Contains(log.Of(LogType.Warning), l => l.StartsWith("datas size overflow", StringComparison.Ordinal));
        Assert.Equal(new[] { MsgId.MSG_UPDATE_BOX_DATA }, rig.NoteIds);
    }

    [Fact]
    public void Of_two_unlocking_chests_in_a_list_the_first_keeps_unlocking()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        // The first chest has the later end time, 300 against 90 seconds, so the result shows that
        // list order decides and not which chest is ready sooner. The second falls back to UNLOCK.
        rig.Deliver(EconomyRig.BoxList(new Box { Bid = 1, ConfigId = 1, Status = 1, OpenEndTime = 300 }, new Box { Bid = 2, ConfigId = 2, Status = 1, OpenEndTime = 90 }));
        Assert.Equal(1u, rig.Boxes.ProgressBoxId);
        Assert.Equal(new[] { EBoxShowState.PROGRESS, EBoxShowState.UNLOCK }, rig.Boxes.BoxList.Take(2).Select(s => s.ShowState));
    }

    [Fact]
    public void The_countdown_runs_on_the_utc_clock_and_the_chest_turns_ready_under_one_second()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        var list = EconomyRig.BoxList(Locked(10), new Box { Bid = 11, ConfigId = 2, Status = 1, OpenEndTime = 90 });
        // The same message object is delivered twice on purpose. Had the first delivery written an
        // absolute time into the reply, the second would add the clock to it again and the
        // countdown would not be 90.
        rig.Deliver(list);
        // The end time becomes absolute once, on the rack's own copy; the reply keeps its seconds left.
        rig.Deliver(list);
        Assert.Equal(90u, list.SGetBoxInfo.Boxes[1].OpenEndTime);
        BoxItem slot = rig.Boxes.BoxList[1];
        Assert.Equal((EBoxShowState.PROGRESS, 90), (slot.ShowState, slot.CountDown));
        rig.Notes.Clear();

        // 90 - 30.4 leaves 59.6 seconds, shown as 59 because the fraction is cut off.
        rig.Now = rig.Now.AddSeconds(30.4);
        rig.Player.Update();
        Assert.Equal((EBoxShowState.PROGRESS, 59), (slot.ShowState, slot.CountDown));
        // 89.2 seconds have now passed and 0.8 is left. Under one second the chest opens, its
        // countdown becomes -1 and the rack has no unlocking chest.
        rig.Now = rig.Now.AddSeconds(58.8);
        rig.Player.Update();
        Assert.Equal((EBoxShowState.OPEN, -1, 0u), (slot.ShowState, slot.CountDown, rig.Boxes.ProgressBoxId));
        // A further update after opening must post nothing, so the two notifications come from the
        // two updates before it.
        rig.Player.Update();
        Assert.Equal(new[] { MsgId.MSG_BOX_PROGRESS, MsgId.MSG_BOX_PROGRESS }, rig.NoteIds);
        Assert.Same(slot, rig.Notes[^1].Body);
    }

    [Fact]
    public void Unlock_and_finish_replies_move_the_chests_and_always_close_the_indicator()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        rig.Deliver(EconomyRig.BoxList(Locked(1), Locked(2)));
        // EndTime arrives as seconds left, so with the clock standing still the countdown reads
        // 900.
        rig.Deliver(new Message { MessageType = MessageType.SUnlockBox, SUnlockBox = new SUnlockBox { BoxId = 1, EndTime = 900 } });
        Assert.Equal((1u, EBoxShowState.PROGRESS, 900), (rig.Boxes.ProgressBoxId, rig.Boxes.BoxList[0].ShowState, rig.Boxes.BoxList[0].CountDown));

        // Finishing the locked chest leaves the other one unlocking; the gem charge arrives as the reply's reward.
        rig.Deliver(new Message { MessageType = MessageType.SFinishBox, SFinishBox = new SFinishBox { BoxId = 2, Reward = new Reward { Type = 1, Amount = -18 } } });
        Assert.Equal(new[] { EBoxShowState.PROGRESS, EBoxShowState.OPEN }, rig.Boxes.BoxList.Take(2).Select(s => s.ShowState));
        // The login gives 20 gems and the reward of -18 leaves 2.
        Assert.Equal(2, rig.Player.PlayerInfo!.Diamond);
        rig.Deliver(new Message { MessageType = MessageType.SFinishBox, SFinishBox = new SFinishBox { BoxId = 1 } });
        Assert.Equal((0u, EBoxShowState.OPEN), (rig.Boxes.ProgressBoxId, rig.Boxes.BoxList[0].ShowState));

        // A refused unlock without a body, then an open reply for a chest that is not on the rack.
        // Neither posts a notification, yet both must close the indicator, or the player would be
        // left waiting behind it.
        rig.Deliver(new Message { MessageType = MessageType.SUnlockBox, Errno = 4 });
        rig.Deliver(new Message { MessageType = MessageType.SOpenBox, SOpenBox = new SOpenBox { BoxId = 99 } });
        // Two unlock replies, two finish replies and one open reply make five; the box list itself
        // closes nothing.
        Assert.Equal(5, rig.Calls.Count(c => c == "close indicator True"));
        Assert.Equal(new[] { MsgId.MSG_UPDATE_BOX_DATA, MsgId.MSG_UPDATE_BOX_DATA, MsgId.MSG_PRODUCT_CHANGED, MsgId.MSG_UPDATE_BOX_DATA, MsgId.MSG_UPDATE_BOX_DATA }, rig.NoteIds);
    }

    [Fact]
    public void An_open_reply_applies_the_rewards_presents_them_in_order_and_empties_the_slot()
    {
        using var rig = new EconomyRig();
        rig.LoginWithBag();
        rig.Deliver(EconomyRig.BoxList(new Box { Bid = 5, ConfigId = 2, Status = 1 }));
        rig.Notes.Clear();
        var open = new SOpenBox { BoxId = 5 };
        // The rewards are deliberately out of display order, so that the order of applying and the
        // order of showing can be told apart.
        open.Rewards.Add(new Reward { Type = 2, ItemId = 1005, Amount = 2 });
        open.Rewards.Add(new Reward { Type = 0, Amount = 120 });
        open.Rewards.Add(new Reward { Type = 2, ItemId = 3001, Amount = 3 });
        open.Rewards.Add(new Reward { Type = 4, Amount = 50 });
        open.Rewards.Add(new Reward { Type = 1, Amount = 2 });
        rig.Deliver(new Message { MessageType = MessageType.SOpenBox, SOpenBox = open });

        (ChestItemGDS? row, List<RewardItem> shown) = Assert.Single(rig.Opened);
        Assert.Equal(2, row!.chest_id);
        // Gold, gems and trophies come first by ascending type, then the items, with 3001 ahead of
        // 1005 although it arrived later.
        Assert.Equal(new[] { "0", "1", "4", "2:3001", "2:1005" }, shown.Select(e => e.RewardInfo.Type == 2 ? "2:" + e.RewardInfo.ItemId : e.RewardInfo.Type.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal((500, 620), (shown[0].ProductData!.PrevProductData, shown[0].ProductData!.CurrentProductData));
        // The presented entry refers to the bag's own item, not a copy. The starter item has no
        // amount set, so 0 + 3 gives 3.
        Assert.Same(rig.Bag.GetItemForId(3001), shown[3].ItemInfo);
        Assert.Equal(3, shown[3].ItemInfo!.ItemInfo.Amount);
        // A chest's trophies are presented but not counted.
        Assert.Equal(0, rig.Player.PlayerInfo!.Trophies);
        Assert.Equal((620, 22), (rig.Player.PlayerInfo.Gold, rig.Player.PlayerInfo.Diamond));
        Assert.Equal(EBoxShowState.EMPTY, rig.Boxes.BoxList[0].ShowState);
        Assert.Null(rig.Boxes.BoxList[0].BoxServer);
        // Rewards are applied in arrival order: item 1005, gold, item 3001, gems. The trophies
        // post nothing, and the equipment and rack updates follow once at the end.
        Assert.Equal(new[] { MsgId.MSG_UPDATE_NEW_ITEM_TAG, MsgId.MSG_PRODUCT_CHANGED, MsgId.MSG_UPDATE_NEW_ITEM_TAG, MsgId.MSG_PRODUCT_CHANGED, MsgId.MSG_UPDATE_EQUIP, MsgId.MSG_UPDATE_BOX_DATA }, rig.NoteIds);
    }
}
