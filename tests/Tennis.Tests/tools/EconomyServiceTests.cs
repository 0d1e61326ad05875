/*
 * Checks the server's economy rules for chests, gems, items and entry fees, mostly through real
 * requests from a test player. The server takes its time from _now, so a test moves the clock by
 * changing that field instead of waiting. Edit gives a player the means a case needs, and a
 * restart followed by a login with the same device shows what was stored. The last test calls the
 * draw directly, without a connection.
 */
using GameServer;
using Tennis.Tests.server;

namespace Tennis.Tests.tools;

public class EconomyServiceTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Players opened by a test, including those whose server has since restarted. They are
    /// disposed before the server.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    private DateTimeOffset _now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public EconomyServiceTests()
    {
        // Set before the restart, so the server under test runs on the test clock from its start.
        // The lambda reads the field at each call and so follows later changes.
        _server.Now = () => _now;
        _server.Restart();
    }

    public void Dispose()
    {
        foreach (IDisposable d in _owned)
        {
            d.Dispose();
        }
        _server.Dispose();
    }

    private ServerPlayer Player(string device)
    {
        // The port is read at each call, so a player made after a restart connects to the server
        // now running.
        var p = new ServerPlayer(_server.Server.Port);
        _owned.Add(p);
        p.Login(device);
        return p;
    }

    private static Message Logic(ServerPlayer p, Message request) => p.Ask(LocalGameServer.LogicRoute, request);

    private static Message Boxes(ServerPlayer p) => Logic(p, new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() });

    private static Message Bag(ServerPlayer p) => Logic(p, new Message { MessageType = MessageType.CGetBagInfo, CGetBagInfo = new CGetBagInfo() });

    private static Message Unlock(ServerPlayer p, uint bid) => Logic(p, new Message { MessageType = MessageType.CUnlockBox, CUnlockBox = new CUnlockBox { BoxId = bid } });

    private static Message Finish(ServerPlayer p, uint bid) => Logic(p, new Message { MessageType = MessageType.CFinishBox, CFinishBox = new CFinishBox { BoxId = bid } });

    private static Message Open(ServerPlayer p, uint bid) => Logic(p, new Message { MessageType = MessageType.COpenBox, COpenBox = new COpenBox { BoxId = bid } });

    /// <summary>Changes a player's file while no request runs, as a second process would not.</summary>
    private void Edit(uint pid, Action<PlayerRecord> change)
    {
        // Changes the record the live session holds, then saves it, so memory and file agree. The
        // player must be logged in.
        PlayerRecord record = _server.Server.SessionOf(pid)!.Tag as PlayerRecord ?? throw new InvalidOperationException();
        change(record);
        _server.Server.Players.Save(record);
    }

    [Fact]
    public void A_chest_unlocks_on_the_clock_opens_once_and_its_rewards_survive_a_restart()
    {
        ServerPlayer p = Player("device-chest");
        Box guide = Assert.Single(Boxes(p).SGetBoxInfo.Boxes);
        // A new player owns one chest with id 1, and status 0 means locked.
        Assert.Equal((1u, PlayerStore.GuideChest, 0u), (guide.Bid, guide.ConfigId, guide.Status));
        Assert.Equal(EconomyService.ErrWrongState, Open(p, 1).Errno);

        Message unlock = Unlock(p, 1);
        // The end time is given as seconds left, not as a point in time: 900 now, and 600 once 300
        // s have passed.
        Assert.Equal((0u, 1u, 900u), (unlock.Errno, unlock.SUnlockBox.BoxId, unlock.SUnlockBox.EndTime));
        _now = _now.AddSeconds(300);
        Assert.Equal((1u, 600u), (Boxes(p).SGetBoxInfo.Boxes[0].Status, Boxes(p).SGetBoxInfo.Boxes[0].OpenEndTime));
        Assert.Equal(EconomyService.ErrWrongState, Open(p, 1).Errno);
        _now = _now.AddSeconds(600);
        // At 300 + 600 = 900 s nothing is left, yet the status stays 1. Whether the chest may be
        // opened depends on the time left, not on a change of status.
        Assert.Equal((1u, 0u), (Boxes(p).SGetBoxInfo.Boxes[0].Status, Boxes(p).SGetBoxInfo.Boxes[0].OpenEndTime));

        Message opened = Open(p, 1);
        Assert.Equal((0u, 1u), (opened.Errno, opened.SOpenBox.BoxId));
        List<Reward> rewards = opened.SOpenBox.Rewards.ToList();
        Assert.Equal(40, rewards.Single(r => r.Type == 0).Amount);
        // The three cards may be spread over several rewards, so amounts are summed rather than
        // entries counted.
        Assert.Equal(3, rewards.Where(r => r.Type == 2).Sum(r => r.Amount));
        Message again = Open(p, 1);
        // Opening removes the chest, so a second try finds none and fails as not owned instead of
        // as a wrong state.
        Assert.Equal(EconomyService.ErrNotYours, again.Errno);
        Assert.Empty(again.SOpenBox?.Rewards ?? new Google.Protobuf.Collections.RepeatedField<Reward>());

        _server.Restart();
        ServerPlayer back = Player("device-chest");
        Assert.Equal(PlayerStore.StartGold + 40, back.Record.Gold);
        Assert.Empty(Boxes(back).SGetBoxInfo.Boxes);
        List<Item> bag = Bag(back).SGetBagInfo.Items.ToList();
        foreach (Reward card in rewards.Where(r => r.Type == 2))
        {
            Item item = bag.Single(i => i.ItemId == card.ItemId);
            // At least, because the starting bag may already have held some of the same item.
            Assert.True(item.Amount >= card.Amount);
        }
        // The removal was stored too: a restart must not let the chest be opened a second time.
        Assert.Equal(EconomyService.ErrNotYours, Open(back, 1).Errno);
    }

    [Fact]
    public void Finishing_costs_the_open_now_gems_and_is_refused_to_a_player_who_cannot_pay()
    {
        ServerPlayer p = Player("device-gems");
        Edit(p.Pid, r =>
        {
            // The added chest gets id 2, next to the first chest with id 1.
            EconomyService.AddBox(r, 2);
            r.diamond = 20;
        });
        Assert.Equal(0u, Unlock(p, 1).Errno);
        // A second chest may not start while the first unlocks.
        Assert.Equal(EconomyService.ErrWrongState, Unlock(p, 2).Errno);
        // Half of the 900 s have passed, so the price is that of the remaining 450 s.
        _now = _now.AddSeconds(450);
        Message half = Finish(p, 1);
        // The cost comes back as a reward of type 1 with a negative amount: 20 - 3 leaves 17 gems.
        Assert.Equal((0u, 1u, -3), (half.Errno, half.SFinishBox.Reward.Type, half.SFinishBox.Reward.Amount));
        // The silver chest locked costs its full 18 gems; 17 are left.
        Message refused = Finish(p, 2);
        Assert.Equal(EconomyService.ErrCannotAfford, refused.Errno);
        // The refused request must leave the second chest locked.
        Assert.Equal(0u, Boxes(p).SGetBoxInfo.Boxes[1].Status);
        Assert.Equal(0u, Open(p, 1).Errno);
        // The player has no chest with id 7.
        Assert.Equal(EconomyService.ErrNotYours, Finish(p, 7).Errno);
        _server.Restart();
        Assert.Equal(17, Player("device-gems").Record.Diamond);
    }

    [Fact]
    public void Wearing_levelling_and_the_new_mark_are_checked_against_the_bag()
    {
        ServerPlayer p = Player("device-bag");
        Message wearUnowned = Logic(p, new Message { MessageType = MessageType.CUseItem, CUseItem = new CUseItem { ItemId = 3003 } });
        Assert.Equal(EconomyService.ErrNotYours, wearUnowned.Errno);
        Edit(p.Pid, r =>
        {
            // Exactly the two cards that the first level-up takes, so the second attempt has none
            // left to pay with.
            EconomyService.Grant(r, new Reward { Type = 2, ItemId = 3003, Amount = 1 });
            EconomyService.Grant(r, new Reward { Type = 2, ItemId = 1001, Amount = 2 });
        });
        Message wear = Logic(p, new Message { MessageType = MessageType.CUseItem, CUseItem = new CUseItem { ItemId = 3003 } });
        Assert.Equal((0u, 3003u), (wear.Errno, wear.SUseItem.ItemId));

        Message up = Logic(p, new Message { MessageType = MessageType.CLevelUpItem, CLevelUpItem = new CLevelUpItem { ItemId = 1001 } });
        // Level 1 to 2: the "equip_levelup" row of level 1 asks 2 cards and 20 coins of a white item.
        Assert.Equal((0u, 2u, 0u, -20), (up.Errno, up.SLevelUpItem.Level, up.SLevelUpItem.Amount, up.SLevelUpItem.Reward.Amount));
        Message noCards = Logic(p, new Message { MessageType = MessageType.CLevelUpItem, CLevelUpItem = new CLevelUpItem { ItemId = 1001 } });
        // Coins are still there, so the missing cards alone cause the refusal.
        Assert.Equal(EconomyService.ErrCannotAfford, noCards.Errno);

        Message clear = Logic(p, new Message { MessageType = MessageType.CClearNewTag, CClearNewTag = new CClearNewTag { ItemId = 3003 } });
        Assert.Equal(0u, clear.Errno);
        _server.Restart();
        ServerPlayer back = Player("device-bag");
        Assert.Equal((3003u, PlayerStore.StartGold - 20), (back.Record.Cloth.ItemId, back.Record.Gold));
        Item racket = Bag(back).SGetBagInfo.Items.Single(i => i.ItemId == 1001);
        Assert.Equal((2u, 0), (racket.Level, racket.Amount));
        // The cleared mark has to survive the restart, like the worn item, the level and the
        // coins.
        Assert.False(Bag(back).SGetBagInfo.Items.Single(i => i.ItemId == 3003).IsNew);
    }

    [Fact]
    public void Matchmaking_is_refused_to_a_player_who_cannot_pay_the_entry_fee()
    {
        ServerPlayer p = Player("device-fee");
        // One coin short of the fee, so the comparison is tested right at its limit.
        Edit(p.Pid, r => r.gold = 999);
        // Tournament 4 costs 1000 coins.
        Assert.Equal(EconomyService.ErrCannotAfford, p.Match(4).Errno);
        // The same player is then accepted for a cheaper tournament, so the refusal left nothing
        // behind that blocks matching.
        Assert.Equal(0u, p.Match(1).Errno);
    }

    [Fact]
    public void Chest_draws_follow_the_rarity_bounds_of_the_row()
    {
        var store = new PlayerStore(Path.Combine(_server.Folder, "draws"));
        // The fixed seed makes the 50 draws the same in each run, so a failure can be repeated.
        var economy = new EconomyService(new GameServerOptions { Seed = 5 }, store);
        // Of 8 cards, 1 is gold, 1 to 2 are purple and 2 to 4 are blue. That leaves 8 - 1 - 2 - 4
        // = 1 to 8 - 1 - 1 - 2 = 4 cards of other rarities.
        var row = new ChestItemGDS { coins = 300, gems = 5, total = 8, blue_min = 2, blue_max = 4, purple_min = 1, purple_max = 2, gold_min = 1, gold_max = 1, chest_open_time = 1 };
        var rarity = (EquipmentGDSData)GDSKit.GDSMgr.BuildArrayTable(typeof(EquipmentGDSData), typeof(EquipmentGDSItem),
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "GDSData", "equipment.json")));
        for (int i = 0; i < 50; i++)
        {
            List<Reward> r = economy.Draw(row);
            Assert.Equal((300, 5), (r.Single(x => x.Type == 0).Amount, r.Single(x => x.Type == 1).Amount));
            List<Reward> cards = r.Where(x => x.Type == 2).ToList();
            Assert.Equal(8, cards.Sum(c => c.Amount));
            // Sums the amounts of the cards whose table row has rarity q, since one reward can
            // stand for several cards. An id missing from the table fails the test.
            int Of(int q) => cards.Where(c => rarity.GetData(c.ItemId)!.rarity == q).Sum(c => c.Amount);
            Assert.Equal(1, Of(4));
            Assert.InRange(Of(3), 1, 2);
            Assert.InRange(Of(2), 2, 4);
        }
    }
}
