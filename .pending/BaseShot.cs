/*
 * Turns a table row and the bound player's attributes into the numbers of a stroke: landing spot,
 * launch angles, speed and bounce. Callers run BindParam first and then query; placement and speed
 * go through Owner and Property, while the angle, acceleration and bounce getters read just the
 * row. Subclasses adjust the mode and height fields in their constructors and override the
 * calculations that differ.
 */
namespace Tennis;

/// <summary>
/// One shot type's behaviour, parametrised by its "charactershot" row. One object per type is
/// shared by both players; each use re-binds the owner and the aim, so everything that depends
/// on the owner is read right after the binding.
/// </summary>
public class BaseShot
{
    public CharacterShotGDSItem baseData;
    public Character? owner;
    public ShotDirection direction;
    /// <summary>
    /// Empty here; subclass constructors fill it, the lob with Mid then Low, while the serve adds
    /// nothing.
    /// </summary>
    public List<ShotHeight> animHeights;
    public E_CharacterShotType shotType;
    public E_PrecisionXType m_XType;
    public E_PrecisionZType m_ZType;
    public bool isCritShot;

    public BaseShot(E_CharacterShotType shotType)
    {
        animHeights = new List<ShotHeight>();
        this.shotType = shotType;
        m_XType = E_PrecisionXType.Border;
        m_ZType = E_PrecisionZType.None;
        // A missing row fails at construction, so the other methods read baseData without a null
        // check.
        baseData = App.GDSMgr!.GetGDSObj<CharacterShotGDSData>().GetData(shotType)
            ?? throw new InvalidOperationException("The charactershot table has no row " + (int)shotType + ".");
    }

    public void BindParam(Character character, ShotDirection dir)
    {
        owner = character;
        direction = dir;
    }

    public Character? GetOwner() => owner;

    public ShotDirection GetDirection() => direction;

    public E_CharacterShotType GetShotType() => shotType;

    /// <summary>
    /// Hands out the list itself, so a caller that changes it changes the shot for both players.
    /// </summary>
    public List<ShotHeight> GetShotHeight() => animHeights;

    public FixedPoint GetEnergyCost() => new(baseData.energy_cost);

    /// <summary>
    /// Throws until BindParam has run, and so do Property, GetPlacement and GetSpeed, which depend
    /// on it.
    /// </summary>
    protected Character Owner => owner ?? throw new InvalidOperationException("The shot is not bound to a player.");

    protected CharacterProperty Property => Owner.Property;

    protected static FixedPoint F(float v) => new(v);

    /// <summary>The landing spot; spin is the incoming ball's spin, which blurs the return's precision.</summary>
    public virtual FixedVector3 GetPlacement(FixedPoint spin)
    {
        CharacterShotGDSItem row = baseData;
        // Spin comes straight off precision: 80 with a spin of 10 leaves p = 70 for the width and
        // depth calculations below.
        FixedPoint p = Property.GetPrecision() - spin;
        FixedPoint inner = PropertyCalculater.GetPlacement(p, F(row.placement_x), F(row.placement_precision_max));
        FixedPoint mid = PropertyCalculater.GetPlacement(p, F(row.mid_x), F(row.mid_x_precision));
        FixedPoint zMin = F(row.min_z);
        FixedPoint zMax = F(row.max_z);
        // Precision moves at most one depth edge: Long recalculates zMin, Short recalculates zMax,
        // and None keeps both as the row gives them.
        if (m_ZType == E_PrecisionZType.Long)
        {
            zMin = PropertyCalculater.GetPlacement(p, F(row.min_z), F(row.precision_z));
        }
        else if (m_ZType == E_PrecisionZType.Short)
        {
            zMax = PropertyCalculater.GetPlacement(p, F(row.max_z), F(row.precision_z));
        }
        FixedPoint factorZ = Property.GetPlacementZFactor();
        return PlacementCaculator.GetCommonPlacement(mid, F(row.placement_param2), inner, zMin, zMax, Owner.Sign, direction, factorZ);
    }

    /// <summary>The band of launch elevations in degrees.</summary>
    public virtual void GetShotAngle(out FixedPoint minAngle, out FixedPoint maxAngle)
    {
        minAngle = F(baseData.min_angle);
        maxAngle = F(baseData.max_angle);
    }

    /// <summary>Launch speed in m/s.</summary>
    public virtual FixedPoint GetSpeed(FixedPoint speedFactor) =>
        PropertyCalculater.GetShotSpeed(Property.GetStrength(), F(baseData.shot_speed), F(baseData.shot_speed_max))
        * Property.GetBallSpeedScale() * speedFactor;

    public virtual FixedPoint GetHitBackCo() => F(baseData.hitback_co);

    public virtual FixedPoint GetHorizontalAccel() => F(baseData.accl_horizontal);

    public virtual FixedPoint GetVerticalAccelLimit() => F(baseData.accl_vertical_limit);

    /// <summary>
    /// A court that is neither clay nor grass gets the hard value.
    /// </summary>
    public virtual FixedPoint GetBounceAngle(E_CourtType courtType) => courtType switch
    {
        E_CourtType.Clay => F(baseData.clay_angle),
        E_CourtType.Grass => F(baseData.grass_angle),
        _ => F(baseData.hard_angle),
    };

    public virtual FixedPoint GetBounceAttenuation(E_CourtType courtType) => courtType switch
    {
        E_CourtType.Clay => F(baseData.clay_attenuation),
        E_CourtType.Grass => F(baseData.grass_attenuation),
        _ => F(baseData.hard_attenuation),
    };
}
