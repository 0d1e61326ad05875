using System.Collections.Generic;
using Orvane;
using Orvane.PluginStructs;
using Tennis;

/// <summary>One real-money purchase on its way through payment, verification and grant.</summary>
public class PurchaseSession
{
    public PurchaseSession(StoreManager store, string productId, string description)
    {
        Store = store;
        ProductId = productId;
        Description = description;
    }

    public StoreManager Store { get; }

    public PurchaseState? CurrentState { get; set; }

    public PurchaseState? NextState { get; set; }

    public IAPSession? IapSession { get; set; }

    public string ProductId { get; }

    public string Description { get; }

    public string PaymentId { get; set; } = "";

    /// <summary>The payment's signature; a secret, never logged.</summary>
    public string PurchaseToken { get; set; } = "";

    /// <summary>The payment's purchase data (the receipt the server checks); a secret, never logged.</summary>
    public string PurchaseInfo { get; set; } = "";

    public List<Reward> rewards = new();

    public bool IsFinished => CurrentState is PurchaseStateFin;

    public void SessionStart()
    {
        NextState = new PurchaseStateBuy();
        CheckSwitchState();
    }

    /// <summary>Sets the next state and switches; an entered state may switch again at once.</summary>
    public void SwitchTo(PurchaseState next)
    {
        NextState = next;
        CheckSwitchState();
    }

    public void CheckSwitchState()
    {
        while (NextState != null)
        {
            CurrentState?.OnExit(this);
            CurrentState = NextState;
            NextState = null;
            CurrentState.OnEnter(this);
        }
    }

    /// <summary>Takes the payment's identifiers from the centre's session.</summary>
    public void SetPayment(IAPSession iap)
    {
        IapSession = iap;
        PaymentInfo? pi = iap.paymentInfo;
        PaymentId = pi?.paymentId ?? "";
        PurchaseToken = pi?.purchaseSignature ?? "";
        PurchaseInfo = pi?.purchaseInfo ?? "";
    }

    // Product, payment and state only: the token and purchase data stay out of the log.
    public override string ToString() => "[PurchaseSession productId:" + ProductId + " paymentId:" + PaymentId + " state:" + CurrentState?.GetType().Name + "]";
}
