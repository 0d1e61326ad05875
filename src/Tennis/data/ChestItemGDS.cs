/// <summary>One chest: its rewards and opening costs.</summary>
public class ChestItemGDS
{
    public int chest_id;
    public int quality_id;
    public int coins;
    public int gems;
    public int opentimes;
    public int blue_min;
    public int blue_max;
    public int purple_min;
    public int purple_max;
    public int gold_min;
    public int gold_max;
    public int total;
    /// <summary>
    /// A value of 0 makes the ChestItemsGDSData constructor throw, and CoLoadGDSFiles then stops
    /// before the tables registered after this one.
    /// </summary>
    public int chest_open_time;
    public int opennow_gemcost;
    public string chest_des = "";
}
