using System.Runtime.CompilerServices;

/// <summary>Deterministic 3-vector of fixed-point components.</summary>
public struct FixedVector3 : IEquatable<FixedVector3>
{
    /// <summary>First component.</summary>
    public FixedPoint x;

    /// <summary>Second component.</summary>
    public FixedPoint y;

    /// <summary>Third component.</summary>
    public FixedPoint z;

    /// <summary>A vector from its components.</summary>
    public FixedVector3(FixedPoint x, FixedPoint y, FixedPoint z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>The zero vector.</summary>
    public static FixedVector3 Zero => default;

    /// <summary>Sum, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator +(FixedVector3 a, FixedVector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    /// <summary>Difference, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator -(FixedVector3 a, FixedVector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    /// <summary>Negation (saturating).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator -(FixedVector3 a) => new(-a.x, -a.y, -a.z);
    /// <summary>Product, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator *(FixedVector3 a, FixedPoint s) => new(a.x * s, a.y * s, a.z * s);
    /// <summary>Product, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator *(FixedPoint s, FixedVector3 a) => new(s * a.x, s * a.y, s * a.z);
    /// <summary>Quotient, per component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator /(FixedVector3 a, FixedPoint s) => new(a.x / s, a.y / s, a.z / s);
    /// <summary>Equal raw values.</summary>
    public static bool operator ==(FixedVector3 a, FixedVector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    /// <summary>Different raw values.</summary>
    public static bool operator !=(FixedVector3 a, FixedVector3 b) => !(a == b);

    /// <summary>Dot product.</summary>
    public static FixedPoint Dot(FixedVector3 a, FixedVector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>Cross product.</summary>
    public static FixedVector3 Cross(FixedVector3 a, FixedVector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    /// <summary>Length, from a 128-bit sum of squares so no component range overflows it (saturates only past the largest value).</summary>
    public readonly FixedPoint Magnitude => FixedPoint.FromRaw(FixedVectorMath.Clamp(LengthRaw()));

    /// <summary>Unit vector in the same direction; the zero vector stays zero.</summary>
    public readonly FixedVector3 Normalized
    {
        get
        {
            ulong length = LengthRaw();
            if (length == 0)
            {
                return Zero;
            }
            return new FixedVector3(
                FixedVectorMath.Divide(x, length),
                FixedVectorMath.Divide(y, length),
                FixedVectorMath.Divide(z, length));
        }
    }

    /// <summary>Unit vector of v; zero for the zero vector.</summary>
    public static FixedVector3 Normalize(FixedVector3 v) => v.Normalized;

    /// <summary>Unsigned angle between two vectors in degrees, 0..180; 90 when either is zero.</summary>
    public static FixedPoint Angle(FixedVector3 from, FixedVector3 to)
    {
        FixedVector3 a = from.Normalized;
        FixedVector3 b = to.Normalized;
        if (a == Zero || b == Zero)
        {
            return new FixedPoint(90);
        }
        FixedPoint cross = Cross(a, b).Magnitude;
        return FixedPoint.ToDegrees(FixedPoint.Atan2(cross, Dot(a, b)));
    }

    private readonly ulong LengthRaw() => FixedVectorMath.Length(x.RawValue, y.RawValue, z.RawValue);

    /// <summary>Equality of raw values.</summary>
    public readonly bool Equals(FixedVector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is FixedVector3 other && this == other;
    /// <summary>Hash of the raw values.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>Decimal text of the components, for logs.</summary>
    public override readonly string ToString() => "(" + x + ", " + y + ", " + z + ")";
}
