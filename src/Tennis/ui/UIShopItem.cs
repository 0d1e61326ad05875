using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>One offer of the shop: its button, price, amount, title and picture, and the product it sells.</summary>
public class UIShopItem : UIBaseWindow
{
    public Button? btnItem;
    public UiText? textPrice;
    public UiText? textGetNum;
    public UiText? textTitle;
    public Image? imageIcon;
    public string ProductId = "";
    public int BoxConfigId;

    public override void InitUI()
    {
        base.InitUI();
        btnItem = UiParts.Get<Button>(Transform, "Button");
        textPrice = UiParts.Get<UiText>(Transform, "Button/Price");
        textGetNum = UiParts.Get<UiText>(Transform, "Amount");
        textTitle = UiParts.Get<UiText>(Transform, "Title");
        imageIcon = UiParts.Get<Image>(Transform, "Icon");
    }

    /// <summary>A real-money price in US cents as "$ " and the dollars without trailing zeros: 199 is "$ 1.99", 500 is "$ 5".</summary>
    public static string DollarText(int cents) => "$ " + (cents / 100m).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A gem pack.</summary>
    public void UpdateDiamondData(ShopGemsItemGDSData row)
    {
        ProductId = row.productId;
        UiParts.SetText(textPrice, DollarText(row.price));
        UiParts.SetText(textGetNum, row.quantity.ToString(CultureInfo.InvariantCulture));
        UiParts.SetText(textTitle, row.title);
    }

    /// <summary>A coin pack, priced in gems.</summary>
    public void UpdateGoldData(ShopCoinItemGDSData row)
    {
        ProductId = row.productId;
        UiParts.SetText(textPrice, row.price.ToString(CultureInfo.InvariantCulture));
        UiParts.SetText(textGetNum, row.quantity.ToString(CultureInfo.InvariantCulture));
        UiParts.SetText(textTitle, row.title);
    }

    /// <summary>A chest, priced in gems; which chest depends on the player (null when he has none of that group).</summary>
    public void UpdateChestdData(ShopChestItemGDSData row, ChestItemGDS? chest)
    {
        ProductId = row.productId;
        UiParts.SetText(textPrice, row.price.ToString(CultureInfo.InvariantCulture));
        UiParts.SetText(textTitle, chest?.chest_des ?? "");
        BoxConfigId = chest?.chest_id ?? 0;
        // The picture stays as it is when the sprite is missing.
        if (chest != null && imageIcon != null && App.ResMgr?.GetBoxSpriteIcon(chest.quality_id) is { } sprite)
        {
            imageIcon.Sprite = sprite;
        }
    }
}
