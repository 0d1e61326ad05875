/*
 * Adds no members of its own; the item lookup and fields are inherited.
 */
namespace Tennis;

public class Clothing : EquipmentBase
{
}
