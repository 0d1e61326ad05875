/*
 * Checks the purchase flow of IAPCenter: loading products, paying, consuming and recovering
 * unfinished payments. StoreRig supplies the centre, a recording payment channel and the
 * dispatcher. The centre sends a request with a context, and the test answers through the
 * dispatcher with the same context, which is how an answer finds its session. Products must be
 * loaded before a purchase is accepted, and a session must be paid before it can be consumed.
 */
using Engine;
using Orvane;
using Orvane.PluginStructs;
using Tennis.Tests.economy;

namespace Tennis.Tests.sdk;

public sealed class IAPCenterTests : IDisposable
{
    /// <summary>
    /// Left uninitialised so that each test can look at the state before start-up or run it step by
    /// step.
    /// </summary>
    private readonly StoreRig _rig = new(initialise: false);

    public void Dispose() => _rig.Dispose();

    private IAPCenter Centre => _rig.Centre;

    [Fact]
    public void Initialising_again_after_a_failure_asks_once_more_without_doubling_the_handlers()
    {
        Centre.Intialize(StoreRig.Products());
        // The first request is still open, so this second call must not send another.
        Centre.Intialize(StoreRig.Products());
        Assert.Equal(new[] { "products" }, _rig.Pay.Ops);
        Assert.True(Centre.initializing);

        // An answer meant for some other context must leave the centre waiting.
        _rig.Dispatcher.ProcessGetProductListOver(StoreRig.Products(), "someone else", "pay", null);
        Assert.True(Centre.initializing);
        // An empty product list counts as a failure even though no error comes with it.
        _rig.Dispatcher.ProcessGetProductListOver(Array.Empty<ProductInfo>(), IAPCenter.InitializeContext, "pay", null);
        Assert.Equal(IAPCenter.State.InitializeFail, Centre.state);
        Assert.Null(Centre.Purchase("gems1", "d", "p"));

        Centre.Intialize(StoreRig.Products());
        _rig.Dispatcher.ProcessGetProductListOver(StoreRig.Products(), IAPCenter.InitializeContext, "pay", null);
        Assert.True(Centre.initialized);
        IAPSession s = Centre.Purchase("gems1", "d", "p")!;
        _rig.Dispatcher.ProcessPaymentOver(StoreRig.Payment("gems1", "pay-1"), s.sessionId, "pay", null);
        Centre.Consume(s);
        // One consume request: a handler subscribed twice would have answered twice and been asked twice.
        _rig.Dispatcher.ProcessConsumeOver(null, s.sessionId, "pay", new SDKError(Constants.kErrorNetworkError, 0, "x"));
        // The first request plus one retry after the error; a doubled handler would have pushed
        // the count higher.
        Assert.Equal(2, _rig.Pay.Ops.Count(o => o == "consume"));
    }

    /// <summary>
    /// Each row gives a label, the error code or null, whether a payment record comes along, the
    /// expected state and whether the session keeps an error. Cancelled and pending payments arrive
    /// as error codes but must leave the session's error empty.
    /// </summary>
    public static TheoryData<string, int?, bool, IAPSession.State, bool> PaymentAnswers => new()
    {
        { "paid", null, true, IAPSession.State.UserPurchased, false },
        { "error 3 is a cancel without error", Constants.kErrorUserCanceled, false, IAPSession.State.UserCanceled, false },
        { "error 13 is pending without error", Constants.kErrorDelayed, false, IAPSession.State.ChannelPending, false },
        { "error 8 is an error", Constants.kErrorChannelError, false, IAPSession.State.Error, true },
        { "success without a record is an error", null, false, IAPSession.State.Error, true },
    };

    [Theory]
    [MemberData(nameof(PaymentAnswers))]
    public void Payment_answers_set_the_session_state(string name, int? err, bool withRecord, IAPSession.State expected, bool hasError)
    {
        // The name merely labels the row in the test output; the discard marks it as used.
        _ = name;
        _rig.Initialise();
        IAPSession s = Centre.Purchase("gems2", "Pile", "ordinary buy")!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", s.sessionId);
        Assert.True(s.keepWaiting);
        var pay = (PARAMPay)_rig.Pay.Requests.Single().Arg!;
        Assert.Equal(("gems2", "Pile", "ordinary buy", 1), (pay.productId, pay.desc, pay.payload, pay.count));

        // The session id is the context that ties the answer to this session; the record and the
        // error are set independently of each other.
        _rig.Dispatcher.ProcessPaymentOver(withRecord ? StoreRig.Payment("gems2", "p") : null, s.sessionId, "pay", err is int e ? new SDKError(e, 0, "m") : null);
        Assert.Equal(expected, s.state);
        Assert.Equal(hasError, s.error != null);
        // Any answer ends the wait, a pending or failed one included, so a coroutine yielding on
        // the session goes on.
        Assert.False(s.keepWaiting);
    }

