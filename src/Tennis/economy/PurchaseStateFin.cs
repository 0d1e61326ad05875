/// <summary>The end of a purchase.</summary>
public class PurchaseStateFin : PurchaseState
{
    /// <summary>
    /// Sets no next state, so the switch loop stops here. IapSession is null when the payment was
    /// cancelled, pending or failed, because SetPayment runs only for paid purchases; then there is
    /// no payment id to log.
    /// </summary>
    public override void OnEnter(PurchaseSession session) =>
        StoreManager.Debug(session.IapSession != null
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "======PurchaseStateFin enter,productId:{0},purchaseId:{1} ", session.ProductId, session.PaymentId)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "======PurchaseStateFin enter,productId:{0},purchaseId", session.ProductId));
}
