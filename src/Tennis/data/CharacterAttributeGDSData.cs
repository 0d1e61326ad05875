/// <summary>Player movement speeds and acceleration times. Read from the single-record table "character".</summary>
public class CharacterAttributeGDSData : BaseGDSData
{
    public float move_speed;
    public float move_speed_max;
    public int run_accelerate_time;
    public int run_brake_time;
    public int turnback_brake_time;
    public int turnback_accelerate_time;
}
