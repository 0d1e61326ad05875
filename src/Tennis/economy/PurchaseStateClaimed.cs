using System.Globalization;
using Tennis;

/// <summary>
/// The grant: the rewards go to the player here, whichever window is open, and the shop is told through 11024;
/// then the payment is consumed.
/// </summary>
public class PurchaseStateClaimed : PurchaseState
{
    public override void OnEnter(PurchaseSession session)
    {
        StoreManager.Debug(string.Format(CultureInfo.InvariantCulture, "======PurchaseStateClaimed enter,productId:{0},purchaseId:{1} ", session.ProductId, session.PaymentId));
        var record = new SBuyProduct { ProductId = session.ProductId, Cost = 0 };
        record.Rewards.AddRange(session.rewards);
        Engine.Log.Warning("Claimed " + session.ProductId);
        StoreServices services = session.Store.Services;
        // Never over the loading window or a match: the gems are added either way and the lobby shows them.
        if (!services.IsShopOpen() && services.IsInLobby())
        {
            services.OpenShop(EReward.DIAMOND);
        }
        foreach (Reward r in session.rewards)
        {
            services.Grant(r);
        }
        services.Notify(MsgId.MSG_SHOP_PRODUCT_BUY, record);
        session.Store.Consume(session);
        session.SwitchTo(new PurchaseStateFin());
    }
}
