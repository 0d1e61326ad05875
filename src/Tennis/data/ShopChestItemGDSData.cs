/// <summary>One chest offer of the chest shop.</summary>
public class ShopChestItemGDSData
{
    public int price;
    public int chest_group_id;
    public int originalQuantity;
    public int presentPercent;
    public int quantity;
    public string title = "";
    public string productId = "";
    public int rewardType;
}
