namespace Tennis;

public class Racket : EquipmentBase
{
}
