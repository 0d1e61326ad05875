/// <summary>One computer opponent: reactions, tendencies, equipment and extra attributes.</summary>
public class AISettingGDSItem
{
    /// <summary>
    /// AISettingGDSData.GetData scans the rows in order and returns the first match on this field,
    /// so a later row with a repeated id is never returned by it.
    /// </summary>
    public int id;
    /// <summary>
    /// Text fields start as "" rather than null, so a row created without setting them can still be
    /// read as text.
    /// </summary>
    public string ai_name = "";
    public string tag = "";
    public float react_time;
    public int ai_type;
    public int volley_rate;
    public int return_center;
    public int bevelAngle_left_rate;
    public int bevelAngle_right_rate;
    public string near_placement = "";
    public string ball_near = "";
    public string equip_racket = "";
    public string equip_cloth = "";
    public string equip_shoes = "";
    public float extra_power;
    public float extra_precision;
    public float extra_spin;
    public float extra_serve;
    public float extra_speed;
    public float extra_stamina;
    public float extra_stamina_cost;
}
