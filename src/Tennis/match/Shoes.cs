namespace Tennis;

public class Shoes : EquipmentBase
{
}
