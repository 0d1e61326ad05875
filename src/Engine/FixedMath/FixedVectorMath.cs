/// <summary>Shared 128-bit helpers of the fixed-point vectors.</summary>
internal static class FixedVectorMath
{
    /// <summary>Raw length of a raw vector: floor(sqrt(x^2 + y^2 + z^2)), at most about 2^64.</summary>
    internal static ulong Length(long x, long y, long z)
    {
        // Each square is below 2^126, so three of them fit an unsigned 128-bit sum.
        UInt128 sum = Square(x) + Square(y) + Square(z);
        return FixedPoint.ISqrt(sum);
    }

    internal static long Clamp(ulong raw) => raw > long.MaxValue ? long.MaxValue : (long)raw;

    /// <summary>component / length as a fixed-point fraction, truncated toward zero.</summary>
    internal static FixedPoint Divide(FixedPoint component, ulong length) =>
        length == 0 ? throw new DivideByZeroException() : FixedPoint.FromRaw(FixedPoint.DivideShifted(component.RawValue, false, length));

    private static UInt128 Square(long v) => FixedPoint.Square(FixedPoint.Magnitude(v));
}
