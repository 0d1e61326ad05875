/// <summary>Physics constants shared by the simulation.</summary>
public static class PhysicsDefine
{
    /// <summary>Speed (m/s) below which a bounce puts the ball to rest: 0.005 from single precision, raw 21474836.</summary>
    public static readonly FixedPoint SLEEP_THRESHOLD = new(0.005f);
}
