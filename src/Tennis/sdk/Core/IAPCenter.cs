/*
 * Drives purchases as a set of state machines fed by dispatcher events. Intialize subscribes and
 * asks for the product list, and its answer fills the product table that Purchase and the
 * unfinished-payment handler look products up in. Purchase creates a session and sends its id as
 * the request context; OnPaymentOver and OnConsumeOver use that context to find the session and
 * move its state. Unfinished payments take a side entrance: they become sessions already in
 * UserPurchased, are collected with PopUnfinishedSession and go on to Consume like any other.
 */
using System.Collections.Generic;
using Engine;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// The in-app purchase centre: learns the products from the payment plugins, starts and consumes purchases, and
/// rebuilds the payments the plugins report as unfinished. It keeps nothing on disk; every answer finds its purchase
/// by the context string the request carried. Main thread only.
/// </summary>
public class IAPCenter : Component
{
    /// <summary>
    /// Intialize moves to Initializing, and the product answer then leads to Initialized or
    /// InitializeFail. From InitializeFail a further Intialize call starts again.
    /// </summary>
    public enum State
    {
        BeforeInitalize = 0,
        Initializing = 1,
        InitializeFail = 2,
        Initialized = 3,
    }

    /// <summary>
    /// Sent with the product request and compared in OnGetProductListOver, which ignores lists
    /// requested under another context. Session ids are GUIDs and so cannot equal it.
    /// </summary>
    public const string InitializeContext = "IAPCenter.Intialize";
    public const string UnfinishedContext = "IAPCenter.RequestUnfinished";

    /// <summary>Consume requests sent again after failed answers, per purchase; then the payment stays unconsumed.</summary>
    public const int MaxConsumeRetries = 3;

    private State m_State = State.BeforeInitalize;
    private readonly Dictionary<string, ProductInfo> m_AllProducts = new();
    /// <summary>
    /// Keyed by session id, which is also the context of the payment and consume requests. A
    /// session missing here can no longer receive its answers.
    /// </summary>
    private readonly Dictionary<string, IAPSession> m_IAPSessions = new();
    /// <summary>
    /// Rebuilt sessions waiting for PopUnfinishedSession; the same objects are also in
    /// m_IAPSessions, so that their consume answers are found.
    /// </summary>
    private readonly Stack<IAPSession> m_Unfinished = new();
    /// <summary>
    /// Non-null only while an unfinished-purchase request awaits its answer; OnGetUnfinished
    /// completes and clears it.
    /// </summary>
    private SDKAsyncRequest? m_UnfinishedRequest;
    /// <summary>
    /// The dispatcher the handlers are attached to, remembered so that Unsubscribe detaches from
    /// that one even if the SDK has since moved to another.
    /// </summary>
    private IAPEventDispatcher? m_Dispatcher;

    public State state => m_State;

    public bool initialized => m_State == State.Initialized;

    public bool initializing => m_State == State.Initializing;

    /// <summary>The products the centre was last asked to initialise with.</summary>
    public IReadOnlyList<ProductInfo> Products { get; private set; } = new List<ProductInfo>();

    /// <summary>The products the plugins confirmed, by id.</summary>
    public IReadOnlyDictionary<string, ProductInfo> AllProducts => m_AllProducts;

    /// <summary>Every purchase started or rebuilt in this process, by session id.</summary>
    public IReadOnlyDictionary<string, IAPSession> Sessions => m_IAPSessions;

    private static GroupPayChannel? Pay => SDK.GetInstance().iapService;

    public virtual void Intialize(List<ProductInfo> products)
    {
        // A repeated call while a request is running or after success does nothing, so its product
        // list is not taken over either. After InitializeFail the call goes through and serves as
        // a retry.
        if (m_State is State.Initializing or State.Initialized)
        {
            return;
        }
        // Products gets its own copy, and the request below gets another, so changes to the
        // caller's list or the request's list do not show up here.
        Products = new List<ProductInfo>(products);
        // The handlers must be attached before the request goes out, or an early answer would be
        // missed.
        Subscribe();
        m_State = State.Initializing;
        Pay?.RequestProductList(new List<ProductInfo>(products), InitializeContext);
    }

