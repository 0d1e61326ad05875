/// <summary>One chest group: rarity, open time and the chests of the five ranks.</summary>
public class ChestGroupItemGDSData
{
    public int chest_group_id;
    public string chest_rarity = "";
    public string chest_desc = "";
    public int chest_open_time;
    public int rank1_chest_id;
    public int rank2_chest_id;
    public int rank3_chest_id;
    public int rank4_chest_id;
    public int rank5_chest_id;
}
