/*
 * Builds the serve on the base shot: binding and row loading are inherited, while placement and
 * speed are replaced because they also weigh the serve attribute.
 */
namespace Tennis;

/// <summary>The serve: a spot in the receiver's box and a speed from the serve and strength attributes.</summary>
public class ServeShot : BaseShot
{
    public ServeShot() : base(E_CharacterShotType.Serve)
    {
        m_ZType = E_PrecisionZType.None;
    }

    /// <summary>
    /// Spin is not used here; near and far start from the serve config, the depth limits from the
    /// shot's own row.
    /// </summary>
    public override FixedVector3 GetPlacement(FixedPoint spin)
    {
        ServeConfigGDSData serve = App.GDSMgr!.GetGDSObj<ServeConfigGDSData>();
        CharacterProperty p = Property;
        FixedPoint near = PropertyCalculater.GetServePlacement(p.GetServe(), p.GetPrecision(), F(serve.placement_near), F(serve.precision_near));
        FixedPoint far = PropertyCalculater.GetServePlacement(p.GetServe(), p.GetPrecision(), F(serve.placement_far), F(serve.precision_far));
        // Falls back to 1 when there is no current match or no referee.
        int serveDirection = Match.Current?.MatchReferee?.GetServeDirection() ?? 1;
        FixedPoint factorZ = p.GetPlacementZFactor();
        return PlacementCaculator.GetServePlacement(near, far, F(baseData.min_z), F(baseData.max_z), Owner.Sign, direction, serveDirection, factorZ);
    }

    /// <summary>
    /// The speed factor does not change the result.
    /// </summary>
    public override FixedPoint GetSpeed(FixedPoint speedFactor) =>
        PropertyCalculater.GetSmashServeSpeed(Property.GetServe(), Property.GetStrength(), F(baseData.shot_speed), F(baseData.shot_speed_max))
        * Property.GetBallSpeedScale();
}
