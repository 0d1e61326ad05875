/// <summary>Stamina limits and how stamina scales speed and reach. Read from the single-record table "stamina".</summary>
public class StaminaGDSData : BaseGDSData
{
    public float max_stamina;
    public float min_run_speed_co;
    public float min_ball_speed_co;
    public float min_crit_stamina;
    public float min_range_co;
    public float stamina_factor;
    public float stamina_basic;
    public float stamina_meters;
}
