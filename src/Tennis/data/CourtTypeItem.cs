/// <summary>Ball speed attenuation of one court surface, the row at its E_CourtType position.</summary>
public class CourtTypeItem
{
    public int id;
    public float speed_attenuation;
}
