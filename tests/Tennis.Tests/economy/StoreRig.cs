/*
 * Wires a StoreManager and an IAPCenter to a fake payment channel, and replaces the store's
 * game-side services with delegates that append to lists. The constructor starts the SDK before it
 * builds the centre, then hands the delegates to the store and, by default, feeds the centre its
 * product list. A test starts a purchase with Buy, reports the payment with Paid, which goes
 * through the SDK dispatcher, and answers the verification with Reply, which goes straight to the
 * listener the store registered. Calls keeps the order of events across the delegates, while the
 * typed lists keep their arguments.
 */
using System.Collections;
using Engine;
using EventKit;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.core;
using Tennis.Tests.sdk;

namespace Tennis.Tests.economy;

/// <summary>
/// A purchase centre over a scripted payment provider and a store whose game-side collaborators record what they are
/// asked; routines run on a headless host with a manual clock.
/// </summary>
internal sealed class StoreRig : IDisposable
{
    /// <summary>
    /// Adds no behaviour; the rig needs a concrete component on which to start routines.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Feeds the centre's products, the store's GemRow lookup and Buy alike, so a product id means
    /// the same row on both sides. An id outside the table gives null from GemRow and makes Buy
    /// throw.
    /// </summary>
    public static readonly ShopGemsItemGDSData[] Rows =
    {
        new() { productId = "gems1", title = "Handful of gems", price = 99, quantity = 60 },
        new() { productId = "gems2", title = "Pile of gems", price = 499, quantity = 330 },
        new() { productId = "gems3", title = "Sack of gems", price = 999, quantity = 720 },
    };

    public readonly TestGame Game = new();
    public readonly FakePayChannel Pay = new("pay");
    public readonly List<string> Calls = new();
    public readonly List<(uint Id, object? Body)> Notes = new();
    public readonly List<Reward> Granted = new();
    public readonly List<DataStatPurchase> Stats = new();
    public readonly List<PurchaseSession> Verified = new();
    public readonly IAPCenter Centre;
    public readonly StoreManager Store = new();
    /// <summary>
    /// Becomes true when the store opens the shop; the rig does not set it back, so a test that
    /// needs it closed again must do so.
    /// </summary>
    public bool ShopOpen;
    public bool InLobby = true;
    public bool LoggedIn = true;
    private readonly Component _runner;
    private IEventListener? _listener;

    public StoreRig(bool initialise = true)
    {
        // Must come first, because the next line dereferences the SDK's payment service.
        SdkRig.Start(Game.Host);
        SDK.GetInstance().iapService!.AddService(Pay);
        _runner = new GameObject("runner").AddComponent<Runner>();
        Centre = new GameObject("centre").AddComponent<IAPCenter>();
        Store.Services = new StoreServices
        {
            Iap = () => Centre,
            Register = (id, l) =>
            {
                Calls.Add("listen");
                _listener = l;
            },
            Unregister = (id, l) =>
            {
                Calls.Add("stop listening");
                // Clears the listener whatever id and listener are passed, since the rig holds
                // just one at a time.
                _listener = null;
            },
            Verify = s =>
            {
                Calls.Add("verify " + s.ProductId + " " + s.PaymentId);
                Verified.Add(s);
            },
            PopupIndicator = () => Calls.Add("indicator"),
            CloseIndicator = delay => Calls.Add("close indicator"),
            IsShopOpen = () => ShopOpen,
            OpenShop = kind =>
            {
                Calls.Add("open shop " + kind);
                ShopOpen = true;
            },
            IsInLobby = () => InLobby,
            IsLoggedIn = () => LoggedIn,
            Notify = (id, body) =>
            {
                Calls.Add("notify " + id);
                Notes.Add((id, body));
            },
            Grant = r =>
            {
                Calls.Add("grant " + r.Type + " " + r.Amount);
                Granted.Add(r);
            },
            TrackPurchase = (p, s) =>
            {
                Calls.Add("statistics");
                Stats.Add(p);
            },
            GemRow = id => Rows.FirstOrDefault(r => r.productId == id),
            Exec = r => _runner.StartRoutine(r),
            Now = () => Game.Clock.NowSeconds,
        };
        // Passing false leaves the centre without products, so a test can drive or skip Initialise
        // itself.
        if (initialise)
        {
            Initialise();
        }
    }

    public IAPEventDispatcher Dispatcher => SDK.GetInstance().iapDispatcher!;

    public static List<ProductInfo> Products() =>
        Rows.Select(r => new ProductInfo { productId = r.productId, title = r.title, price = r.price, description = "DefaultDesc" }).ToList();

    public void Initialise()
    {
        Centre.Intialize(Products());
        // Plays the provider's answer by hand, under the context the centre uses for its
        // initialisation; without it the centre would still be waiting and the assertion below
        // would fail.
        Dispatcher.ProcessGetProductListOver(Products(), IAPCenter.InitializeContext, "pay", null);
        Assert.True(Centre.initialized);
        // Forgets the requests made up to here, so tests count only those of their own purchases.
        Pay.Requests.Clear();
    }

    /// <summary>
    /// Derives the receipt, signature and info from the payment id: "p1" gives "RECEIPT-p1", so a
    /// test can tell which payment a value came from.
    /// </summary>
    public static PaymentInfo Payment(string productId, string paymentId) => new()
    {
        productId = productId,
        paymentId = paymentId,
        count = 1,
        purchaseReceipt = "RECEIPT-" + paymentId,
        purchaseSignature = "SIGNATURE-" + paymentId,
        purchaseInfo = "INFO-" + paymentId,
    };

    public Routine Run(IEnumerator routine) => _runner.StartRoutine(routine);

    /// <summary>Starts a purchase of a row and returns the centre's session of it.</summary>
    public IAPSession Buy(string productId)
    {
        IEnumerator? routine = Store.BuyProduct(Rows.First(r => r.productId == productId));
        Assert.NotNull(routine);
        Run(routine!);
        // The context of the newest pay request is the session's key. No frame is run here, so the
        // routine has to reach its pay request as soon as it starts; otherwise Last throws.
        return Centre.Sessions[Pay.Requests.Last(r => r.Op == "pay").Context];
    }

    public void Paid(IAPSession session, string paymentId)
    {
        Dispatcher.ProcessPaymentOver(Payment(session.productInfo.productId!, paymentId), session.sessionId, "pay", null);
        // Gives the routines that react to the payment two frames to advance before the test looks
        // at the result.
        Frames(2);
    }

    /// <summary>The game server's verification reply, as the bus delivers it to the store.</summary>
    public void Reply(uint errno, params Reward[] rewards)
    {
        var msg = new Message { MessageType = MessageType.SVerifyAndFulfillPurchase, Errno = errno, SVerifyAndFulfillPurchase = new SVerifyAndFulfillPurchase() };
        msg.SVerifyAndFulfillPurchase.Rewards.AddRange(rewards);
        ReplyRaw(msg);
    }

    public void ReplyRaw(Message msg)
    {
        // A reply needs a registered listener, so this fails before the store starts listening and
        // after it has stopped; Listening tells which state holds.
        Assert.NotNull(_listener);
        _listener!.OnEvent(EventId.PomeloMsg, msg);
    }

    public bool Listening => _listener != null;

    public List<string> Consumed => Pay.Requests.Where(r => r.Op == "consume").Select(r => ((PaymentInfo)r.Arg!).paymentId!).ToList();

    public void Frames(int n) => Game.Host.RunFrames(n);

    public void Dispose() => Game.Dispose();
}