    /// <summary>
    /// Returns null when nothing was started: the centre is not initialised or the product was not
    /// confirmed by a plugin. Otherwise the caller can wait on the returned session, whose state
    /// OnPaymentOver changes.
    /// </summary>
    public IAPSession? Purchase(string productId, string description, string payload)
    {
        SDK.FormatDebug("IAPCenter.Purchase ----> buy item:{0} with desc;{1} with payload:{2}", productId, description, payload);
        if (m_State != State.Initialized)
        {
            SDK.FormatWarning("IAPCenter.Purchase ----> called before initialize, the purchase will be ignored");
            return null;
        }
        if (!m_AllProducts.TryGetValue(productId, out ProductInfo? product))
        {
            SDK.FormatWarning("IAPCenter.Purchase ----> product not exists");
            return null;
        }
        var session = new IAPSession(product);
        // The session is stored and set to UserPurchasing before the request is sent. An answer
        // arriving during the call then finds its session, and its result is not overwritten
        // afterwards.
        m_IAPSessions[session.sessionId] = session;
        session.state = IAPSession.State.UserPurchasing;
        Pay?.Pay(new PARAMPay { productId = productId, desc = description, payload = payload, count = 1 }, session.sessionId);
        return session;
    }

    public void Consume(IAPSession session)
    {
        SDK.FormatDebug("IAPCenter.Consume ----> consume paymentId:{0} with sessionId:{1}", session.paymentInfo?.paymentId, session.sessionId);
        // Only a paid session with its record may be consumed. Because the state changes to
        // AppConsuming below, a second call before the answer stops here and sends no second
        // request.
        if (session.state != IAPSession.State.UserPurchased || session.paymentInfo == null)
        {
            SDK.FormatWarning("IAPCenter.Consume ----> state {0} cann't do consume", session.state.ToString());
            return;
        }
        session.state = IAPSession.State.AppConsuming;
        Pay?.Consume(session.paymentInfo, session.sessionId);
    }

    /// <summary>The pending unfinished-purchase request, or a new one: one request is in flight at a time.</summary>
    public SDKAsyncRequest GetUnfinishedPurchase()
    {
        if (m_UnfinishedRequest != null)
        {
            return m_UnfinishedRequest;
        }
        m_UnfinishedRequest = new SDKAsyncRequest();
        // Subscribed here too: the request may come before (or without) a successful initialisation.
        Subscribe();
        Pay?.RequestUnfinished(UnfinishedContext);
        return m_UnfinishedRequest;
    }

    /// <summary>The most recently rebuilt unfinished session, or null.</summary>
    public IAPSession? PopUnfinishedSession() => m_Unfinished.Count > 0 ? m_Unfinished.Pop() : null;

    /// <summary>
    /// Empties the session table only; the products, the centre's state and the stack of unfinished
    /// sessions stay. A payment or consume answer for a removed session is then logged and ignored.
    /// </summary>
    public void Reset()
    {
        SDK.FormatDebug("IAPCenter.Reset");
        m_IAPSessions.Clear();
    }

