/*
 * Configures BaseShot for smashes and replaces its speed calculation with one driven by player
 * attributes.
 */
namespace Tennis;

/// <summary>Smashes: the speed follows the serve and strength attributes.</summary>
public class SmashShot : BaseShot
{
    public SmashShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.None;
        animHeights.Add(ShotHeight.Mid);
    }

    /// <summary>
    /// The row's two shot speeds and both attributes set the result, which is then scaled;
    /// speedFactor does not affect it.
    /// </summary>
    public override FixedPoint GetSpeed(FixedPoint speedFactor) =>
        PropertyCalculater.GetSmashServeSpeed(Property.GetServe(), Property.GetStrength(), F(baseData.shot_speed), F(baseData.shot_speed_max))
        * Property.GetBallSpeedScale();
}
