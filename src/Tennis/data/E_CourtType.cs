/// <summary>Court surfaces; also the row positions of the "courttype" table.</summary>
public enum E_CourtType
{
    Clay = 0,
    Grass = 1,
    Hard = 2,
}
