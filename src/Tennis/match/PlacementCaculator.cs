using Tennis;

/// <summary>
/// Landing spots of strokes and serves. Every spot takes exactly two draws from the recorded
/// shared stream, the sideways fraction first, so both devices and a point replay stay in step.
/// </summary>
public static class PlacementCaculator
{
    public static readonly FixedPoint SERVE_OFFSET_Z = new(4);

    // 2.4 times 2^32 from the 64-bit value 2.4, truncated; nothing reads it.
    public static readonly FixedPoint SERVE_AREA_HEIGHT = FixedPoint.FromRaw(10307921510L);

    private static readonly FixedPoint DrawScale = new(10000f);
    private static readonly FixedPoint Two = new(2);

    /// <summary>An ordinary stroke's landing spot, with the match's random source and tables.</summary>
    public static FixedVector3 GetCommonPlacement(FixedPoint mid_x, FixedPoint max_x, FixedPoint placement_x, FixedPoint min_z,
        FixedPoint max_z, int sign, ShotDirection direction, FixedPoint factorZ) =>
        GetCommonPlacement(mid_x, max_x, placement_x, min_z, max_z, sign, direction, factorZ,
            App.LockStepRandom!, App.GDSMgr!.GetGDSObj<EquipPropertyGDSData>());

    /// <summary>An ordinary stroke's landing spot from the given random source and attribute table.</summary>
    public static FixedVector3 GetCommonPlacement(FixedPoint mid_x, FixedPoint max_x, FixedPoint placement_x, FixedPoint min_z,
        FixedPoint max_z, int sign, ShotDirection direction, FixedPoint factorZ, RandomMgr random, EquipPropertyGDSData equip)
    {
        FixedPoint r1 = Draw(random);
        FixedPoint r2 = Draw(random);
        FixedPoint z = Depth(min_z, max_z, r2, factorZ, equip);
        FixedPoint x;
        switch (direction)
        {
            case ShotDirection.Right:
                x = (max_x - placement_x) * r1 * r1 + placement_x;
                break;
            case ShotDirection.Left:
                x = -((max_x - placement_x) * r1 * r1 + placement_x);
                break;
            case ShotDirection.Mid:
                FixedPoint t = Two * r1 - FixedPoint.One;
                x = mid_x * t * FixedPoint.Abs(t);
                break;
            default:
                x = FixedPoint.Zero;
                break;
        }
        var s = new FixedPoint(sign);
        return new FixedVector3(s * x, FixedPoint.Zero, z * s);
    }

    /// <summary>A serve's landing spot in the receiver's box, with the match's random source and tables.</summary>
    public static FixedVector3 GetServePlacement(FixedPoint placement_near, FixedPoint placement_far, FixedPoint min_z,
        FixedPoint max_z, int sign, ShotDirection direction, int serveDirection, FixedPoint factorZ) =>
        GetServePlacement(placement_near, placement_far, min_z, max_z, sign, direction, serveDirection, factorZ,
            App.LockStepRandom!, App.GDSMgr!.GetGDSObj<EquipPropertyGDSData>(), App.GDSMgr!.GetGDSObj<CourtSettingGDSData>());

    /// <summary>A serve's landing spot from the given random source and tables.</summary>
    public static FixedVector3 GetServePlacement(FixedPoint placement_near, FixedPoint placement_far, FixedPoint min_z,
        FixedPoint max_z, int sign, ShotDirection direction, int serveDirection, FixedPoint factorZ, RandomMgr random,
        EquipPropertyGDSData equip, CourtSettingGDSData court)
    {
        FixedPoint r1 = Draw(random);
        FixedPoint r2 = Draw(random);
        var w = new FixedPoint(court.half_width);
        FixedPoint near = placement_near;
        FixedPoint far = placement_far;
        bool plus = serveDirection == 1;
        FixedPoint x = direction switch
        {
            ShotDirection.Left => plus ? -((w - far) * r1 * r1 + far) : near * r1 * r1,
            ShotDirection.Mid => plus ? -((far - near) * r1 * r1 + near) : (far - near) * r1 * r1 + near,
            ShotDirection.Right => plus ? -near * r1 * r1 : (w - far) * r1 * r1 + far,
            _ => FixedPoint.Zero,
        };
        FixedPoint z = Depth(min_z, max_z, r2, factorZ, equip);
        var s = new FixedPoint(sign);
        return new FixedVector3(x * s, FixedPoint.Zero, z * s);
    }

    /// <summary>One recorded draw from 1 to 9999 as a fraction of 10000.</summary>
    internal static FixedPoint Draw(RandomMgr random) => new FixedPoint(random.Next(1, 10000, true)) / DrawScale;

    private static FixedPoint Depth(FixedPoint min_z, FixedPoint max_z, FixedPoint r2, FixedPoint factorZ, EquipPropertyGDSData equip)
    {
        FixedPoint z = (max_z - min_z) * r2 + min_z;
        var staminaZ = new FixedPoint(equip.stamina_z);
        // Only the part beyond stamina_z shrinks, so a tired player's deep ball comes back toward it.
        if (FixedPoint.Abs(z) > staminaZ)
        {
            z = new FixedPoint(FixedPoint.Sign(z)) * ((FixedPoint.Abs(z) - staminaZ) * factorZ + staminaZ);
        }
        return z;
    }
}
