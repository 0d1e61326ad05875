/// <summary>Chest contents texts; {0} is a count.</summary>
public static class UIConsteText
{
    public const string TEXT_BOX_TOTAL_CARD = "X{0} CARDS";
    public const string TEXT_BOX_PURPLE_CARD = "X{0} EPIC";
    public const string TEXT_BOX_GOLD_CARD = "X{0} LEGEND";
}
