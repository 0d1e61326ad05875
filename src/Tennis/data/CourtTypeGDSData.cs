/// <summary>Court surfaces ("courttype", one row per E_CourtType value in order).</summary>
public class CourtTypeGDSData : BaseArrayGDSData<CourtTypeItem>
{
    public CourtTypeGDSData()
    {
    }

    public CourtTypeGDSData(CourtTypeItem[] items) : base(items)
    {
    }

    /// <summary>The row at the surface's position, or null when the table has no such row.</summary>
    public CourtTypeItem? GetData(E_CourtType courtType) => RowAt((int)courtType);
}
