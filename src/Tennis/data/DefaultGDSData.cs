/// <summary>A new player's starting values ("default", one row).</summary>
public class DefaultGDSData : BaseArrayGDSData<DefaultItemGDSData>
{
    public DefaultGDSData()
    {
    }

    public DefaultGDSData(DefaultItemGDSData[] items) : base(items)
    {
    }

    /// <summary>The first row, or null when the table is empty.</summary>
    public DefaultItemGDSData? GetData() => RowAt(0);
}
