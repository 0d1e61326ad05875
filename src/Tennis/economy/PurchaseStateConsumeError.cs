/// <summary>The server had already fulfilled this payment: consume it without a second grant.</summary>
public class PurchaseStateConsumeError : PurchaseState
{
    public override void OnEnter(PurchaseSession session)
    {
        StoreManager.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "======PurchaseStateConsumeError enter,productId:{0},purchaseId:{1} ", session.ProductId, session.PaymentId));
        session.Store.Consume(session);
        session.SwitchTo(new PurchaseStateFin());
    }
}
