/// <summary>One gem pack of the gem shop; its product id is the store product.</summary>
public class ShopGemsItemGDSData
{
    public int price;
    public int originalQuantity;
    public int presentPercent;
    public int quantity;
    public int bestValue;
    public int mostPopular;
    public string title = "";
    public string productId = "";
    public int rewardType;
}
