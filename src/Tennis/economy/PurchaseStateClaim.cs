/// <summary>The server accepted the payment; the grant follows at once.</summary>
public class PurchaseStateClaim : PurchaseState
{
    public override void OnEnter(PurchaseSession session)
    {
        StoreManager.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "======PurchaseStateClaim enter,productId:{0},purchaseId:{1} ", session.ProductId, session.PaymentId));
        session.SwitchTo(new PurchaseStateClaimed());
    }
}
