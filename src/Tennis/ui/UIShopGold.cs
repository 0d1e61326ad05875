namespace Tennis;

/// <summary>The coin section: coin packs bought with gems through the confirmation popup.</summary>
public class UIShopGold : UIShopSection
{
    protected override void OnClickItem(UIShopMediator mediator, UIShopItem item) => mediator.OnClickShopGoldItem(item.ProductId);
}
