using System.Runtime.CompilerServices;

/// <summary>Deterministic 2-vector of fixed-point components.</summary>
public struct FixedVector2 : IEquatable<FixedVector2>
{
    /// <summary>First component.</summary>
    public FixedPoint x;

    /// <summary>Second component.</summary>
    public FixedPoint y;

    /// <summary>A vector from its components.</summary>
    public FixedVector2(FixedPoint x, FixedPoint y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>The zero vector.</summary>
    public static FixedVector2 Zero => default;

    /// <summary>Sum, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator +(FixedVector2 a, FixedVector2 b) => new(a.x + b.x, a.y + b.y);
    /// <summary>Difference, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator -(FixedVector2 a, FixedVector2 b) => new(a.x - b.x, a.y - b.y);
    /// <summary>Negation (saturating).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator -(FixedVector2 a) => new(-a.x, -a.y);
    /// <summary>Product, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator *(FixedVector2 a, FixedPoint s) => new(a.x * s, a.y * s);
    /// <summary>Product, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator *(FixedPoint s, FixedVector2 a) => new(s * a.x, s * a.y);
    /// <summary>Quotient, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator /(FixedVector2 a, FixedPoint s) => new(a.x / s, a.y / s);
    /// <summary>Equal raw values.</summary>
    public static bool operator ==(FixedVector2 a, FixedVector2 b) => a.x == b.x && a.y == b.y;
    /// <summary>Different raw values.</summary>
    public static bool operator !=(FixedVector2 a, FixedVector2 b) => !(a == b);

    /// <summary>Dot product.</summary>
    public static FixedPoint Dot(FixedVector2 a, FixedVector2 b) => a.x * b.x + a.y * b.y;

    /// <summary>Length, from a 128-bit sum of squares so no component range overflows it (saturates only past the largest value).</summary>
    public readonly FixedPoint Magnitude => FixedPoint.FromRaw(FixedVectorMath.Clamp(LengthRaw()));

    /// <summary>Unit vector in the same direction; the zero vector stays zero.</summary>
    public readonly FixedVector2 Normalized
    {
        get
        {
            ulong length = LengthRaw();
            if (length == 0)
            {
                return Zero;
            }
            return new FixedVector2(FixedVectorMath.Divide(x, length), FixedVectorMath.Divide(y, length));
        }
    }

    /// <summary>Unit vector of v; zero for the zero vector.</summary>
    public static FixedVector2 Normalize(FixedVector2 v) => v.Normalized;

    /// <summary>Unsigned angle between two vectors in degrees, 0..180; 90 when either is zero.</summary>
    public static FixedPoint Angle(FixedVector2 from, FixedVector2 to) => AngleOfUnits(from.Normalized, to.Normalized);

    private static FixedPoint AngleOfUnits(FixedVector2 a, FixedVector2 b)
    {
        if (a == Zero || b == Zero)
        {
            return new FixedPoint(90);
        }
        FixedPoint cross = FixedPoint.Abs(a.x * b.y - a.y * b.x);
        return FixedPoint.ToDegrees(FixedPoint.Atan2(cross, Dot(a, b)));
    }

    private static readonly FixedPoint RightAngleBound = new(91);

    /// <summary>
    /// Whether <see cref="Angle"/> of the two vectors exceeds limitDegrees, with the same answer. Past a right
    /// angle a direction ahead (dot product of the unit vectors at least zero) settles it without the arc tangent:
    /// the angle is then at most 90 degrees and a unit or so in the last place.
    /// </summary>
    public static bool IsAngleAbove(FixedVector2 from, FixedVector2 to, FixedPoint limitDegrees)
    {
        if (from == to && limitDegrees > RightAngleBound)
        {
            // One direction twice (a run held straight): its dot product with itself is a sum of squares, and a
            // zero vector's angle is 90 degrees, so it never passes a limit beyond a right angle.
            return false;
        }
        FixedVector2 a = from.Normalized;
        FixedVector2 b = to.Normalized;
        if (limitDegrees > RightAngleBound && a != Zero && b != Zero && Dot(a, b) >= FixedPoint.Zero)
        {
            return false;
        }
        return AngleOfUnits(a, b) > limitDegrees;
    }

    private readonly ulong LengthRaw() => FixedVectorMath.Length(x.RawValue, y.RawValue, 0);

    /// <summary>Equality of raw values.</summary>
    public readonly bool Equals(FixedVector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is FixedVector2 other && this == other;
    /// <summary>Hash of the raw values.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    /// <summary>Decimal text of the components, for logs.</summary>
    public override readonly string ToString() => "(" + x + ", " + y + ")";
}
