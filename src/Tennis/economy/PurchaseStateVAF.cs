using System.Collections.Generic;
using System.Globalization;
using EventKit;
using Tennis;

/// <summary>
/// Verify and fulfil: the game server checks the paid purchase and answers with the rewards. The store sends one
/// verification at a time and hands this state the reply that belongs to it.
/// </summary>
public class PurchaseStateVAF : PurchaseState, IEventListener
{
    /// <summary>errno of a payment the server had already fulfilled.</summary>
    public const uint ErrAlreadyFulfilled = 501;

    private PurchaseSession? m_CurSession;

    public override void OnEnter(PurchaseSession session)
    {
        m_CurSession = session;
        StoreManager.Debug(string.Format(CultureInfo.InvariantCulture, "======PurchaseStateVAF enter,productId:{0},purchaseId:{1} ", session.ProductId, session.PaymentId));
        session.Store.Services.PopupIndicator();
        session.Store.BeginVerification(session, this);
    }

    public override void OnExit(PurchaseSession session) => session.Store.EndVerification(session);

    /// <summary>The verification reply of this session (the store routes it here).</summary>
    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId != EventId.PomeloMsg || param is not Message msg || msg.MessageType != MessageType.SVerifyAndFulfillPurchase || m_CurSession == null)
        {
            return;
        }
        PurchaseSession session = m_CurSession;
        session.rewards = msg.SVerifyAndFulfillPurchase != null ? new List<Reward>(msg.SVerifyAndFulfillPurchase.Rewards) : new List<Reward>();
        Engine.Log.Warning("SVAF " + msg.Errno.ToString(CultureInfo.InvariantCulture) + ", " + msg.Errmsg);
        session.Store.Services.CloseIndicator(false);
        if (msg.Errno == 0 && msg.SVerifyAndFulfillPurchase != null)
        {
            StoreManager.Debug("======PurchaseStateVAF: purchaseSuccess = true");
            session.SwitchTo(new PurchaseStateClaim());
            session.Store.SendPurchaseStatistics(session);
        }
        else if (msg.Errno == ErrAlreadyFulfilled)
        {
            StoreManager.Debug("======PurchaseStateVAF: purchaseSuccess = false");
            PurchaseAbort(session, true);
        }
        else
        {
            // A refusal, or an acceptance without its record: the payment stays unconsumed and is verified again later.
            PurchaseAbort(session, false);
        }
    }

    /// <summary>No answer in time: end without consuming; the next start replays the payment.</summary>
    public void OnTimeout()
    {
        if (m_CurSession == null)
        {
            return;
        }
        Engine.Log.Warning("SVAF no answer in time, productId:" + m_CurSession.ProductId + ",paymentId:" + m_CurSession.PaymentId);
        m_CurSession.Store.Services.CloseIndicator(false);
        PurchaseAbort(m_CurSession, false);
    }

    public void PurchaseAbort(PurchaseSession session, bool needConsume) =>
        session.SwitchTo(needConsume ? new PurchaseStateConsumeError() : new PurchaseStateFin());

    public void OnError(PurchaseSession session, Message msg) => session.SwitchTo(new PurchaseStateFin());
}
