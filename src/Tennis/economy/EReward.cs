namespace Tennis;

/// <summary>What a reward grants (the <c>type</c> of a reward record).</summary>
public enum EReward
{
    NONE = -1,
    GOLD = 0,
    DIAMOND = 1,
    EQUIP = 2,
    BOX = 3,
    TROPHY = 4,
}
