/*
 * Follows a gem purchase from the tap to its consumption, with StoreRig in place of the payment
 * channel, the game server and the shop window. The usual path is Buy, then Paid or a Dispatcher
 * call for the channel's result, then Reply for the server's answer to the verification; Frames
 * moves waiting routines on. Verified, Granted, Consumed, Notes and Stats keep what each step
 * caused, and Calls the order. Consuming ends a payment for good, so the tests check it as closely
 * as the grant. The last tests run DealUnfinishedSession, which brings back payments that were
 * paid but not consumed.
 */
using System.Collections;
using Engine;
using EventKit;
using Tennis.Tests.core;
using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.economy;

public sealed class StoreManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so the rig and the
    /// captured log are not shared between tests.
    /// </summary>
    private readonly StoreRig _rig = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _rig.Dispose();
    }

    private static Reward Gems(int n) => new() { Type = (uint)EReward.DIAMOND, Amount = n };

    [Theory]
    [InlineData(Constants.kErrorUserCanceled, "cancelled")]
    [InlineData(Constants.kErrorDelayed, "pending")]
    [InlineData(Constants.kErrorChannelError, "failed with a message")]
    public void A_payment_that_is_not_paid_ends_with_no_verification_and_no_consumption(int err, string name)
    {
        _ = name;
        IAPSession s = _rig.Buy("gems1");
        // The session id ties the channel's result to the purchase; there is no payment record to
        // pass, only the error.
        _rig.Dispatcher.ProcessPaymentOver(null, s.sessionId, "pay", new SDKError(err, 0, "store said no"));
        _rig.Frames(2);
        Assert.Empty(_rig.Verified);
        Assert.Empty(_rig.Consumed);
        Assert.Empty(_rig.Notes);
        // The session is removed as well, so a cancelled purchase leaves nothing behind for the
        // next one to pick up.
        Assert.Empty(_rig.Store.PurchaseSessions);
    }

    [Fact]
    public void A_failed_payment_without_an_error_message_is_not_taken_for_paid()
    {
        IAPSession s = _rig.Buy("gems1");
        // The error has a code but a null message. Success must be judged by the code; a test on
        // the message text would send an unpaid purchase to verification.
        _rig.Dispatcher.ProcessPaymentOver(null, s.sessionId, "pay", new SDKError(Constants.kErrorChannelError, 0, null));
        _rig.Frames(2);
        Assert.Empty(_rig.Verified);
        Assert.Empty(_rig.Store.PurchaseSessions);
    }

    [Fact]
    public void Errno_0_opens_the_shop_then_grants_once_notifies_consumes_once_and_sends_the_revenue_with_blank_secrets()
    {
        IAPSession s = _rig.Buy("gems2");
        _rig.Paid(s, "pay-1");
        PurchaseSession verified = Assert.Single(_rig.Verified);
        // The purchase token sent for verification is the payment's signature, and the payment id
        // names the payment to consume later.
        Assert.Equal(("gems2", "pay-1", "SIGNATURE-pay-1", "INFO-pay-1"), (verified.ProductId, verified.PaymentId, verified.PurchaseToken, verified.PurchaseInfo));

        _rig.Reply(0, Gems(330));
        // Listening starts before the verification is sent, so the answer cannot slip by, and it
        // stops once the answer is in. The shop opens before the grant, and the notice follows the
        // grant, so listeners see the new gems.
        Assert.Equal(new[] { "indicator", "listen", "verify gems2 pay-1", "close indicator", "stop listening", "open shop DIAMOND", "grant 1 330", "notify 11024", "statistics" }, _rig.Calls);
        var record = (SBuyProduct)_rig.Notes.Single().Body!;
        Assert.Equal(("gems2", 0u, 330), (record.ProductId, record.Cost, record.Rewards.Single().Amount));
        Assert.Equal(new[] { "pay-1" }, _rig.Consumed);
        DataStatPurchase stat = _rig.Stats.Single();
        Assert.Equal((499, "pay-1", "", "", ""), (stat.revenue, stat.paymentId, stat.purchaseReceipt, stat.purchaseSignature, stat.purchaseInfo));
        // The payment record itself keeps its data: only what leaves for statistics is blank.
        Assert.Equal("RECEIPT-pay-1", s.paymentInfo!.purchaseReceipt);

        Assert.False(_rig.Listening);
        Assert.Single(_rig.Granted);
        // The whole captured log is searched, so a new log line that prints the payment record
        // would make this test fail.
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("SIGNATURE-") || l.Text.Contains("RECEIPT-") || l.Text.Contains("INFO-"));
    }

    [Fact]
    public void The_shop_is_not_opened_over_a_match_or_when_already_open_but_the_gems_are_granted()
    {
        // Two separate conditions keep the shop closed: first the player is not in the lobby, then
        // the shop is already open. The grant depends on neither.
        _rig.InLobby = false;
        IAPSession s = _rig.Buy("gems1");
        _rig.Paid(s, "pay-1");
        _rig.Reply(0, Gems(60));
        Assert.DoesNotContain(_rig.Calls, c => c.StartsWith("open shop"));
        Assert.Single(_rig.Granted);

        _rig.InLobby = true;
        _rig.ShopOpen = true;
        IAPSession t = _rig.Buy("gems2");
        _rig.Paid(t, "pay-2");
        _rig.Reply(0, Gems(330));
        Assert.DoesNotContain(_rig.Calls, c => c.StartsWith("open shop"));
        Assert.Equal(2, _rig.Granted.Count);
    }

    /// <summary>
    /// With 501 the server has granted the purchase before, so it is consumed to stop it coming
    /// back, without a second grant. With 502, or with success but no record of the rewards, the
    /// payment stays unconsumed and can be brought back later.
    /// </summary>
    public static TheoryData<string, uint, bool, bool> Refusals => new()
    {
        { "501 already fulfilled: consumed, no grant", 501, true, true },
        { "502 bad signature: kept unconsumed", 502, false, true },
        { "errno 0 without its record: kept unconsumed", 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_verifications_grant_nothing_and_consume_only_on_501(string name, uint errno, bool consumed, bool withRecord)
    {
        _ = name;
        IAPSession s = _rig.Buy("gems1");
        _rig.Paid(s, "pay-1");
        if (withRecord)
        {
            _rig.Reply(errno);
        }
        else
        {
            // The message has no SVerifyAndFulfillPurchase body, so the handler must not take
            // errno 0 alone as a reason to grant.
            _rig.ReplyRaw(new Message { MessageType = MessageType.SVerifyAndFulfillPurchase, Errno = errno });
        }
        Assert.Contains("close indicator", _rig.Calls);
        Assert.Empty(_rig.Granted);
        Assert.Empty(_rig.Notes);
        Assert.Empty(_rig.Stats);
        Assert.Equal(consumed ? new[] { "pay-1" } : Array.Empty<string>(), _rig.Consumed);
        Assert.Equal(consumed ? IAPSession.State.AppConsuming : IAPSession.State.UserPurchased, s.state);
    }

    [Fact]
    public void Two_purchases_at_once_are_verified_one_after_the_other_and_never_take_each_others_reply()
    {
        IAPSession a = _rig.Buy("gems1");
        IAPSession b = _rig.Buy("gems2");
        _rig.Paid(a, "pay-a");
        _rig.Paid(b, "pay-b");
        // Both are paid, yet one verification is out. The answers carry an error code and rewards
        // but nothing that names the purchase, so the order of sending is what matches them.
        Assert.Equal(new[] { "pay-a" }, _rig.Verified.Select(v => v.PaymentId));

        // A refusal also frees the queue: pay-a ends unconsumed and pay-b is sent at once.
        _rig.Reply(502);
        Assert.Equal(new[] { "pay-a", "pay-b" }, _rig.Verified.Select(v => v.PaymentId));
        Assert.Empty(_rig.Consumed);

        _rig.Reply(0, Gems(330));
        Assert.Equal(new[] { "pay-b" }, _rig.Consumed);
        Assert.Equal("gems2", ((SBuyProduct)_rig.Notes.Single().Body!).ProductId);
        // The success that came second went to pay-b; the refused payment keeps its state and can
        // be replayed.
        Assert.Equal(IAPSession.State.UserPurchased, a.state);
    }

    [Fact]
    public void A_restart_while_a_verification_is_queued_leaves_the_store_hearing_its_replies_on_the_new_bus()
    {
        // Real buses, replaced as a restart does; the replies arrive only through the current one.
        var bus = new EventMgr();
        // Both lambdas capture the variable and not the bus it holds now, so assigning a new
        // EventMgr below redirects later registrations and removals.
        _rig.Store.Services.Register = (id, l) => bus.Register(id, l);
        _rig.Store.Services.Unregister = (id, l) => bus.Remove(id, l);
        IAPSession a = _rig.Buy("gems1");
        _rig.Paid(a, "pay-a");

        // The listener registered for pay-a goes away with the old bus while that verification is
        // still waiting.
        bus = new EventMgr();
        IAPSession b = _rig.Buy("gems2");
        _rig.Paid(b, "pay-b");
        // One listener is right: with none, both purchases would hang, and with two, each answer
        // would be handled twice.
        Assert.Equal(1, bus.ListenerCount(EventId.PomeloMsg));

        bus.Post(EventId.PomeloMsg, new Message { MessageType = MessageType.SVerifyAndFulfillPurchase, Errno = 0, SVerifyAndFulfillPurchase = new SVerifyAndFulfillPurchase { Rewards = { Gems(60) } } });
        // The first answer on the new bus settles pay-a, which was sent before the restart, and
        // lets pay-b go out.
        Assert.Equal(new[] { "pay-a" }, _rig.Consumed);
        Assert.Equal(new[] { "pay-a", "pay-b" }, _rig.Verified.Select(v => v.PaymentId));

        bus.Post(EventId.PomeloMsg, new Message { MessageType = MessageType.SVerifyAndFulfillPurchase, Errno = 0, SVerifyAndFulfillPurchase = new SVerifyAndFulfillPurchase { Rewards = { Gems(330) } } });
        Assert.Equal(new[] { 60, 330 }, _rig.Granted.Select(g => g.Amount));
        Assert.Equal(new[] { "pay-a", "pay-b" }, _rig.Consumed);
        // With the queue empty the store takes its listener off the bus again.
        Assert.Equal(0, bus.ListenerCount(EventId.PomeloMsg));
    }

    [Fact]
    public void A_verification_without_an_answer_ends_unconsumed_and_its_late_reply_is_not_given_to_the_next_purchase()
    {
        IAPSession a = _rig.Buy("gems1");
        _rig.Paid(a, "pay-a");
        // One second short of the limit the verification still waits; the 2 seconds added below
        // bring the wait to the limit plus 1.
        _rig.Game.Clock.Advance(StoreManager.VerifyTimeoutSeconds - 1);
        _rig.Frames(1);
        Assert.Equal(1, _rig.Store.VerificationCount);

        _rig.Game.Clock.Advance(2);
        _rig.Frames(1);
        Assert.Equal(0, _rig.Store.VerificationCount);
        Assert.Empty(_rig.Consumed);
        // The timeout must close the indicator itself, as no answer will come to do it.
        Assert.Equal("close indicator", _rig.Calls.Last());

        IAPSession b = _rig.Buy("gems2");
        _rig.Paid(b, "pay-b");
        // This is the late answer to pay-a. It names no purchase, so the store has to remember
        // that one answer is still owed and drop it; otherwise pay-b would get 60 gems instead of
        // 330.
        _rig.Reply(0, Gems(60));
        Assert.Empty(_rig.Granted);
        _rig.Reply(0, Gems(330));
        Assert.Equal(330, _rig.Granted.Single().Amount);
        Assert.Equal(new[] { "pay-b" }, _rig.Consumed);
    }

    [Fact]
    public void A_purchase_tapped_before_the_centre_is_ready_leaves_a_session_the_next_purchase_takes_over()
    {
        var rig = _rig;
        rig.Store.Services.Iap = () => null;
        // No payment session can be made without a centre, so the result is null, but the purchase
        // session stays in the list.
        Assert.Null(rig.Store.BuyProduct(StoreRig.Rows[0]));
        PurchaseSession waiting = Assert.Single(rig.Store.PurchaseSessions);
        Assert.IsType<PurchaseStateBuy>(waiting.CurrentState);

        rig.Store.Services.Iap = () => rig.Centre;
        IAPSession s = rig.Buy("gems1");
        rig.Paid(s, "pay-1");
        // The same object is verified, so the waiting session was reused; a second one would leave
        // the first in the list for good.
        Assert.Same(waiting, rig.Verified.Single());
        Assert.Single(rig.Store.PurchaseSessions);
    }

    /// <summary>
    /// Answers the store's question about unfinished payments. Called without arguments it reports
    /// an empty list, not an error.
    /// </summary>
    private void AnswerUnfinished(params PaymentInfo[] payments) =>
        _rig.Dispatcher.ProcessGetUnfinishedOver(payments, IAPCenter.UnfinishedContext, "pay", null);

    [Fact]
    public void Three_unfinished_payments_come_back_one_per_call_the_last_listed_first()
    {
        Routine first = _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(1);
        Assert.Equal(new[] { "unfinished" }, _rig.Pay.Ops);
        AnswerUnfinished(StoreRig.Payment("gems1", "u1"), StoreRig.Payment("gems2", "u2"), StoreRig.Payment("gems3", "u3"));
        _rig.Frames(2);
        Assert.True(first.IsDone);
        // One payment is handled per call, from the end of the list; u1 and u2 are kept for later
        // calls.
        Assert.Equal(new[] { "u3" }, _rig.Verified.Select(v => v.PaymentId));
        _rig.Reply(0, Gems(720));

        for (int i = 0; i < 2; i++)
        {
            _rig.Run(_rig.Store.DealUnfinishedSession());
            _rig.Frames(1);
            // The channel reports nothing this time, yet u2 and then u1 are verified, so they come
            // from what the store kept from the first answer.
            AnswerUnfinished();
            _rig.Frames(2);
            _rig.Reply(501);
        }
        Assert.Equal(new[] { "u3", "u2", "u1" }, _rig.Verified.Select(v => v.PaymentId));
        Assert.Equal(new[] { "u3", "u2", "u1" }, _rig.Consumed);
        // Three payments were consumed but one was granted, since 501 says the other two had been
        // fulfilled already.
        Assert.Single(_rig.Granted);

        // With nothing kept and an empty answer, a fourth call sends no verification.
        _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(1);
        AnswerUnfinished();
        _rig.Frames(2);
        Assert.Equal(3, _rig.Verified.Count);
    }

    [Fact]
    public void A_second_replay_started_while_one_runs_ends_at_once_and_the_payment_is_verified_once()
    {
        // The shop's opening and its popup's closing both start a replay; only one may run.
        Routine first = _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(1);
        Routine second = _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(1);
        Assert.True(second.IsDone);
        // The first replay is still waiting for the channel's list when the second gives up, so
        // the channel is asked once and u1 cannot be verified twice.
        Assert.False(first.IsDone);
        Assert.Equal(new[] { "unfinished" }, _rig.Pay.Ops);
        AnswerUnfinished(StoreRig.Payment("gems1", "u1"));
        _rig.Frames(2);
        Assert.True(first.IsDone);
        // The flag has to be released when the replay ends, or no later replay could start.
        Assert.False(_rig.Store.IsReplaying);
        Assert.Equal(new[] { "u1" }, _rig.Verified.Select(v => v.PaymentId));

        // Once it has ended, the next one runs.
        _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(1);
        Assert.Equal(new[] { "unfinished", "unfinished" }, _rig.Pay.Ops);
    }

    [Fact]
    public void A_replay_waits_for_the_login_and_the_lobby_before_it_asks()
    {
        _rig.LoggedIn = false;
        _rig.InLobby = false;
        Routine r = _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(20);
        Assert.Empty(_rig.Pay.Ops);
        // The login alone is not enough: five more frames pass and the channel is still not asked
        // until the player is in the lobby.
        _rig.LoggedIn = true;
        _rig.Frames(5);
        Assert.Empty(_rig.Pay.Ops);
        _rig.InLobby = true;
        _rig.Frames(2);
        Assert.Equal(new[] { "unfinished" }, _rig.Pay.Ops);
        AnswerUnfinished(StoreRig.Payment("gems1", "u1"));
        _rig.Frames(2);
        Assert.True(r.IsDone);
        Assert.Single(_rig.Verified);
    }

    [Fact]
    public void A_replay_ends_at_once_when_the_centre_cannot_initialise()
    {
        var failing = new GameObject("failing").AddComponent<IAPCenter>();
        _rig.Store.Services.Iap = () => failing;
        // This centre was never told to initialise, so there is nothing to wait for and the replay
        // ends in its first frame.
        Routine notStarted = _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(1);
        Assert.True(notStarted.IsDone);

        failing.Intialize(StoreRig.Products());
        Routine waiting = _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Frames(3);
        Assert.False(waiting.IsDone);
        // The product list fails with an error, which ends the initialisation; the waiting replay
        // must notice that and stop rather than wait out the limit.
        _rig.Dispatcher.ProcessGetProductListOver(null, IAPCenter.InitializeContext, "pay", new SDKError(Constants.kErrorNetworkError, 0, "x"));
        _rig.Frames(1);
        Assert.True(waiting.IsDone);

        // A centre that never answers holds a replay only for the initialisation wait.
        var silent = new GameObject("silent").AddComponent<IAPCenter>();
        silent.Intialize(StoreRig.Products());
        _rig.Store.Services.Iap = () => silent;
        Routine bounded = _rig.Run(_rig.Store.DealUnfinishedSession());
        _rig.Game.Clock.Advance(StoreManager.InitializeWaitSeconds + 1);
        _rig.Frames(2);
        Assert.True(bounded.IsDone);
        // None of the three replays reached the question about unfinished payments, since each
        // ended before its centre was ready.
        Assert.DoesNotContain("unfinished", _rig.Pay.Ops);
    }
}
