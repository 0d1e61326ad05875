using System;

namespace Tennis;

/// <summary>One slot of the chest rack.</summary>
public class BoxItem
{
    /// <summary>The server's chest record; null for an empty slot.</summary>
    public Box? BoxServer { get; set; }

    /// <summary>The chest row of the record's config id; null when empty or unknown.</summary>
    public ChestItemGDS? itemGDS { get; set; }

    public EBoxShowState ShowState { get; set; } = EBoxShowState.EMPTY;

    /// <summary>Whole seconds left while unlocking, -1 otherwise.</summary>
    public int CountDown { get; set; } = -1;

    public void Clear()
    {
        BoxServer = null;
        itemGDS = null;
        ShowState = EBoxShowState.EMPTY;
        CountDown = -1;
    }

    /// <summary>The gems asked to finish the chest now: the full price without a countdown, else its share of the time left.</summary>
    public int OpenNowGem()
    {
        int full = itemGDS?.opennow_gemcost ?? 0;
        // The table refuses a non-positive open time at load; a hand-made row still never divides by it.
        if (CountDown == -1 || itemGDS == null || itemGDS.chest_open_time <= 0 || full <= 0)
        {
            return full;
        }
        // Single precision, the quotient first, as the price has always been computed.
        float perSecond = (float)itemGDS.opennow_gemcost / itemGDS.chest_open_time;
        float price = CountDown * perSecond;
        int gems = (int)MathF.Ceiling(price);
        return Math.Clamp(gems, 1, full);
    }
}