    public override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        IAPEventDispatcher? d = SDK.GetInstance().iapDispatcher;
        if (d == null)
        {
            return;
        }
        // When the SDK hands out a different dispatcher, the handlers leave the old one first, so
        // its events no longer reach this centre.
        if (m_Dispatcher != null && m_Dispatcher != d)
        {
            Unsubscribe();
        }
        m_Dispatcher = d;
        // Each handler is removed before it is added. Removing an absent handler does nothing, so
        // repeated Subscribe calls still leave one attachment, and one answer is handled once.
        d.onConsumeOver -= OnConsumeOver;
        d.onConsumeOver += OnConsumeOver;
        d.onPaymentOver -= OnPaymentOver;
        d.onPaymentOver += OnPaymentOver;
        d.onGetUnfinishedOver -= OnGetUnfinished;
        d.onGetUnfinishedOver += OnGetUnfinished;
        d.onGetProductListOver -= OnGetProductListOver;
        d.onGetProductListOver += OnGetProductListOver;
    }

    private void Unsubscribe()
    {
        if (m_Dispatcher == null)
        {
            return;
        }
        m_Dispatcher.onConsumeOver -= OnConsumeOver;
        m_Dispatcher.onPaymentOver -= OnPaymentOver;
        m_Dispatcher.onGetUnfinishedOver -= OnGetUnfinished;
        m_Dispatcher.onGetProductListOver -= OnGetProductListOver;
        m_Dispatcher = null;
    }

    /// <summary>
    /// A null error and an error carrying kErrorSuccess both count as success. After a true result
    /// the error is therefore known to be non-null.
    /// </summary>
    private static bool Failed(SDKError? error) => error != null && error.err != Constants.kErrorSuccess;

    /// <summary>
    /// Settles the session named by the context: a success with a record gives UserPurchased, and a
    /// failure is sorted by its code. The present state is not checked, so a ChannelPending session
    /// can still become paid through a later answer.
    /// </summary>
    public void OnPaymentOver(PaymentInfo? payment, string pluginId, string context, SDKError? error)
    {
        if (!m_IAPSessions.TryGetValue(context, out IAPSession? session))
        {
            SDK.FormatWarning("IAPCenter.OnPaymentOver ----> payment is not in session list, this payment will be ignored");
            return;
        }
        if (!Failed(error))
        {
            if (payment == null)
            {
                // A success without its record cannot be verified or consumed: it is a failed payment, not a paid one.
                session.error = new SDKError(Constants.kErrorPluginMalformed, 0, "payment answer without a payment record");
                session.state = IAPSession.State.Error;
                return;
            }
            session.paymentInfo = payment;
            session.state = IAPSession.State.UserPurchased;
            return;
        }
        switch (error!.err)
        {
            case Constants.kErrorUserCanceled:
                session.state = IAPSession.State.UserCanceled;
                break;
            case Constants.kErrorDelayed:
                session.state = IAPSession.State.ChannelPending;
                break;
            default:
                session.error = error;
                session.state = IAPSession.State.Error;
                break;
        }
    }

    public void OnConsumeOver(PaymentInfo? payment, string pluginId, string context, SDKError? error)
    {
        if (!m_IAPSessions.TryGetValue(context, out IAPSession? session))
        {
            SDK.FormatWarning("IAPCenter.OnConsumeOver ----> payment is not in session list, this consume will be ignored");
            return;
        }
        if (!Failed(error))
        {
            // A success may come without a record; the one stored at payment time is then kept.
            if (payment != null)
            {
                session.paymentInfo = payment;
            }
            session.state = IAPSession.State.AppConsumed;
            return;
        }
        session.error = error;
        session.state = IAPSession.State.Error;
        // The count is checked before it is raised: failures that find it at 0, 1 or 2 send
        // another request, and one that finds it at 3 stops. One Consume call thus leads to at
        // most four requests for a new session.
        if (session.consumeRetries >= MaxConsumeRetries || session.paymentInfo == null)
        {
            // Left unconsumed: the plugins report it as unfinished at a later start and it is verified again.
            SDK.FormatWarning("IAPCenter.OnConsumeOver ----> error happened {0}, retries used up", error);
            return;
        }
        session.consumeRetries++;
        SDK.FormatWarning("IAPCenter.OnConsumeOver ----> error happened {0}, try reconsume", error);
        Pay?.Consume(session.paymentInfo, session.sessionId);
    }

    public void OnGetProductListOver(IEnumerable<ProductInfo>? products, string pluginId, string context, SDKError? error)
    {
        if (context != InitializeContext)
        {
            return;
        }
        if (Failed(error))
        {
            m_State = State.InitializeFail;
            SDK.FormatWarning("IAPCenter.OnGetProductListOver ----> error happened:{0} for plugin:{1}", error!.errmsg, pluginId);
            return;
        }
        var list = products == null ? new List<ProductInfo>() : new List<ProductInfo>(products);
        // Entries that are null or lack an id are removed before the count, so a list made up only
        // of those is treated as empty. The indexing below relies on every id being present.
        list.RemoveAll(p => p == null || string.IsNullOrEmpty(p.productId));
        if (list.Count == 0)
        {
            m_State = State.InitializeFail;
            SDK.FormatWarning("IAPCenter.OnGetProductListOver ----> IAPCenter received a empty productlist for plugin {0}, this productlist will be ignored, and IAPCenter will remain uninited", pluginId);
            return;
        }
        // Lists are merged, and a later entry replaces an earlier one with the same id. If one
        // answer brings a and b and the next brings b and c, the table holds three products, with
        // b from the second.
        foreach (ProductInfo p in list)
        {
            m_AllProducts[p.productId!] = p;
        }
        m_State = State.Initialized;
        SDK.FormatDebug("IAPCenter.OnGetProductListOver ----> IAPCenter initialize success with product info:{0}", Orvane.Extensions.IEnumerableExtensions.ToStringEx(list, "products"));
    }

    /// <summary>
    /// Turns each reported payment into a paid session, then completes the pending request whether
    /// the answer was a success or a failure.
    /// </summary>
    public void OnGetUnfinished(IEnumerable<PaymentInfo>? payments, string pluginId, string context, SDKError? error)
    {
        if (Failed(error))
        {
            SDK.FormatWarning("IAPCenter.OnGetUnfinished ----> error happened:{0} for plugin:{1}", error!.errmsg, pluginId);
        }
        else
        {
            SDK.FormatDebug("IAPCenter.OnGetUnfinished ----> success");
            foreach (PaymentInfo? pi in payments ?? System.Array.Empty<PaymentInfo>())
            {
                if (pi == null)
                {
                    continue;
                }
                // A session needs its ProductInfo, so payments for unconfirmed products are
                // skipped. While no product list has arrived, that applies to each payment
                // reported.
                if (pi.productId == null || !m_AllProducts.TryGetValue(pi.productId, out ProductInfo? product))
                {
                    SDK.FormatWarning("IAPCenter.OnGetUnfinished ----> product {0} is not exists in all product arrays", pi.productId);
                    continue;
                }
                // The check also sees sessions added earlier in this loop: of two payments for the
                // same product in one answer, the first gets a session and the second is skipped.
                if (UnderControl(pi.productId))
                {
                    SDK.FormatDebug("IAPCenter.OnGetUnfinished ----> product {0} is already under control, won't add again", pi.productId);
                    continue;
                }
                // Starting in UserPurchased with the record set meets both conditions of Consume,
                // so a popped session can be passed to it directly.
                var session = new IAPSession(product) { paymentInfo = pi, state = IAPSession.State.UserPurchased };
                m_IAPSessions[session.sessionId] = session;
                m_Unfinished.Push(session);
            }
        }
        if (m_UnfinishedRequest != null)
        {
            m_UnfinishedRequest.isDone = true;
            m_UnfinishedRequest.pluginId = pluginId;
            m_UnfinishedRequest.error = error;
            // Clearing the field lets the next GetUnfinishedPurchase send a new request; the
            // caller keeps the finished object with its result.
            m_UnfinishedRequest = null;
        }
    }

    /// <summary>
    /// Compares by product and ignores the session's state, so a cancelled or consumed session
    /// counts as well until Reset empties the table.
    /// </summary>
    private bool UnderControl(string productId)
    {
        foreach (IAPSession s in m_IAPSessions.Values)
        {
            if (s.productInfo.productId == productId)
            {
                return true;
            }
        }
        return false;
    }
}
