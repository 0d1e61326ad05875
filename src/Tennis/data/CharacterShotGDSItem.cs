/// <summary>Parameters of one shot type, the row at its E_CharacterShotType position.</summary>
public class CharacterShotGDSItem
{
    /// <summary>
    /// GetData picks a row by its position in the table and does not compare this number, so moving
    /// a row gives its values to another shot type.
    /// </summary>
    public int id;
    public float air_min_height;
    public float air_max_height;
    public float bounce_min_height;
    public float bounce_max_height;
    public float shot_speed;
    public float shot_speed_max;
    public float direction_co;
    public float direction_offset_max;
    public float direction_offset_min;
    public float straight_co;
    public float straight_offset;
    public float change_dir_x;
    public float placement_x;
    public float placement_param2;
    public float placement_precision_max;
    public float mid_x;
    public float mid_x_precision;
    public float min_z;
    public float max_z;
    public float precision_z;
    public float energy_cost;
    public float accl_horizontal;
    public float accl_vertical;
    public float accl_vertical_limit;
    public float min_angle;
    public float max_angle;
    /// <summary>
    /// Each surface has its own field here, named after an E_CourtType value, rather than an array
    /// indexed by it; a surface added to the enum gets no angle or attenuation unless fields are
    /// added too.
    /// </summary>
    public float clay_angle;
    public float grass_angle;
    public float hard_angle;
    public float clay_attenuation;
    public float grass_attenuation;
    public float hard_attenuation;
    public float hitback_co;
    public string hit_voice = "";
    public string grunt_voice = "";
    public int grunt_per;
}
