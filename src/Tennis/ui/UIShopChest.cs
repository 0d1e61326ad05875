namespace Tennis;

/// <summary>The chest section: chests bought with gems through the chest-buy popup.</summary>
public class UIShopChest : UIShopSection
{
    protected override void OnClickItem(UIShopMediator mediator, UIShopItem item) => mediator.OnClickShopChestItem(item.ProductId, item.BoxConfigId);
}
