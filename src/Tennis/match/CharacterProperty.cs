/*
 * Works out a player's attributes from equipment, default values and tables, and turns the
 * remaining stamina into factors for running, ball speed, placement and crit rate. Init has to run
 * first: it stores the tables, fills the energy and reads the equipment. AddAIExtraProperty adds
 * on top of that result, so it must come after, since reading the equipment again would overwrite
 * the extras. During play, ConsumeEnergy and OnPointBegin move the energy between zero and the
 * maximum, and the factors are computed from it whenever they are asked for.
 */
using Engine;
using EventKit;

namespace Tennis;

/// <summary>
/// A match character's stamina and attributes in fixed point, computed once from the worn items
/// and the tables; only the energy changes during the match.
/// </summary>
public class CharacterProperty
{
    public FixedPoint m_Energy;
    public FixedPoint m_MaxEnergy;
    public FixedPoint m_EnergyRecoveryPerPoint;
    public FixedPoint m_Strength;
    public FixedPoint m_Precision;
    public FixedPoint m_Spin;
    public FixedPoint m_Serve;
    public FixedPoint m_Speed;
    public StaminaGDSData m_StaminaData = null!;
    public CharacterAttributeGDSData m_AttributeData = null!;
    public EquipPropertyGDSData m_EquipPropertyData = null!;
    public DefaultItemGDSData m_DefaultPropertyData = null!;

    public CharacterProperty()
    {
        m_Energy = FixedPoint.Zero;
        m_MaxEnergy = FixedPoint.Zero;
        m_EnergyRecoveryPerPoint = FixedPoint.Zero;
    }

    public void Init(CharacterEquipment equipment)
    {
        GDSKit.GDSMgr gds = App.GDSMgr!;
        Init(equipment, gds.GetGDSObj<StaminaGDSData>(), gds.GetGDSObj<CharacterAttributeGDSData>(),
            gds.GetGDSObj<EquipPropertyGDSData>(), gds.GetGDSObj<DefaultGDSData>().GetData()!);
    }

    /// <summary>
    /// Takes the tables as arguments and so needs no global table manager; the shorter overload
    /// only looks them up and calls this one.
    /// </summary>
    public void Init(CharacterEquipment equipment, StaminaGDSData stamina, CharacterAttributeGDSData attributes,
        EquipPropertyGDSData equipProperty, DefaultItemGDSData defaults)
    {
        m_StaminaData = stamina;
        m_AttributeData = attributes;
        m_EquipPropertyData = equipProperty;
        m_DefaultPropertyData = defaults;
        m_Energy = m_MaxEnergy = new FixedPoint(stamina.max_stamina);
        ReadEquipmentProperty(equipment);
    }

    public void ReadEquipmentProperty(CharacterEquipment equipment)
    {
        DefaultItemGDSData d = m_DefaultPropertyData;
        // Only the equipment and default stamina are multiplied by the factor, not the basic
        // amount: 10 basic, 4 from equipment, 1 default and a factor of 2 give 10 + 5 * 2 = 20.
        m_EnergyRecoveryPerPoint = new FixedPoint(m_StaminaData.stamina_basic)
            + (equipment.GetEnergyRecoveryPerRound() + new FixedPoint(d.stamina)) * new FixedPoint(m_StaminaData.stamina_factor);
        m_Speed = equipment.GetSpeed() + new FixedPoint(d.speed);
        m_Strength = equipment.GetStrength() + new FixedPoint(d.power);
        m_Precision = equipment.GetPrecision() + new FixedPoint(d.precision);
        m_Spin = equipment.GetSpin() + new FixedPoint(d.spin);
        m_Serve = equipment.GetServe() + new FixedPoint(d.serve);
    }

    /// <summary>A computer opponent's extras; the maximum and current energy stay.</summary>
    public void AddAIExtraProperty(AISettingGDSItem aiItem)
    {
        // The basic amount is already in the sum, so only the scaled extra is added: 3 extra at a
        // factor of 2 adds 6.
        m_EnergyRecoveryPerPoint += new FixedPoint(aiItem.extra_stamina * m_StaminaData.stamina_factor);
        m_Speed += new FixedPoint(aiItem.extra_speed);
        m_Strength += new FixedPoint(aiItem.extra_power);
        m_Precision += new FixedPoint(aiItem.extra_precision);
        m_Spin += new FixedPoint(aiItem.extra_spin);
        m_Serve += new FixedPoint(aiItem.extra_serve);
    }

    public FixedPoint Energy
    {
        get => m_Energy;
        // Stores the value without limits; restoring a saved character writes through here.
        set => m_Energy = value;
    }

    public FixedPoint MaxEnergy => m_MaxEnergy;

    public FixedPoint EnergyRecoveryPerPoint => m_EnergyRecoveryPerPoint;

    public FixedPoint GetStrength() => m_Strength;

    public FixedPoint GetPrecision() => m_Precision;

    public FixedPoint GetSpin() => m_Spin;

    public FixedPoint GetServe() => m_Serve;

    /// <summary>Attribute speed before the stamina scale.</summary>
    public FixedPoint GetRawSpeed() => m_Speed;

