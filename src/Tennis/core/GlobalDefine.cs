/// <summary>Time constants shared by the simulation.</summary>
public static class GlobalDefine
{
    /// <summary>Milliseconds per second, for turning millisecond turn lengths into seconds.</summary>
    public static readonly FixedPoint MillisecPerSecond = new(1000f);
}
