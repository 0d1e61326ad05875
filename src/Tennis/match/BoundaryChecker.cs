/// <summary>
/// Court line tests and player position clamps. One geometry for every court type. Integer clamps
/// work in 1/10000 m, with bounds formed in fixed point as the table value times MOVE_SCALE and
/// results taken back to integers by the floor.
/// </summary>
public static class BoundaryChecker
{
    private static readonly FixedPoint ServeSidelineMargin = new(0.8f);
    private static readonly FixedPoint ServeCentreMargin = new(0.5f);
    private static readonly FixedPoint Scale = new(LockStepAction.MOVE_SCALE);

    /// <summary>
    /// The product stays in fixed point, fraction included, so flooring happens only once a bound
    /// has been applied: 1.5 m becomes 15000.
    /// </summary>
    private static FixedPoint Scaled(float metres) => new FixedPoint(metres) * Scale;

    /// <summary>
    /// The lower bound is applied and floored first, then the upper bound, so x ends within the
    /// clear space on both sides of the centre.
    /// </summary>
    public static int CheckCharacterXLockStep(int sign, int x, CourtSettingGDSData court)
    {
        FixedPoint w = Scaled(court.clear_space_half_width);
        int x1 = FixedPoint.Max(new FixedPoint(x), -w).ToInt();
        return FixedPoint.Min(new FixedPoint(x1), w).ToInt();
    }

    /// <summary>
    /// Only the distance from the net is taken from z; the side comes from sign, so a z on the
    /// wrong side is mirrored: sign 1 with z 50000 gives -50000. The minimum net distance is
    /// applied last and wins over the outer limit.
    /// </summary>
    public static int CheckCharacterZLockStep(int sign, int z, CourtSettingGDSData court)
    {
        FixedPoint d = FixedPoint.Max(
            FixedPoint.Min(FixedPoint.Abs(new FixedPoint(z)), Scaled(court.clear_space_half_length)),
            Scaled(court.min_distance_to_net));
        // Flooring the magnitude before applying the sign rounds both ends of the court alike;
        // flooring a negative value would move it one unit further out.
        return d.ToInt() * -sign;
    }

    /// <summary>
    /// Keeps the server between the centre mark and the sideline, on the half given by the sign of
    /// sign * direction. With a half width of 4 m, that is about 0.5 to 3.2 m from the centre.
    /// </summary>
    public static int CheckCharacterServeX(int sign, int direction, int x, CourtSettingGDSData court)
    {
        FixedPoint outer = (new FixedPoint(court.half_width) - ServeSidelineMargin) * Scale;
        FixedPoint inner = ServeCentreMargin * Scale;
        FixedPoint v = new(x);
        return sign * direction < 0
            ? FixedPoint.Clamp(v, -outer, -inner).ToInt()
            : FixedPoint.Clamp(v, inner, outer).ToInt();
    }

    /// <summary>
    /// The receiver may use the whole half, from the centre line to the sideline; a product of zero
    /// selects the positive half.
    /// </summary>
    public static int CheckCharacterReturnServeX(int sign, int direction, int x, CourtSettingGDSData court)
    {
        FixedPoint w = Scaled(court.half_width);
        FixedPoint v = new(x);
        return sign * direction < 0
            ? FixedPoint.Clamp(v, -w, FixedPoint.Zero).ToInt()
            : FixedPoint.Clamp(v, FixedPoint.Zero, w).ToInt();
    }

    /// <summary>
    /// Holds the receiver between the baseline and the back of the clear space. A z on the wrong
    /// side is not mirrored but lands on the player's own baseline.
    /// </summary>
    public static int CheckCharacterReturnServeZ(int sign, int direction, int z, CourtSettingGDSData court)
    {
        FixedPoint baseline = Scaled(court.half_length);
        FixedPoint back = Scaled(court.clear_space_half_length);
        FixedPoint v = new(z);
        return sign < 0
            ? FixedPoint.Clamp(v, baseline, back).ToInt()
            : FixedPoint.Clamp(v, -back, -baseline).ToInt();
    }

    /// <summary>
    /// Math.Clamp throws if the lower bound exceeds the upper, so the table's half width must not
    /// be negative.
    /// </summary>
    public static float CheckCharacterXGame(int sign, float x, CourtSettingGDSData court) =>
        Math.Clamp(x, -court.clear_space_half_width, court.clear_space_half_width);

    public static float CheckCharacterZGame(int sign, float z, CourtSettingGDSData court) =>
        -sign * MathF.Max(MathF.Min(MathF.Abs(z), court.clear_space_half_length), court.min_distance_to_net);

    /// <summary>
    /// Works in metres but clamps in fixed point, so even an x within bounds comes back rounded to
    /// fixed-point precision.
    /// </summary>
    public static float CheckCharacterReturnServeXGame(int sign, int direction, float x, CourtSettingGDSData court)
    {
        FixedPoint w = new(court.half_width);
        FixedPoint v = new(x);
        FixedPoint r = sign * direction < 0
            ? FixedPoint.Clamp(v, -w, FixedPoint.Zero)
            : FixedPoint.Clamp(v, FixedPoint.Zero, w);
        return r.ToFloat();
    }

    /// <summary>
    /// Needs half_length no greater than clear_space_half_length, or Math.Clamp throws.
    /// </summary>
    public static float CheckCharacterReturnServeZGame(int sign, int direction, float z, CourtSettingGDSData court) =>
        sign < 0
            ? Math.Clamp(z, court.half_length, court.clear_space_half_length)
            : Math.Clamp(z, -court.clear_space_half_length, -court.half_length);

    /// <summary>Inside the singles court, lines included; height is not looked at.</summary>
    public static bool IsBallHitOnCourt(FixedVector3 p, CourtSettingGDSData court)
    {
        FixedPoint w = new(court.half_width);
        FixedPoint l = new(court.half_length);
        return p.x >= -w && p.x <= w && p.z >= -l && p.z <= l;
    }

    /// <summary>In the service box diagonally opposite the server; which side of the net is the caller's test.</summary>
    public static bool IsBallInServiceArea(FixedVector3 p, int sign, int serveDir, CourtSettingGDSData court)
    {
        // The server stands on the x side given by sign * serveDir, so a ball on that same side is
        // not diagonal: with sign 1 and serveDir -1, x = -1 fails and x = 1 goes on. A ball on the
        // centre line has sign 0 and passes for any nonzero direction.
        if (FixedPoint.Sign(p.x) == sign * Math.Sign(serveDir))
        {
            return false;
        }
        if (FixedPoint.Abs(p.x) > new FixedPoint(court.half_width))
        {
            return false;
        }
        return FixedPoint.Abs(p.z) <= new FixedPoint(court.service_line);
    }

    /// <summary>Beyond the playing area; its edge counts as inside.</summary>
    public static bool IsBallOutOfBoundary(FixedVector3 p, CourtSettingGDSData court)
    {
        // These limits are the clear space, not the court lines, so a ball can miss the court and
        // still be within the boundary.
        FixedPoint w = new(court.clear_space_half_width);
        FixedPoint l = new(court.clear_space_half_length);
        return p.x > w || p.x < -w || p.z > l || p.z < -l;
    }
}
