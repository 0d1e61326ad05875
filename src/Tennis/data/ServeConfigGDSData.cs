/// <summary>Serve timing, placement and speed settings. Read from the single-record table "serve".</summary>
public class ServeConfigGDSData : BaseGDSData
{
    public int prepare_anim_time;
    public int anim_time;
    public float hit_x;
    public float hit_y;
    public float hit_z;
    public float throw_up_speed;
    /// <summary>
    /// Starts at 10 in a new instance, while the other fields declared here start at zero, so an
    /// unassigned speed is still nonzero.
    /// </summary>
    public float serve_speed = 10.0f;
    public int throw_up_anim_time;
    public int anim_finish_time;
    public float return_serve_x;
    public float return_serve_z;
    public float critical_rate;
    public float critical_co;
    public float offset_x;
    public float offset_z;
    public float accl_horizontal;
    public float accl_vertical;
    public float speed_display_offset;
    public float timer_serve_min;
    public float timer_max_range;
    /// <summary>
    /// An int beside float timer fields: dividing it by another int truncates, so 3 / 2 gives 1;
    /// cast to float first.
    /// </summary>
    public int timer_grow_duration;
    public int serve_time_limit;
    public float placement_far;
    public float placement_near;
    public float precision_far;
    public float precision_near;
}
