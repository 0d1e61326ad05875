namespace Tennis;

/// <summary>Defensive lobs: precision pushes the short edge deeper; the speed ignores the speed factor.</summary>
public class LobShot : BaseShot
{
    public LobShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.Long;
        animHeights.Add(ShotHeight.Mid);
        animHeights.Add(ShotHeight.Low);
    }

    public override FixedPoint GetSpeed(FixedPoint speedFactor) => F(baseData.shot_speed) * Property.GetBallSpeedScale();
}
