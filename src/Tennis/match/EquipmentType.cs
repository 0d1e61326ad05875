/*
 * Numbers the kinds of worn item for EquipmentBase.EquipType; unset reads as Clothing.
 */
namespace Tennis;

public enum EquipmentType
{
    Clothing = 0,
    Racket = 1,
    Shoes = 2,
    Accessory = 3,
}
