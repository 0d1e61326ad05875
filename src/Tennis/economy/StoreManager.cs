using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using EventKit;
using Orvane;
using Orvane.PluginStructs;
using Tennis;

/// <summary>
/// The store: real-money gem purchases and the replay of unfinished ones. Verifications go to the game server one at
/// a time, because the reply names neither product nor payment: only the one in flight may take it.
/// </summary>
public class StoreManager : Singleton<StoreManager>, IEventListener
{
    public const string OrdinaryBuyPayload = "ordinary buy";

    /// <summary>Seconds a verification may wait for its reply before the purchase ends unconsumed.</summary>
    public const double VerifyTimeoutSeconds = 30;

    /// <summary>Seconds a replay waits for the purchase centre to finish initialising.</summary>
    public const double InitializeWaitSeconds = 30;

    private readonly List<PurchaseSession> m_PurchaseSessions = new();
    private readonly List<(PurchaseSession Session, PurchaseStateVAF State)> m_Verifications = new();
    private bool m_InFlight;
    private int m_Sent;
    private int m_StaleReplies;
    private bool m_Listening;
    private bool m_Replaying;

    public StoreServices Services { get; set; } = StoreServices.FromApp();

    public IReadOnlyList<PurchaseSession> PurchaseSessions => m_PurchaseSessions;

    /// <summary>Sessions waiting for or in verification, the one in flight first.</summary>
    public int VerificationCount => m_Verifications.Count;

    internal static void Debug(string line) => Log.Info(line);

    public IEnumerator? BuyProduct(ShopGemsItemGDSData item)
    {
        Log.Warning("Tamsk BuyProduct 000 " + item.productId);
        IAPCenter? iap = Services.Iap();
        IAPSession? iapSession = iap?.Purchase(item.productId, item.title, OrdinaryBuyPayload);
        Log.Warning("Tamsk BuyProduct 001 " + iapSession);
        var session = new PurchaseSession(this, item.productId, item.title);
        Log.Warning("Tamsk BuyProduct 002 " + session);
        m_PurchaseSessions.Add(session);
        Debug(string.Format(CultureInfo.InvariantCulture, "Add PurchaseSession productId:{0}", item.productId));
        session.SessionStart();
        return iapSession == null ? null : _CoPurchase(iapSession);
    }

    public IEnumerator _CoPurchase(IAPSession iapSession)
    {
        yield return iapSession;
        switch (iapSession.state)
        {
            case IAPSession.State.UserPurchased:
            {
                PurchaseSession session = GetPurchaseSession(iapSession);
                session.SetPayment(iapSession);
                Debug("StoreManager: paid, paymentId:" + session.PaymentId);
                RemovePurchaseSession(session);
                session.CurrentState?.OnEvent(session, null);
                break;
            }
            case IAPSession.State.UserCanceled:
                Deliver(iapSession, "UserCanceled");
                break;
            case IAPSession.State.ChannelPending:
                Deliver(iapSession, "ChannelPending");
                break;
            default:
                if (iapSession.error != null)
                {
                    // A failure without a message is still a failure: a null text would read as paid.
                    Deliver(iapSession, string.IsNullOrEmpty(iapSession.error.errmsg) ? "Error " + iapSession.error.err.ToString(CultureInfo.InvariantCulture) : iapSession.error.errmsg);
                }
                break;
        }
    }

    private void Deliver(IAPSession iapSession, string error)
    {
        PurchaseSession session = GetPurchaseSession(iapSession);
        RemovePurchaseSession(session);
        session.CurrentState?.OnEvent(session, error);
    }

    public PurchaseSession GetPurchaseSession(IAPSession iapSession)
    {
        string? productId = iapSession.productInfo.productId;
        Debug(string.Format(CultureInfo.InvariantCulture, "GetPurchaseSession session productId:{0}", productId));
        foreach (PurchaseSession s in m_PurchaseSessions)
        {
            Debug(string.Format(CultureInfo.InvariantCulture, "GetPurchaseSession productId:{0}", s.ProductId));
            if (s.ProductId == productId && s.CurrentState != null)
            {
                Debug(string.Format(CultureInfo.InvariantCulture, "GetPurchaseSession productId:{0} success", s.ProductId));
                return s;
            }
        }
        Debug(string.Format(CultureInfo.InvariantCulture, "StoreManager: purchaseSession Not found. create one productId:{0},paymentId:{1}", productId, iapSession.paymentInfo?.paymentId));
        var made = new PurchaseSession(this, productId ?? "", "") { CurrentState = new PurchaseStateBuy() };
        m_PurchaseSessions.Add(made);
        return made;
    }

    public void RemovePurchaseSession(PurchaseSession session) => m_PurchaseSessions.Remove(session);

    /// <summary>
    /// Replays at most one unfinished purchase, once the player is logged in and in the lobby. It ends at once when
    /// the centre is absent or cannot initialise, so routines never pile up behind a centre that will not start.
    /// </summary>
    public IEnumerator DealUnfinishedSession()
    {
        // One replay at a time: the start-up, every opening of the shop and closing its popup each start one, and
        // two running together would hand the same unfinished payment to two verifications.
        if (m_Replaying)
        {
            Debug("StoreManager: a replay is running already");
            yield break;
        }
        m_Replaying = true;
        try
        {
            IEnumerator replay = ReplayOne();
            while (replay.MoveNext())
            {
                yield return replay.Current;
            }
        }
        finally
        {
            m_Replaying = false;
        }
    }