    /// <summary>
    /// Share of stamina left, from 0 to 1 while the energy stays in its range. The maximum is zero
    /// until Init, so nothing that divides by it may be asked earlier.
    /// </summary>
    private FixedPoint Ratio => m_Energy / m_MaxEnergy;

    /// <summary>Run speed in m/s, scaled by the remaining stamina.</summary>
    public FixedPoint GetSpeed()
    {
        StaminaGDSData s = m_StaminaData;
        // Falls in a straight line from full speed to the minimum share, never to a standstill:
        // with min_run_speed_co at 0.7 and half the stamina, the factor is 0.5 * 0.3 + 0.7 = 0.85.
        return BaseSpeed() * (Ratio * new FixedPoint(1f - s.min_run_speed_co) + new FixedPoint(s.min_run_speed_co));
    }

    // The speed before stamina, asked at every step of a run; its inputs are public and may change, so it is worked
    // out again whenever any of them differs in a single bit from what it was last worked out from.
    private FixedPoint m_BaseSpeed;
    /// <summary>
    /// The inputs behind m_BaseSpeed: the raw speed attribute here, and the bit patterns of four
    /// table floats below.
    /// </summary>
    private long m_BaseSpeedOf;
    private int m_BaseMin, m_BaseMax, m_BaseRangeMin, m_BaseRangeMax;
    /// <summary>
    /// Needed because the stored inputs start at zero and could match real ones before anything has
    /// been computed.
    /// </summary>
    private bool m_BaseKnown;

    private FixedPoint BaseSpeed()
    {
        CharacterAttributeGDSData a = m_AttributeData;
        EquipPropertyGDSData t = m_EquipPropertyData;
        int min = BitConverter.SingleToInt32Bits(a.move_speed), max = BitConverter.SingleToInt32Bits(a.move_speed_max);
        int rangeMin = BitConverter.SingleToInt32Bits(t.speed_property_min), rangeMax = BitConverter.SingleToInt32Bits(t.speed_property_max);
        // The key covers two fields of the equipment table, though the whole table is passed on
        // below. If GetMoveSpeed depends on a further field, that field must join the key, or a
        // stale speed is returned.
        if (!m_BaseKnown || m_BaseSpeedOf != m_Speed.RawValue || m_BaseMin != min || m_BaseMax != max
            || m_BaseRangeMin != rangeMin || m_BaseRangeMax != rangeMax)
        {
            m_BaseSpeed = PropertyCalculater.GetMoveSpeed(m_Speed, new FixedPoint(a.move_speed), new FixedPoint(a.move_speed_max), t);
            m_BaseSpeedOf = m_Speed.RawValue;
            m_BaseMin = min;
            m_BaseMax = max;
            m_BaseRangeMin = rangeMin;
            m_BaseRangeMax = rangeMax;
            m_BaseKnown = true;
        }
        return m_BaseSpeed;
    }

    /// <summary>
    /// The same straight line as the run speed, with its own minimum: 1 at full stamina,
    /// min_ball_speed_co at none.
    /// </summary>
    public FixedPoint GetBallSpeedScale() =>
        Ratio * new FixedPoint(1f - m_StaminaData.min_ball_speed_co) + new FixedPoint(m_StaminaData.min_ball_speed_co);

    public FixedPoint GetPlacementZFactor() =>
        Ratio * new FixedPoint(1f - m_EquipPropertyData.stamina_z_min_factor) + new FixedPoint(m_EquipPropertyData.stamina_z_min_factor);

    public FixedPoint GetCritRateScale()
    {
        FixedPoint min = new(m_StaminaData.min_crit_stamina);
        // Zero up to the threshold, then rising to 1 at full stamina: with a maximum of 100 and a
        // threshold of 40, an energy of 70 gives 30 / 60 = 0.5. The threshold must differ from the
        // maximum.
        return FixedPoint.Max(FixedPoint.Zero, m_Energy - min) / (m_MaxEnergy - min);
    }

    public void ConsumeEnergy(FixedPoint energyCost)
    {
        // A cost larger than what is left empties the stamina and does not go below zero.
        m_Energy = FixedPoint.Max(m_Energy - energyCost, FixedPoint.Zero);
        App.EventMgr?.Post(EventId.EnergyConsumed);
    }

    public void OnMove(FixedPoint distance) => ConsumeEnergy(new FixedPoint(m_StaminaData.stamina_meters) * distance);

    public void OnHitBall(FixedPoint energyCost) => ConsumeEnergy(energyCost);

    public void OnPointBegin()
    {
        // Recovery stops at the maximum: 95 plus 20 with a maximum of 100 gives 100. The event
        // below is the one used for spending, so its listeners must expect a rise too.
        m_Energy = FixedPoint.Min(m_MaxEnergy, m_Energy + m_EnergyRecoveryPerPoint);
        if (Log.Enabled)
        {
            Log.Info("Energy : " + m_Energy);
        }
        App.EventMgr?.Post(EventId.EnergyConsumed);
    }

    /// <summary>
    /// Only the energy is hashed; a difference in the attributes shows up here only once it has
    /// changed the energy.
    /// </summary>
    public void Hash(ref StateHasher h) => h.Add("energy", m_Energy);
}
