/// <summary>One coin pack of the coin shop.</summary>
public class ShopCoinItemGDSData
{
    public int price;
    public int originalQuantity;
    public int presentPercent;
    public int quantity;
    public string productId = "";
    public string title = "";
    public int rewardType;
}
