/// <summary>Maps attribute values onto game ranges; every interpolation is unclamped.</summary>
public class PropertyCalculater
{
    /// <summary>
    /// Looked up again on each use, so the overloads without a table need App.GDSMgr to be loaded;
    /// those taking the table as a parameter do not touch it.
    /// </summary>
    private static EquipPropertyGDSData Table => App.GDSMgr!.GetGDSObj<EquipPropertyGDSData>();

    /// <summary>
    /// Gives the position of v between min and max: 30 in a range of 20 to 60 gives 0.25. Values
    /// outside the range fall below 0 or above 1 and carry the result past the caller's limits. The
    /// two bounds must differ, since their difference is the divisor.
    /// </summary>
    private static FixedPoint Norm(FixedPoint v, float min, float max) => (v - new FixedPoint(min)) / new FixedPoint(max - min);

    public static FixedPoint GetMoveSpeed(FixedPoint equipSpeed, FixedPoint minSpeed, FixedPoint maxSpeed) =>
        GetMoveSpeed(equipSpeed, minSpeed, maxSpeed, Table);

    public static FixedPoint GetMoveSpeed(FixedPoint equipSpeed, FixedPoint minSpeed, FixedPoint maxSpeed, EquipPropertyGDSData t) =>
        FixedPoint.Lerp(minSpeed, maxSpeed, Norm(equipSpeed, t.speed_property_min, t.speed_property_max));

    public static FixedPoint GetShotSpeed(FixedPoint strength, FixedPoint minSpeed, FixedPoint maxSpeed) =>
        GetShotSpeed(strength, minSpeed, maxSpeed, Table);

    public static FixedPoint GetShotSpeed(FixedPoint strength, FixedPoint minSpeed, FixedPoint maxSpeed, EquipPropertyGDSData t) =>
        FixedPoint.Lerp(minSpeed, maxSpeed, Norm(strength, t.strength_min, t.strength_max));

    public static FixedPoint GetPlacement(FixedPoint precision, FixedPoint minPlacement, FixedPoint maxPlacement) =>
        GetPlacement(precision, minPlacement, maxPlacement, Table);

    public static FixedPoint GetPlacement(FixedPoint precision, FixedPoint minPlacement, FixedPoint maxPlacement, EquipPropertyGDSData t) =>
        FixedPoint.Lerp(minPlacement, maxPlacement, Norm(precision, t.precision_min, t.precision_max));

    public static FixedPoint GetServePlacement(FixedPoint serve, FixedPoint precision, FixedPoint minValue, FixedPoint maxValue) =>
        GetServePlacement(serve, precision, minValue, maxValue, Table);

    /// <summary>
    /// Blends two normalised attributes before interpolating, so a strong serve can make up for
    /// weak precision.
    /// </summary>
    public static FixedPoint GetServePlacement(FixedPoint serve, FixedPoint precision, FixedPoint minValue, FixedPoint maxValue, EquipPropertyGDSData t)
    {
        FixedPoint np = Norm(precision, t.precision_min, t.precision_max);
        FixedPoint ns = Norm(serve, t.serve_min, t.serve_max);
        // The weights add up to 1. With precision_percentage 0.75, a precision at 0.4 and a serve
        // at 0.8 give 0.3 + 0.2 = 0.5, halfway between the two values.
        return FixedPoint.Lerp(minValue, maxValue, new FixedPoint(t.precision_percentage) * np + new FixedPoint(1f - t.precision_percentage) * ns);
    }

    public static FixedPoint GetSmashServeSpeed(FixedPoint serve, FixedPoint strength, FixedPoint minSpeed, FixedPoint maxSpeed) =>
        GetSmashServeSpeed(serve, strength, minSpeed, maxSpeed, Table);

    public static FixedPoint GetSmashServeSpeed(FixedPoint serve, FixedPoint strength, FixedPoint minSpeed, FixedPoint maxSpeed, EquipPropertyGDSData t)
    {
        FixedPoint nt = Norm(strength, t.strength_min, t.strength_max);
        FixedPoint ns = Norm(serve, t.serve_min, t.serve_max);
        // Here strength takes the table's share and serve the rest: a share of 0.25 with strength
        // at 0.8 and serve at 0.4 gives 0.2 + 0.3 = 0.5.
        return FixedPoint.Lerp(minSpeed, maxSpeed, new FixedPoint(t.strength_percentage) * nt + new FixedPoint(1f - t.strength_percentage) * ns);
    }
}
