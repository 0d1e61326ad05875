namespace Tennis;

/// <summary>The practice ball machine's aimed-launch parameters (metres, m/s, degrees), edited in the machine panel.</summary>
public class BallMoveParam
{
    public float offset_x = 3f;
    public float min_z = 10f;
    public float max_z = 12f;
    public int direction = (int)ShotDirection.Mid;
    public float posX;
    public float posZ = 12f;
    public float height = 1.2f;
    public float bounce_angle = 10f;
    public float bounce_atten = 0.6f;
    public float speed = 20f;
    public float min_angle = -30f;
    public float max_angle = -20f;
    public float accl_horizontal = -0.1f;
    public float accl_vertical_limit = 6f;
}