    [Fact]
    public void Purchases_before_initialisation_or_of_unknown_products_are_refused_and_consume_needs_a_paid_session()
    {
        Assert.Null(Centre.Purchase("gems1", "d", "p"));
        _rig.Initialise();
        Assert.Null(Centre.Purchase("nope", "d", "p"));
        IAPSession s = Centre.Purchase("gems1", "d", "p")!;
        // The payment is still open, so this must send nothing and leave the state at
        // UserPurchasing.
        Centre.Consume(s);
        Assert.Equal(new[] { "pay" }, _rig.Pay.Ops);
        Assert.Equal(IAPSession.State.UserPurchasing, s.state);
    }

    [Fact]
    public void Consume_retries_are_bounded_and_a_later_success_ends_consumed()
    {
        _rig.Initialise();
        IAPSession s = Centre.Purchase("gems1", "d", "p")!;
        _rig.Dispatcher.ProcessPaymentOver(StoreRig.Payment("gems1", "pay-1"), s.sessionId, "pay", null);
        Centre.Consume(s);
        Assert.Equal(IAPSession.State.AppConsuming, s.state);
        // Sends three more failures than there are retries; the surplus must bring no further
        // request.
        for (int i = 0; i < IAPCenter.MaxConsumeRetries + 3; i++)
        {
            _rig.Dispatcher.ProcessConsumeOver(null, s.sessionId, "pay", new SDKError(Constants.kErrorNetworkError, 0, "offline"));
        }
        // The first request is not a retry, hence the extra one.
        Assert.Equal(1 + IAPCenter.MaxConsumeRetries, _rig.Pay.Ops.Count(o => o == "consume"));
        Assert.Equal(IAPSession.State.Error, s.state);
        // Retries keep the session id as context, otherwise their answers could not be matched to
        // the session.
        Assert.All(_rig.Pay.Requests.Where(r => r.Op == "consume"), r => Assert.Equal(s.sessionId, r.Context));

        // Error is not final here: a success that arrives after the last retry still completes the
        // session.
        _rig.Dispatcher.ProcessConsumeOver(StoreRig.Payment("gems1", "pay-1"), s.sessionId, "pay", null);
        Assert.Equal(IAPSession.State.AppConsumed, s.state);
    }

    [Fact]
    public void Unfinished_payments_are_requested_once_rebuilt_newest_first_and_known_products_only()
    {
        _rig.Initialise();
        // Leaves a session for gems3 open, so that the payment "e" below meets a product already
        // being bought.
        IAPSession bought = Centre.Purchase("gems3", "d", "p")!;
        SDKAsyncRequest first = Centre.GetUnfinishedPurchase();
        // While a request is open, callers share it and the channel is not asked again.
        Assert.Same(first, Centre.GetUnfinishedPurchase());
        Assert.Equal(new[] { "pay", "unfinished" }, _rig.Pay.Ops);
        Assert.True(first.keepWaiting);

        // Of the five payments two are rebuilt: "a" for gems1 and "c" for gems2. The unknown
        // product is dropped, "d" repeats gems2, and "e" belongs to gems3 with its open session.
        _rig.Dispatcher.ProcessGetUnfinishedOver(new[]
        {
            StoreRig.Payment("gems1", "a"),
            StoreRig.Payment("unknown", "b"),
            StoreRig.Payment("gems2", "c"),
            StoreRig.Payment("gems2", "d"),
            StoreRig.Payment("gems3", "e"),
        }, IAPCenter.UnfinishedContext, "pay", null);

        Assert.True(first.isDone);
        // A finished request is not reused, so the next call starts a new one.
        Assert.NotSame(first, Centre.GetUnfinishedPurchase());
        // Popping takes the session rebuilt last, so "c" comes before "a", and then null once none
        // are left.
        IAPSession newest = Centre.PopUnfinishedSession()!;
        Assert.Equal(("gems2", "c", IAPSession.State.UserPurchased), (newest.productInfo.productId, newest.paymentInfo!.paymentId, newest.state));
        Assert.Equal("a", Centre.PopUnfinishedSession()!.paymentInfo!.paymentId);
        Assert.Null(Centre.PopUnfinishedSession());
        _ = bought;

        // A rebuilt payment of an earlier run is consumed with its own session id as context.
        Centre.Consume(newest);
        Assert.Equal(newest.sessionId, _rig.Pay.Requests.Last().Context);
    }
}
