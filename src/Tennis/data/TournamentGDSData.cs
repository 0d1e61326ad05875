using System.Globalization;

/// <summary>The tournaments ("tournament").</summary>
public class TournamentGDSData : BaseArrayGDSData<TournamentGDSITtem>
{
    public TournamentGDSData()
    {
    }

    public TournamentGDSData(TournamentGDSITtem[] items) : base(items)
    {
    }

    /// <summary>The first row with this tournament id, or null.</summary>
    public TournamentGDSITtem? GetData(uint tournamentId) => First(r => r.tour_id == tournamentId);

    /// <summary>The court scene of a tournament (second field of court_type); empty when unknown.</summary>
    public string GetSceneNameById(uint tournamentId) => CourtField(tournamentId, 1) ?? "";

    /// <summary>The court type of a tournament (third field of court_type); 0 when unknown or not a number.</summary>
    public int GetCourtTypeById(uint tournamentId)
    {
        string? field = CourtField(tournamentId, 2);
        return field != null && int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int type) ? type : 0;
    }

    private string? CourtField(uint tournamentId, int index)
    {
        TournamentGDSITtem? row = GetData(tournamentId);
        if (row?.court_type == null)
        {
            return null;
        }
        string[] fields = row.court_type.Split(',');
        return index < fields.Length ? fields[index] : null;
    }
}
