namespace Tennis;

/// <summary>An item's rarity (<c>rarity</c> of its row).</summary>
public enum EEquipQuality
{
    WHITE = 1,
    BLUE = 2,
    PURPLE = 3,
    GLOD = 4,
}
