/// <summary>Timing and reach of one shot animation, the row at its E_CharacterShotAnim position.</summary>
public class ShotAnimItem
{
    public int id;
    public float min_height;
    public float max_height;
    public int length;
    public int duration;
    public int min_prepare_time;
    public int run_trans_time;
    public int run_min_prepare_time;
    public int slow_begin_time;
    public int slow_end_time;
    public int action_begin_time;
    public int hit_time;
    public float move_x;
    public float move_z;
    public float offset_x;
    public float offset_z;
}
