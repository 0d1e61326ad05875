namespace Tennis;

/// <summary>One entry of a reward presentation: the reward and what it changed.</summary>
public class RewardItem
{
    public RewardItem(Reward rewardInfo, ProductChangedData? productData, EquipItem? itemInfo)
    {
        RewardInfo = rewardInfo;
        ProductData = productData;
        ItemInfo = itemInfo;
    }

    public Reward RewardInfo { get; set; }

    /// <summary>The bag item that took the cards, for an equipment reward.</summary>
    public EquipItem? ItemInfo { get; set; }

    /// <summary>The stock change of a coin or gem reward; null when it changed nothing.</summary>
    public ProductChangedData? ProductData { get; set; }
}
