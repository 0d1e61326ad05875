namespace Tennis;

/// <summary>Flat drives: the row's speed scaled by stamina, whatever the strength.</summary>
public class FlatShot : BaseShot
{
    public FlatShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.None;
        animHeights.Add(ShotHeight.Mid);
        animHeights.Add(ShotHeight.Low);
        animHeights.Add(ShotHeight.High);
    }

    public override FixedPoint GetSpeed(FixedPoint speedFactor) => F(baseData.shot_speed) * Property.GetBallSpeedScale() * speedFactor;
}
