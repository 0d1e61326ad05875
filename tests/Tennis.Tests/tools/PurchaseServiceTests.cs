/*
 * Sends purchase requests from logged-in clients to a loopback server and checks both the answer
 * and the player's gem balance. Two key pairs take part: the server is given the public half of
 * _store, while _forger is a key it does not know. Real-money purchases need a receipt signed by
 * the store key, and gem offers are paid from the balance. A restart carries new settings into the
 * server and shows which state survives.
 */
using System.Text.Json.Nodes;
using GameServer;
using Host.Desktop.JavaSide;
using Tennis.Tests.server;

namespace Tennis.Tests.tools;

public sealed class PurchaseServiceTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly List<IDisposable> _owned = new();
    private readonly DesktopStoreKey _store;
    private readonly DesktopStoreKey _forger;

    public PurchaseServiceTests()
    {
        _store = DesktopStoreKey.LoadOrCreate(Path.Combine(_server.Folder, "keys", "store.pem"));
        _forger = DesktopStoreKey.LoadOrCreate(Path.Combine(_server.Folder, "keys", "forger.pem"));
        // The key is set before Restart so that the server started there takes it up. Every test
        // then begins with this server.
        _server.PurchaseKeyPem = _store.PublicPem;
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
        var p = new ServerPlayer(_server.Server.Port);
        _owned.Add(p);
        p.Login(device);
        return p;
    }

    /// <summary>
    /// The product and transaction appear both in this signed text and beside it in the request, so
    /// a test can make the two disagree.
    /// </summary>
    private static string Receipt(string order, string product) =>
        new JsonObject { ["orderId"] = order, ["productId"] = product, ["purchaseTime"] = 1 }.ToJsonString();

    private static Message Verify(ServerPlayer p, string product, string transaction, string receipt, string signature) =>
        p.Ask(LocalGameServer.LogicRoute, new Message
        {
            MessageType = MessageType.CVerifyAndFulfillPurchase,
            CVerifyAndFulfillPurchase = new CVerifyAndFulfillPurchase { ProductId = product, TransactionId = transaction, Receipt = receipt, Signature = signature },
        });

    /// <summary>
    /// Signs exactly the string that is sent, because a signature covers the bytes of the receipt
    /// and not its meaning.
    /// </summary>
    private Message Genuine(ServerPlayer p, string product, string transaction)
    {
        string receipt = Receipt(transaction, product);
        return Verify(p, product, transaction, receipt, _store.Sign(receipt));
    }

    /// <summary>
    /// Reads the record the running server holds for the session, so a change made to it here is
    /// seen by the next request. The player must be logged in, otherwise there is no session and
    /// this throws.
    /// </summary>
    private PlayerRecord Record(ServerPlayer p) => (PlayerRecord)_server.Server.SessionOf(p.Pid)!.Tag!;

    private int Gems(ServerPlayer p) => Record(p).diamond;

    [Fact]
    public void A_genuine_payment_grants_once_and_a_repeat_even_after_a_restart_answers_501()
    {
        ServerPlayer p = Player("device-buyer");
        int before = Gems(p);
        Message first = Genuine(p, "skerry.tennis.gems2", "T-1");
        Assert.Equal(0u, first.Errno);
        Reward r = Assert.Single(first.SVerifyAndFulfillPurchase.Rewards);
        Assert.Equal(((uint)EReward.DIAMOND, 330), (r.Type, r.Amount));
        Assert.Equal(before + 330, Gems(p));

        Assert.Equal(PurchaseService.ErrAlreadyFulfilled, Genuine(p, "skerry.tennis.gems2", "T-1").Errno);
        // The restart ends the connection and the server's memory, so the buyer logs in again. The
        // refusal that follows must come from what was stored.
        _server.Restart();
        ServerPlayer again = Player("device-buyer");
        Assert.Equal(PurchaseService.ErrAlreadyFulfilled, Genuine(again, "skerry.tennis.gems2", "T-1").Errno);
        // Another account cannot spend the same payment either.
        Assert.Equal(PurchaseService.ErrAlreadyFulfilled, Genuine(Player("device-other"), "skerry.tennis.gems2", "T-1").Errno);
        // Four attempts with transaction T-1 leave a single grant of 330 gems.
        Assert.Equal(before + 330, Gems(again));
    }

    /// <summary>
    /// The cases are functions because the keys belong to a test instance, while this data is
    /// static and is built without one. Each case breaks one thing: for T-3 the store's signature
    /// is valid, but the receipt names gems1 and the request asks for gems6.
    /// </summary>
    public static TheoryData<string, Func<DesktopStoreKey, DesktopStoreKey, (string Product, string Transaction, string Receipt, string Signature)>> Forgeries => new()
    {
        { "signed by another key", (store, forger) => ("skerry.tennis.gems1", "T-2", Receipt("T-2", "skerry.tennis.gems1"), forger.Sign(Receipt("T-2", "skerry.tennis.gems1"))) },
        { "receipt of a cheaper product", (store, forger) => ("skerry.tennis.gems6", "T-3", Receipt("T-3", "skerry.tennis.gems1"), store.Sign(Receipt("T-3", "skerry.tennis.gems1"))) },
        { "receipt of another transaction", (store, forger) => ("skerry.tennis.gems1", "T-4", Receipt("T-5", "skerry.tennis.gems1"), store.Sign(Receipt("T-5", "skerry.tennis.gems1"))) },
        { "signature not base64", (store, forger) => ("skerry.tennis.gems1", "T-6", Receipt("T-6", "skerry.tennis.gems1"), "%%%") },
        { "receipt not JSON but signed", (store, forger) => ("skerry.tennis.gems1", "T-7", "T-7", store.Sign("T-7")) },
        { "unknown product", (store, forger) => ("nope", "T-8", Receipt("T-8", "nope"), store.Sign(Receipt("T-8", "nope"))) },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_receipt_that_is_not_genuine_answers_502_and_grants_nothing(string name, Func<DesktopStoreKey, DesktopStoreKey, (string Product, string Transaction, string Receipt, string Signature)> make)
    {
        _ = name;
        ServerPlayer p = Player("device-forger");
        int before = Gems(p);
        (string product, string transaction, string receipt, string signature) = make(_store, _forger);
        Message reply = Verify(p, product, transaction, receipt, signature);
        Assert.Equal(PurchaseService.ErrInvalidReceipt, reply.Errno);
        Assert.Empty(reply.SVerifyAndFulfillPurchase.Rewards);
        // The balance is checked as well as the reply, since an error code alone would not show
        // that nothing was granted.
        Assert.Equal(before, Gems(p));
    }

    [Fact]
    public void Without_a_key_in_the_settings_every_payment_is_refused()
    {
        _server.PurchaseKeyPem = null;
        _server.Restart();
        // The receipt is correctly signed, so the missing key is the only reason for the refusal:
        // no key means no payment, not an unchecked one.
        Assert.Equal(PurchaseService.ErrInvalidReceipt, Genuine(Player("device-nokey"), "skerry.tennis.gems1", "T-9").Errno);
    }

    [Theory]
    [InlineData("10001", 20, 1000, (uint)EReward.GOLD)]
    [InlineData("chest_common", 60, 0, (uint)EReward.EQUIP)]
    public void Gem_offers_are_charged_and_granted_and_refused_when_the_gems_are_short(string product, int price, int gold, uint kind)
    {
        ServerPlayer p = Player("device-shop-" + product);
        PlayerRecord record = Record(p);
        // Seven gems above the price shows that the price is deducted and the balance not just
        // emptied: for product 10001, 27 - 20 leaves 7.
        record.diamond = price + 7;
        _server.Server.Players.Save(record);
        int gems = record.diamond;
        int coins = record.gold;
        Message bought = p.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CBuyProduct, CBuyProduct = new CBuyProduct { ProductId = product } });
        Assert.Equal(0u, bought.Errno);
        Assert.Equal((product, (uint)price), (bought.SBuyProduct.ProductId, bought.SBuyProduct.Cost));
        Assert.Contains(bought.SBuyProduct.Rewards, r => r.Type == kind);
        record = Record(p);
        // A chest's contents may hold gems of their own.
        Assert.Equal(gems - price + bought.SBuyProduct.Rewards.Where(r => r.Type == (uint)EReward.DIAMOND).Sum(r => r.Amount), record.diamond);
        // A lower bound, because the gold parameter is 0 for the chest although its contents may
        // include gold.
        Assert.True(record.gold >= coins + gold);

        // One gem below the price tests the boundary: 19 gems do not buy an offer that costs 20.
        record.diamond = price - 1;
        _server.Server.Players.Save(record);
        Message refused = p.Ask(LocalGameServer.LogicRoute, new Message { MessageType = MessageType.CBuyProduct, CBuyProduct = new CBuyProduct { ProductId = product } });
        Assert.Equal(EconomyService.ErrCannotAfford, refused.Errno);
        Assert.Equal(price - 1, Record(p).diamond);
    }
}
