/// <summary>Waiting for the payment; a paid one goes to verification, any other outcome ends the purchase.</summary>
public class PurchaseStateBuy : PurchaseState
{
    public override void OnEnter(PurchaseSession session) => StoreManager.Debug("======PurchaseStateBuy enter " + session.ProductId);

    public override void OnEvent(PurchaseSession session, string? error)
    {
        StoreManager.Debug(session.IapSession != null ? "======PurchaseStateBuy session not null" : "======PurchaseStateBuy session is null");
        if (error != null)
        {
            session.SwitchTo(new PurchaseStateFin());
            return;
        }
        StoreManager.Debug("======PurchaseStateBuy change to PurchaseStateVAF");
        session.SwitchTo(new PurchaseStateVAF());
    }
}
