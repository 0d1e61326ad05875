/// <summary>One tournament: court, scoring settings, opponent and rewards.</summary>
public class TournamentGDSITtem
{
    public uint tour_id;
    /// <summary>
    /// Comma-separated and split without trimming: "x,court,3" gives scene "court" and type 3, but
    /// "x,court, 3" gives type 0.
    /// </summary>
    public string court_type = "";
    public string tour_setting = "";
    public int AI_ID;
    public string AI_trophy = "";
    public int levelup_point;
    public int coins_cost;
    public int win_point;
    public int lose_point;
    public string title = "";
    public string tour_pic = "";
}
