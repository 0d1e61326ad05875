/// <summary>Court geometry in metres. Read from the single-record table "court".</summary>
public class CourtSettingGDSData : BaseGDSData
{
    public float half_length;
    public float half_width;
    public float service_line;
    public float net_height;
    public float min_distance_to_net;
    public float shot_distance_to_net;
    public float clear_space_half_length;
    public float clear_space_half_width;
    public float ball_radius;
}
