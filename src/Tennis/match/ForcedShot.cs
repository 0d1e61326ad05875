namespace Tennis;

/// <summary>
/// Forced strokes: a fixed speed and a spot on a quarter circle around (straight_co, min_z),
/// whatever the player's attributes, stamina or input.
/// </summary>
public class ForcedShot : BaseShot
{
    public ForcedShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.None;
        animHeights.Add(ShotHeight.Mid);
    }

    public override FixedVector3 GetPlacement(FixedPoint spin)
    {
        RandomMgr random = App.LockStepRandom!;
        FixedPoint r1 = PlacementCaculator.Draw(random);
        FixedPoint r2 = PlacementCaculator.Draw(random);
        FixedVector3 u = new FixedVector3(r1, FixedPoint.Zero, r2).Normalized;
        var s = new FixedPoint(Owner.Sign);
        FixedVector3 p = new FixedVector3(F(baseData.straight_co), FixedPoint.Zero, F(baseData.min_z)) + u * F(baseData.straight_offset);
        return new FixedVector3(s * p.x, s * p.y, s * p.z);
    }

    public override FixedPoint GetSpeed(FixedPoint speedFactor) => F(baseData.shot_speed);
}
