/// <summary>Reach and timing windows of strokes. Read from the single-record table "hitrange".</summary>
public class HitRangeGDSData : BaseGDSData
{
    public int min_step_time;
    public int min_run_time;
    public int run_speed;
    public float run_step_time;
    public float run_anim_speed;
    public float step_anim_time;
    public float volley_distance;
    public float range0;
    /// <summary>
    /// Stays at 2 when no row is named range1, because BuildObjTable creates the object first and
    /// then overwrites only the fields that rows name; a row holding 0 does replace it. While the
    /// table is not loaded, GetGDSObj returns a fresh object with 2 here and 0 in the other fields.
    /// </summary>
    public float range1 = 2.0f;
    public float range_limit;
    public float time_limit;
    public float fail_shot_distance;
    public int perfect_shot_min_time;
    public int perfect_shot_max_time;
    public float perfect_shot_range;
    public float normal_shot_range;
    public float perfect_shot_speed_factor;
    public float perfect_crit_speed_factor;
    public float good_shot_speed_factor;
    public float normal_shot_speed_factor;
    public float bad_shot_speed_factor;
}