    /// <summary>True while a replay runs.</summary>
    public bool IsReplaying => m_Replaying;

    private IEnumerator ReplayOne()
    {
        IAPCenter? iap = Services.Iap();
        if (iap == null)
        {
            yield break;
        }
        double giveUp = Services.Now() + InitializeWaitSeconds;
        while (iap.initializing && Services.Now() < giveUp)
        {
            yield return null;
        }
        if (!iap.initialized)
        {
            Log.Warning("StoreManager: purchase centre not initialised, no replay");
            yield break;
        }
        // The verification needs the login, and its grant may open the shop: only from the lobby.
        while (!(Services.IsLoggedIn() && Services.IsInLobby()))
        {
            yield return null;
        }
        SDKAsyncRequest request = iap.GetUnfinishedPurchase();
        Debug("----- GetUnfinishedSession -----");
        yield return request;
        IAPSession? unfinished = iap.PopUnfinishedSession();
        if (unfinished == null)
        {
            yield break;
        }
        Debug("----- _ConsumeUnfinishedSession ----- " + unfinished.productInfo.productId);
        _ConsumeUnfinishedSession(unfinished);
    }

    public void _ConsumeUnfinishedSession(IAPSession iapSession)
    {
        Debug("----- _ConsumeUnfinishedSession -----");
        var session = new PurchaseSession(this, iapSession.productInfo.productId ?? "", iapSession.productInfo.description ?? "");
        Debug(string.Format(CultureInfo.InvariantCulture, "ConsumeUnfinishedSession Add PurchaseSession productId:{0}", session.ProductId));
        session.SessionStart();
        session.SetPayment(iapSession);
        session.CurrentState?.OnEvent(session, null);
    }

    public IEnumerator _CoAddUnfulfilledGem(IAPSession iapSession, ShopGemsItemGDSData item)
    {
        if (iapSession.state != IAPSession.State.UserPurchased)
        {
            yield break;
        }
        Services.Iap()?.Consume(iapSession);
        yield return iapSession;
    }

    /// <summary>Consumes a session's payment through the centre.</summary>
    public void Consume(PurchaseSession session)
    {
        if (session.IapSession != null)
        {
            Services.Iap()?.Consume(session.IapSession);
        }
    }

    /// <summary>Queues a verification; it is sent when none is in flight.</summary>
    public void BeginVerification(PurchaseSession session, PurchaseStateVAF state)
    {
        m_Verifications.Add((session, state));
        // Every time, not once: a restart replaces the bus while the queue is still waiting. The bus ignores a
        // listener it already has.
        m_Listening = true;
        Services.Register(EventId.PomeloMsg, this);
        SendNext();
    }

    /// <summary>The session left verification: the next one may go.</summary>
    public void EndVerification(PurchaseSession session)
    {
        int i = m_Verifications.FindIndex(v => v.Session == session);
        if (i < 0)
        {
            return;
        }
        m_Verifications.RemoveAt(i);
        if (i == 0)
        {
            m_InFlight = false;
        }
        SendNext();
    }

    private void SendNext()
    {
        if (m_InFlight || m_Verifications.Count == 0)
        {
            if (m_Verifications.Count == 0 && m_StaleReplies == 0 && m_Listening)
            {
                m_Listening = false;
                Services.Unregister(EventId.PomeloMsg, this);
            }
            return;
        }
        m_InFlight = true;
        int sent = ++m_Sent;
        PurchaseSession head = m_Verifications[0].Session;
        Services.Verify(head);
        Services.Exec(TimeOut(sent, head));
    }

    private IEnumerator TimeOut(int sent, PurchaseSession session)
    {
        double end = Services.Now() + VerifyTimeoutSeconds;
        while (Services.Now() < end)
        {
            yield return null;
        }
        if (m_Sent != sent || !m_InFlight || m_Verifications.Count == 0 || m_Verifications[0].Session != session)
        {
            yield break;
        }
        // Its reply may still come: the next reply on the connection is that one, not the next purchase's.
        m_StaleReplies++;
        m_Verifications[0].State.OnTimeout();
    }

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId != EventId.PomeloMsg || param is not Message msg || msg.MessageType != MessageType.SVerifyAndFulfillPurchase)
        {
            return;
        }
        if (m_StaleReplies > 0)
        {
            m_StaleReplies--;
            Log.Warning("SVAF reply of a verification that timed out, dropped: errno " + msg.Errno.ToString(CultureInfo.InvariantCulture));
            SendNext();
            return;
        }
        if (!m_InFlight || m_Verifications.Count == 0)
        {
            Log.Warning("SVAF reply with no verification in flight, dropped");
            return;
        }
        m_Verifications[0].State.OnEvent(eventId, param);
    }

    /// <summary>The revenue statistic of a granted purchase, with the receipt, signature and purchase data left blank.</summary>
    public void SendPurchaseStatistics(PurchaseSession session)
    {
        if (session.IapSession?.paymentInfo == null)
        {
            return;
        }
        var stat = new DataStatPurchase().CopyPaymentInfo(session.IapSession.paymentInfo);
        stat.purchaseReceipt = "";
        stat.purchaseSignature = "";
        stat.purchaseInfo = "";
        stat.revenue = Services.GemRow(session.ProductId)?.price ?? 0;
        Services.TrackPurchase(stat, DateTime.UtcNow.Ticks / 10_000_000);
    }
}
