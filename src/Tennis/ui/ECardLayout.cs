namespace Tennis;

/// <summary>Which rows of a chest's contents list show.</summary>
public enum ECardLayout
{
    CARD_ONE = 0,
    CARD_ONE_TWO = 1,
    CARD_ONE_TWO_THREE = 2,
}
