namespace Tennis;

/// <summary>The slot an item is worn in (<c>equipment_type</c> of its row).</summary>
public enum EEquipType
{
    NONE = 0,
    RACKET = 1,
    SHOES = 2,
    CLOTHES = 3,
}
