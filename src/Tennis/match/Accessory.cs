/*
 * Gives accessories their own equipment type; all behaviour comes from EquipmentBase.
 */
namespace Tennis;

public class Accessory : EquipmentBase
{
}
