namespace Tennis;

/// <summary>Drop shots: precision pulls the deep edge shorter; the speed ignores the speed factor.</summary>
public class DropShot : BaseShot
{
    public DropShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.Short;
        animHeights.Add(ShotHeight.Mid);
        animHeights.Add(ShotHeight.Low);
    }

    public override FixedPoint GetSpeed(FixedPoint speedFactor) => F(baseData.shot_speed) * Property.GetBallSpeedScale();
}
