namespace Tennis;

/// <summary>Holds when the AI stands within rangeLimit of its own half's centre spot.</summary>
public sealed class IsAtCourtCenter : AIConditionTask
{
    public float rangeLimit = 0.2f;
    public float centerX;
    public float centerZ = 5f;

    protected override bool OnCheck()
    {
        var target = new FixedVector3(new FixedPoint(centerX), FixedPoint.Zero, -(new FixedPoint(centerZ) * Sign));
        return (target - Position).Magnitude <= new FixedPoint(rangeLimit);
    }
}
