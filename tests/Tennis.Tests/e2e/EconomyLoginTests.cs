/*
 * Runs the whole game against a local server and follows one chest from the login to its reward.
 * Game and server read the same variable as their clock, so moving it forward stands in for the
 * real wait. Answers come over the network, so after each request frames are pumped until the
 * expected state shows, for at most 15 seconds.
 */
using GameServer;
using Tennis.Tests.core;

namespace Tennis.Tests.e2e;

public sealed class EconomyLoginTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    [Fact]
    public void After_the_login_the_rack_and_bag_arrive_and_a_chest_unlocks_on_the_clock_and_opens()
    {
        using var game = new TestGame();
        DateTimeOffset now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        Utils.UtcNow = () => now.UtcDateTime;
        using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, NewPlayerGuideStep = 1, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(game.DataDir, "server"), Now = () => now });
        // The port is known only once the server runs, and the game has to have it before
        // App.Start.
        App.GameServerPortOverride = server.Port;
        global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(game.Host);
        using var log = new LogCapture();
        App.Start();

        Assert.True(game.PumpUntil(() => App.PlayerMgr!.EquipMan?.GetItemList().Count == 3 && App.PlayerMgr.BoxMan!.GetChestItemForId(1) != null, Limit), string.Join("\n", log.Lines));
        PlayerManager player = App.PlayerMgr!;
        // Requests before the first CGetBoxInfo are skipped; from there on the order of the three
        // is fixed.
        Assert.Equal(new[] { MessageType.CGetBoxInfo, MessageType.CGetBagInfo, MessageType.CGetDailyBonus },
            server.Requests.Select(r => r.Message!.MessageType).SkipWhile(t => t != MessageType.CGetBoxInfo).Take(3));
        Assert.Equal((1001u, 2001u, 3001u), (player.EquipMan!.RacketItem!.ItemInfo.ItemId, player.EquipMan.ShoesItem!.ItemInfo.ItemId, player.EquipMan.ClothItem!.ItemInfo.ItemId));
        BoxItem slot = player.BoxMan!.GetChestItemForId(1)!;
        Assert.Equal(EBoxShowState.UNLOCK, slot.ShowState);
        Assert.True(game.PumpUntil(() => player.DailyBonusReward != null, Limit));

        App.TcpMgr!.UnlockBox(1);
        Assert.True(game.PumpUntil(() => slot.ShowState == EBoxShowState.PROGRESS, Limit));
        Assert.Equal(900, slot.CountDown);
        // The countdown of 900 s takes the clock from 12:00 to 12:15. One frame is then enough to
        // open the slot and set the chest in progress back to 0.
        now = now.AddSeconds(900);
        game.Host.RunFrames(1);
        Assert.Equal((EBoxShowState.OPEN, 0u), (slot.ShowState, player.BoxMan.ProgressBoxId));

        int gold = player.PlayerInfo!.Gold;
        App.TcpMgr.OpenBox(1);
        Assert.True(game.PumpUntil(() => slot.ShowState == EBoxShowState.EMPTY, Limit));
        // The wooden chest: 40 coins and 3 cards, as the server granted and stored them.
        Assert.Equal(gold + 40, player.PlayerInfo.Gold);
        // The sum is exactly the three cards, so the three items owned since the login add nothing
        // to it.
        Assert.Equal(3, player.EquipMan.GetItemList().Sum(i => i.ItemInfo.Amount));
        Assert.Equal(gold + 40, server.Players.GetOrCreate(App.GameMgr!.DevId, now).gold);
    }
}
