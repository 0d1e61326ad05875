namespace Tennis;

/// <summary>The gem section: gem packs bought with real money through the store.</summary>
public class UIShopDiamond : UIShopSection
{
    protected override void OnClickItem(UIShopMediator mediator, UIShopItem item) => mediator.OnClickDiamondItem(item.ProductId);
}
