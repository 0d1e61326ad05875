using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

/// <summary>
/// Deterministic 64-bit fixed-point number with 32 fraction bits. Every operation is integer-only
/// and saturates at the range ends instead of wrapping, so the same inputs give the same bits on
/// every device.
/// </summary>
public readonly struct FixedPoint : IEquatable<FixedPoint>, IComparable<FixedPoint>
{
    /// <summary>Number of fraction bits of the raw value.</summary>
    public const int FractionBits = 32;

    private const long OneRaw = 1L << FractionBits;

    /// <summary>The raw two's-complement value: the number times 2^32.</summary>
    public readonly long RawValue;

    /// <summary>The integer n as fixed point (n times 2^32; exact for every int).</summary>
    public FixedPoint(int value) => RawValue = (long)value << FractionBits;

    /// <summary>The unsigned integer n as fixed point, saturated at the largest value.</summary>
    public FixedPoint(uint value) => RawValue = value > int.MaxValue ? long.MaxValue : (long)value << FractionBits;

    /// <summary>A single-precision value as fixed point: value times 2^32 in single precision, truncated toward zero.</summary>
    public FixedPoint(float value) => RawValue = FromFloatRaw(value);

    private FixedPoint(long raw, bool _) => RawValue = raw;

    /// <summary>Zero.</summary>
    public static readonly FixedPoint Zero = default;

    /// <summary>One.</summary>
    public static readonly FixedPoint One = new(OneRaw, true);

    /// <summary>One half.</summary>
    public static readonly FixedPoint Half = new(OneRaw / 2, true);

    /// <summary>The largest value (about 2147483648).</summary>
    public static readonly FixedPoint MaxValue = new(long.MaxValue, true);

    /// <summary>The smallest value (-2147483648).</summary>
    public static readonly FixedPoint MinValue = new(long.MinValue, true);

    /// <summary>The smallest positive value, 2^-32.</summary>
    public static readonly FixedPoint Epsilon = new(1L, true);

    /// <summary>Pi, rounded to the nearest raw value.</summary>
    public static readonly FixedPoint Pi = new(13493037705L, true);

    /// <summary>Builds a value from its raw representation.</summary>
    public static FixedPoint FromRaw(long raw) => new(raw, true);

    /// <summary>Conversion from single precision, as the constructor.</summary>
    public static FixedPoint FromFloat(float value) => new(FromFloatRaw(value), true);

    // .NET's float-to-long cast saturates (NaN gives 0), so out-of-range floats do not wrap.
    private static long FromFloatRaw(float value)
    {
        float scaled = value * 4294967296f;
        return (long)scaled;
    }

    /// <summary>The integer part toward minus infinity (the upper 32 bits of the raw value).</summary>
    public int ToInt() => (int)(RawValue >> FractionBits);

    /// <summary>The nearest single-precision value; for display and views only.</summary>
    public float ToFloat() => RawValue * (1f / 4294967296f);

    /// <summary>Exact conversion from an integer.</summary>
    public static implicit operator FixedPoint(int value) => new(value);
    /// <summary>Conversion from single precision (truncating), as the constructor.</summary>
    public static explicit operator FixedPoint(float value) => FromFloat(value);
    /// <summary>The floor, as ToInt.</summary>
    public static explicit operator int(FixedPoint value) => value.ToInt();
    /// <summary>The nearest single-precision value, as ToFloat.</summary>
    public static explicit operator float(FixedPoint value) => value.ToFloat();

    /// <summary>Sum (saturating).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedPoint operator +(FixedPoint a, FixedPoint b)
    {
        long sum = unchecked(a.RawValue + b.RawValue);
        // Overflow happened when both operands share a sign that the sum does not.
        if (((a.RawValue ^ sum) & (b.RawValue ^ sum)) < 0)
        {
            return new FixedPoint(a.RawValue < 0 ? long.MinValue : long.MaxValue, true);
        }
        return new FixedPoint(sum, true);
    }

    /// <summary>Difference (saturating).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedPoint operator -(FixedPoint a, FixedPoint b)
    {
        long diff = unchecked(a.RawValue - b.RawValue);
        if (((a.RawValue ^ b.RawValue) & (a.RawValue ^ diff)) < 0)
        {
            return new FixedPoint(a.RawValue < 0 ? long.MinValue : long.MaxValue, true);
        }
        return new FixedPoint(diff, true);
    }

    /// <summary>Negation (saturating).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedPoint operator -(FixedPoint a) => new(a.RawValue == long.MinValue ? long.MaxValue : -a.RawValue, true);

    /// <summary>The value itself.</summary>
    public static FixedPoint operator +(FixedPoint a) => a;

    /// <summary>Product with a 128-bit intermediate; the fraction is cut toward minus infinity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedPoint operator *(FixedPoint a, FixedPoint b)
    {
        return new FixedPoint(MultiplyShifted(a.RawValue, b.RawValue, FractionBits), true);
    }

    /// <summary>
    /// (a * b) >> shift over the full 128-bit product, saturated, for 0 &lt; shift &lt; 64: one 64x64 multiply. The
    /// shifted product fits a long exactly when the high word lies in [-2^(shift-1), 2^(shift-1)); beyond, it
    /// saturates to the side of the high word's sign.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long MultiplyShifted(long a, long b, int shift)
    {
        long high = SignedHigh(a, b, out long low);
        if ((ulong)((high >> (shift - 1)) + 1) > 1)
        {
            return high < 0 ? long.MinValue : long.MaxValue;
        }
        return (high << (64 - shift)) | (long)((ulong)low >> shift);
    }

    /// <summary>
    /// The 128-bit product's two words, as Math.BigMul gives them, from the processor's unsigned high product and
    /// the low product: intrinsics, which a long caller's inlining budget cannot turn back into a call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long SignedHigh(long a, long b, out long low)
    {
        if (!Bmi2.X64.IsSupported)
        {
            return Math.BigMul(a, b, out low);
        }
        low = unchecked(a * b);
        ulong high = Bmi2.X64.MultiplyNoFlags((ulong)a, (ulong)b);
        // Signed from unsigned: each negative operand took 2^64 times the other too many.
        return unchecked((long)high - ((a >> 63) & b) - ((b >> 63) & a));
    }

    /// <summary>Quotient with a 128-bit intermediate, truncated toward zero; division by zero gives -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedPoint operator /(FixedPoint a, FixedPoint b)
    {
        if ((b.RawValue & (OneRaw - 1)) == 0)
        {
            // A whole divisor k: (a * 2^32) / (k * 2^32) is a / k, which a 64-bit division truncates the same way,
            // and a constant k (a halving, a thousandth) becomes a shift or a multiply once this is inlined. Only
            // a / -1 of the smallest value leaves the range.
            long k = b.RawValue >> FractionBits;
            if (k == 0)
            {
                return new FixedPoint(-OneRaw, true);
            }
            if (k == -1)
            {
                return -a;
            }
            return new FixedPoint(a.RawValue / k, true);
        }
        return new FixedPoint(DivideShifted(a.RawValue, b.RawValue < 0, Magnitude(b.RawValue)), true);
    }

    /// <summary>|v| as an unsigned value (exact for the smallest value too).</summary>
    internal static ulong Magnitude(long v) => v < 0 ? unchecked(0UL - (ulong)v) : (ulong)v;

    /// <summary>
    /// (a * 2^32) / (±divisor), truncated toward zero and saturated: what a 128-bit division gives, from the
    /// processor's 128-by-64 division where it has one, else from 64-bit divisions. The divisor is not zero.
    /// </summary>
    internal static long DivideShifted(long a, bool negativeDivisor, ulong divisor)
    {
        ulong n = Magnitude(a);
        ulong high = n >> FractionBits;
        ulong low = n << FractionBits;
        bool negative = (a < 0) ^ negativeDivisor;
        if (high >= divisor)
        {
            // The quotient needs more than 64 bits.
            return negative ? long.MinValue : long.MaxValue;
        }
        ulong q;
        if (X86Base.X64.IsSupported)
        {
            // One 128-by-64 division; high < divisor, so the quotient fits and the instruction cannot fault. The
            // runtime marks the intrinsic as under evaluation; the portable steps give the same floor.
#pragma warning disable SYSLIB5004
            q = X86Base.X64.DivRem(low, high, divisor).Quotient;
#pragma warning restore SYSLIB5004
        }
        else
        {
            q = DivideShiftedMagnitude(n, divisor);
        }
        if (negative)
        {
            return q > 1UL << 63 ? long.MinValue : unchecked(-(long)q);
        }
        return q > long.MaxValue ? long.MaxValue : (long)q;
    }

    /// <summary>
    /// Floor of (n * 2^32) / divisor without the 128-by-64 instruction, for n >> 32 below the divisor: one 64-bit
    /// division where the numerator fits 64 bits or the divisor 32, else the long division in 32-bit digits.
    /// </summary>
    internal static ulong DivideShiftedMagnitude(ulong n, ulong divisor)
    {
        ulong high = n >> FractionBits;
        ulong low = n << FractionBits;
        if (high == 0)
        {
            return low / divisor;
        }
        if (divisor <= uint.MaxValue)
        {
            // A divisor below 2^32 takes the quotient in two 32-bit digits: n / d, then the remainder's 32 bits on.
            // Both fit a 64-bit division, as n / d is below 2^32 once the quotient is known to fit.
            ulong upper = n / divisor;
            ulong rest = n - upper * divisor;
            return (upper << FractionBits) | ((rest << FractionBits) / divisor);
        }
        return Divide128By64(high, low, divisor);
    }

    /// <summary>
    /// Floor of (high * 2^64 + low) / divisor for high below the divisor: long division in two 32-bit digits of the
    /// normalised divisor, each digit estimated from its top half and corrected (at most twice).
    /// </summary>
    private static ulong Divide128By64(ulong high, ulong low, ulong divisor)
    {
        const ulong b = 1UL << 32;
        int s = System.Numerics.BitOperations.LeadingZeroCount(divisor);
        ulong v = divisor << s;
        ulong vn1 = v >> 32;
        ulong vn0 = v & 0xFFFFFFFF;
        ulong un32 = s == 0 ? high : (high << s) | (low >> (64 - s));
        ulong un10 = low << s;
        ulong un1 = un10 >> 32;
        ulong un0 = un10 & 0xFFFFFFFF;
        ulong q1 = un32 / vn1;
        ulong rhat = un32 - q1 * vn1;
        while (q1 >= b || q1 * vn0 > b * rhat + un1)
        {
            q1--;
            rhat += vn1;
            if (rhat >= b)
            {
                break;
            }
        }
        ulong un21 = unchecked(un32 * b + un1 - q1 * v);
        ulong q0 = un21 / vn1;
        rhat = un21 - q0 * vn1;
        while (q0 >= b || q0 * vn0 > b * rhat + un0)
        {
            q0--;
            rhat += vn1;
            if (rhat >= b)
            {
                break;
            }
        }
        return q1 * b + q0;
    }

    /// <summary>Equal raw values.</summary>
    public static bool operator ==(FixedPoint a, FixedPoint b) => a.RawValue == b.RawValue;
    /// <summary>Different raw values.</summary>
    public static bool operator !=(FixedPoint a, FixedPoint b) => a.RawValue != b.RawValue;
    /// <summary>Less than.</summary>
    public static bool operator <(FixedPoint a, FixedPoint b) => a.RawValue < b.RawValue;
    /// <summary>Greater than.</summary>
    public static bool operator >(FixedPoint a, FixedPoint b) => a.RawValue > b.RawValue;
    /// <summary>Less than or equal.</summary>
    public static bool operator <=(FixedPoint a, FixedPoint b) => a.RawValue <= b.RawValue;
    /// <summary>Greater than or equal.</summary>
    public static bool operator >=(FixedPoint a, FixedPoint b) => a.RawValue >= b.RawValue;

    /// <summary>Absolute value; the smallest value saturates to the largest.</summary>
    public static FixedPoint Abs(FixedPoint v) => v.RawValue < 0 ? -v : v;

    /// <summary>-1, 0 or +1.</summary>
    public static int Sign(FixedPoint v) => v.RawValue > 0 ? 1 : v.RawValue < 0 ? -1 : 0;

    /// <summary>The smaller of two values.</summary>
    public static FixedPoint Min(FixedPoint a, FixedPoint b) => a.RawValue <= b.RawValue ? a : b;

    /// <summary>The larger of two values.</summary>
    public static FixedPoint Max(FixedPoint a, FixedPoint b) => a.RawValue >= b.RawValue ? a : b;

    /// <summary>v limited to [min, max]; the lower bound is applied first.</summary>
    public static FixedPoint Clamp(FixedPoint v, FixedPoint min, FixedPoint max) => Min(Max(v, min), max);

    /// <summary>a + (b - a) * t without clamping t.</summary>
    public static FixedPoint Lerp(FixedPoint a, FixedPoint b, FixedPoint t) => a + (b - a) * t;

    /// <summary>Square root, cut toward zero. A negative argument is an error (ArgumentOutOfRangeException); see SqrtOrZero.</summary>
    public static FixedPoint Sqrt(FixedPoint v)
    {
        if (v.RawValue < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(v), "square root of a negative fixed-point value");
        }
        return new FixedPoint((long)ISqrt((UInt128)(ulong)v.RawValue << FractionBits), true);
    }

    /// <summary>Square root that answers a negative argument with zero; the one fallback for callers inside a lockstep turn.</summary>
    public static FixedPoint SqrtOrZero(FixedPoint v) => v.RawValue <= 0 ? Zero : Sqrt(v);

    /// <summary>Sine of an angle in radians.</summary>
    public static FixedPoint Sin(FixedPoint radians)
    {
        FixedTrig.SinCos(radians.RawValue, out long sin, out _);
        return new FixedPoint(FixedTrig.FromQ61(sin), true);
    }

    /// <summary>Cosine of an angle in radians.</summary>
    public static FixedPoint Cos(FixedPoint radians)
    {
        FixedTrig.SinCos(radians.RawValue, out _, out long cos);
        return new FixedPoint(FixedTrig.FromQ61(cos), true);
    }

    /// <summary>Tangent of an angle in radians; saturates near odd multiples of pi/2.</summary>
    public static FixedPoint Tan(FixedPoint radians)
    {
        FixedTrig.SinCos(radians.RawValue, out long sin, out long cos);
        if (cos == 0)
        {
            return sin >= 0 ? MaxValue : MinValue;
        }
        // (sin * 2^32) / cos truncated and saturated, which is the fixed-point quotient of the two raw values.
        return new FixedPoint(DivideShifted(sin, cos < 0, Magnitude(cos)), true);
    }

    /// <summary>Arc tangent in radians, in (-pi/2, pi/2).</summary>
    public static FixedPoint Atan(FixedPoint v) => new(FixedTrig.FromQ61(FixedTrig.Atan2Q61(v.RawValue, OneRaw)), true);

    /// <summary>Angle of the point (x, y) in radians, in [-pi, pi]; 0 for the origin.</summary>
    public static FixedPoint Atan2(FixedPoint y, FixedPoint x) => new(FixedTrig.FromQ61(FixedTrig.Atan2Q61(y.RawValue, x.RawValue)), true);

    /// <summary>Degrees to radians.</summary>
    public static FixedPoint ToRadians(FixedPoint degrees) =>
        new(Saturate(((Int128)degrees.RawValue * FixedTrig.PiQ61 / 180) >> FixedTrig.Q61Shift), true);

    /// <summary>Radians to degrees.</summary>
    public static FixedPoint ToDegrees(FixedPoint radians) =>
        new(MultiplyShifted(radians.RawValue, FixedTrig.Rad2DegQ56, 56), true);

    internal static long Saturate(Int128 v) => v > long.MaxValue ? long.MaxValue : v < long.MinValue ? long.MinValue : (long)v;

    /// <summary>
    /// Integer square root (floor) of a 128-bit value: a floating-point estimate (and one integer Newton step where
    /// the estimate may be off by more than one), then corrected to the exact floor by comparing integer squares,
    /// so the result never depends on how the platform rounds the estimate.
    /// </summary>
    internal static ulong ISqrt(UInt128 n)
    {
        if (n == 0)
        {
            return 0;
        }
        // The estimate need not be the correctly rounded conversion (the steps below correct it), so the two words
        // are converted on their own, which costs less than the 128-bit conversion.
        double estimate = Math.Sqrt((double)(ulong)(n >> 64) * 18446744073709551616.0 + (double)(ulong)n);
        ulong r = estimate >= 18446744073709551615.0 ? ulong.MaxValue : (ulong)estimate;
        if (n >> 104 != 0)
        {
            // Roots from 2^52 on: the estimate's 53 bits leave the last few thousand units open.
            UInt128 newton = ((UInt128)r + n / r) >> 1;
            r = newton > ulong.MaxValue ? ulong.MaxValue : (ulong)newton;
        }
        while (Square(r) > n)
        {
            r--;
        }
        while (r < ulong.MaxValue && Square(r + 1) <= n)
        {
            r++;
        }
        return r;
    }

    /// <summary>r * r as a 128-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static UInt128 Square(ulong r)
    {
        if (!Bmi2.X64.IsSupported)
        {
            ulong high = Math.BigMul(r, r, out ulong low);
            return new UInt128(high, low);
        }
        // The high word from the processor's high product and the low one from a plain product: Math.BigMul's
        // low word goes through memory, which the root's correction loop waits on at every step.
        return new UInt128(Bmi2.X64.MultiplyNoFlags(r, r), unchecked(r * r));
    }

    /// <summary>Equality of raw values.</summary>
    public bool Equals(FixedPoint other) => RawValue == other.RawValue;
    /// <summary>Equality with another boxed value of the same type.</summary>
    public override bool Equals(object? obj) => obj is FixedPoint other && Equals(other);
    /// <summary>Hash of the raw values.</summary>
    public override int GetHashCode() => RawValue.GetHashCode();
    /// <summary>Order of the raw values.</summary>
    public int CompareTo(FixedPoint other) => RawValue.CompareTo(other.RawValue);

    /// <summary>Decimal text for logs; exact to the shown digits only.</summary>
    public override string ToString() => ((decimal)RawValue / OneRaw).ToString("0.##########", CultureInfo.InvariantCulture);
}
