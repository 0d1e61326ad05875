/*
 * Pins down the arithmetic of FixedPoint, a signed number whose 64-bit raw value is the real value
 * times 2^32. Most theories feed raw values through FromRaw and compare RawValue exactly, so a
 * change of one unit in rounding shows up. Three rules run through the cases: results beyond the
 * range stop at MinValue or MaxValue, multiplication and ToInt round down, and division rounds
 * toward zero. Plain ints passed to operators and static methods rely on an implicit conversion to
 * FixedPoint.
 */
namespace Engine.Tests.FixedMath;

public class FixedPointTests
{
    /// <summary>
    /// Raw value of 1.0, so One / 2 is 0.5 and a raw value of 1 is 2^-32.
    /// </summary>
    private const long One = 1L << 32;

    /// <summary>
    /// The expected values include the float's own rounding: 0.6f lies slightly above 0.6 and
    /// scales to 2576980480, whereas the decimal 0.6 would give 2576980377.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 21474836L)]
    [InlineData(0.6f, 2576980480L)]
    [InlineData(150f, 644245094400L)]
    [InlineData(1000f, 1000L << 32)]
    [InlineData(-0.005f, -21474836L)]
    [InlineData(0.5f, One / 2)]
    public void Conversion_from_single_precision_truncates_the_scaled_float(float value, long raw)
    {
        Assert.Equal(raw, new FixedPoint(value).RawValue);
        Assert.Equal(raw, ((FixedPoint)value).RawValue);
    }

    /// <summary>
    /// Clamping has to happen before the cast to long, and NaN, which compares false with both
    /// ends, must still come out as zero.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue, long.MaxValue)]
    [InlineData(float.MinValue, long.MinValue)]
    [InlineData(float.NaN, 0L)]
    public void Conversion_from_out_of_range_floats_saturates(float value, long raw) =>
        Assert.Equal(raw, new FixedPoint(value).RawValue);

    [Theory]
    [InlineData(0, 0L)]
    [InlineData(1, One)]
    [InlineData(-7, -7 * One)]
    [InlineData(int.MaxValue, (long)int.MaxValue << 32)]
    [InlineData(int.MinValue, (long)int.MinValue << 32)]
    public void Conversion_from_int_is_exact(int value, long raw) => Assert.Equal(raw, new FixedPoint(value).RawValue);

    /// <summary>
    /// Raw -1 is just below zero, so its floor is -1; truncation would give 0, and would turn -1.5
    /// into -1 instead of -2.
    /// </summary>
    [Theory]
    [InlineData(One + One / 2, 1)]
    [InlineData(-(One + One / 2), -2)]
    [InlineData(-1L, -1)]
    [InlineData(One - 1, 0)]
    public void Conversion_to_int_is_the_floor(long raw, int expected) => Assert.Equal(expected, FixedPoint.FromRaw(raw).ToInt());

    /// <summary>
    /// uint.MaxValue is about twice the largest whole part, and merely shifting its bits up by 32
    /// would produce -1.
    /// </summary>
    [Fact]
    public void Uint_beyond_the_range_saturates() =>
        Assert.Equal(FixedPoint.MaxValue, new FixedPoint(uint.MaxValue));

    /// <summary>
    /// The result is the number -1 (raw -One) whatever the numerator's sign, 0 / 0 included;
    /// nothing is thrown and it does not saturate.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    public void Division_by_zero_gives_minus_one(int numerator, int zero) =>
        Assert.Equal(-One, (new FixedPoint(numerator) / new FixedPoint(zero)).RawValue);

    /// <summary>
    /// 2^32 / 3 is 1431655765.33, so rounding down would give -1431655766 in the negative row.
    /// </summary>
    [Theory]
    // 1/3 truncates toward zero for both signs
    [InlineData(One, 3 * One, 1431655765L)]
    [InlineData(-One, 3 * One, -1431655765L)]
    [InlineData(7 * One, 2 * One, 7 * One / 2)]
    public void Division_truncates_toward_zero(long a, long b, long expected) =>
        Assert.Equal(expected, (FixedPoint.FromRaw(a) / FixedPoint.FromRaw(b)).RawValue);

    /// <summary>
    /// In the last row the raw product is -6 * 2^64, which no long can hold before it is scaled
    /// back by 2^32.
    /// </summary>
    [Theory]
    // raw 1 * 0.5 is 0.5 raw: floor gives 0; -1 raw * 0.5 gives -1 (toward minus infinity)
    [InlineData(1L, One / 2, 0L)]
    [InlineData(-1L, One / 2, -1L)]
    [InlineData(3 * One, -2 * One, -6 * One)]
    public void Multiplication_keeps_128_bits_and_floors(long a, long b, long expected) =>
        Assert.Equal(expected, (FixedPoint.FromRaw(a) * FixedPoint.FromRaw(b)).RawValue);

    /// <summary>
    /// The operators run while this property builds its rows, so an exception in one of them fails
    /// the loading of the data, not a single case. The last row guards against saturating too
    /// early: 40000 * 50000 is 2000000000, still below int.MaxValue.
    /// </summary>
    public static TheoryData<string, FixedPoint, FixedPoint> SaturationCases => new()
    {
        { "max + 1", FixedPoint.MaxValue + 1, FixedPoint.MaxValue },
        { "min - 1", FixedPoint.MinValue - 1, FixedPoint.MinValue },
        { "min + -1", FixedPoint.MinValue + (-1), FixedPoint.MinValue },
        { "max - -1", FixedPoint.MaxValue - (-1), FixedPoint.MaxValue },
        { "-min", -FixedPoint.MinValue, FixedPoint.MaxValue },
        { "abs(min)", FixedPoint.Abs(FixedPoint.MinValue), FixedPoint.MaxValue },
        { "int.Max squared", new FixedPoint(int.MaxValue) * new FixedPoint(int.MaxValue), FixedPoint.MaxValue },
        { "int.Min * int.Max", new FixedPoint(int.MinValue) * new FixedPoint(int.MaxValue), FixedPoint.MinValue },
        { "int.Min squared", new FixedPoint(int.MinValue) * new FixedPoint(int.MinValue), FixedPoint.MaxValue },
        { "int.Max / epsilon", new FixedPoint(int.MaxValue) / FixedPoint.Epsilon, FixedPoint.MaxValue },
        { "int.Min / epsilon", new FixedPoint(int.MinValue) / FixedPoint.Epsilon, FixedPoint.MinValue },
        { "min / -1", FixedPoint.MinValue / -1, FixedPoint.MaxValue },
        { "no overflow stays exact", new FixedPoint(40000) * new FixedPoint(50000), new FixedPoint(2000000000) },
    };

    [Theory]
    [MemberData(nameof(SaturationCases))]
    public void Overflow_saturates_at_the_range_ends(string name, FixedPoint actual, FixedPoint expected)
    {
        // The name only labels the row in the test output.
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(2, 0, 1, 1)]
    [InlineData(-2, 0, 1, 0)]
    [InlineData(5, 1, 10, 5)]
    public void Clamp_limits_to_the_bounds(int v, int min, int max, int expected) =>
        Assert.Equal(new FixedPoint(expected), FixedPoint.Clamp(v, min, max));

    /// <summary>
    /// The factor may leave 0..1: t = 2 extrapolates to 20 and t = -1 to -10, where a clamped
    /// version would stop at 10 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 2, 20)]
    [InlineData(0, 10, -1, -10)]
    [InlineData(4, 8, 0, 4)]
    public void Lerp_is_unclamped(int a, int b, int t, int expected) =>
        Assert.Equal(new FixedPoint(expected), FixedPoint.Lerp(a, b, t));

    /// <summary>
    /// These raw values are tiny fractions, so a sign taken from the whole part would miss raw 1,
    /// which ToInt turns into 0.
    /// </summary>
    [Theory]
    [InlineData(-3L, -1)]
    [InlineData(0L, 0)]
    [InlineData(1L, 1)]
    public void Sign_of_raw_values(long raw, int sign) => Assert.Equal(sign, FixedPoint.Sign(FixedPoint.FromRaw(raw)));

    /// <summary>
    /// The raw root is floor(sqrt(raw * 2^32)): raw 1 gives sqrt(2^32) = 65536. For long.MaxValue
    /// that product needs 95 bits.
    /// </summary>
    [Theory]
    [InlineData(4 * One, 2 * One)]
    [InlineData(One / 4, One / 2)]
    [InlineData(2 * One, 6074000999L)] // floor(sqrt(2) * 2^32)
    [InlineData(0L, 0L)]
    [InlineData(1L, 65536L)]
    [InlineData(long.MaxValue, 199032864766430L)] // floor(sqrt((2^63 - 1) * 2^32))
    public void Sqrt_is_the_floor_of_the_exact_root(long raw, long expected) =>
        Assert.Equal(expected, FixedPoint.Sqrt(FixedPoint.FromRaw(raw)).RawValue);

    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    public void Sqrt_of_a_negative_is_an_error_and_the_fallback_is_zero(long raw)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FixedPoint.Sqrt(FixedPoint.FromRaw(raw)));
        Assert.Equal(FixedPoint.Zero, FixedPoint.SqrtOrZero(FixedPoint.FromRaw(raw)));
    }

    /// <summary>
    /// The largest value is one raw unit short of 2^31, so its whole part is int.MaxValue.
    /// </summary>
    [Fact]
    public void Largest_value_has_the_full_raw_range()
    {
        Assert.Equal(long.MaxValue, FixedPoint.MaxValue.RawValue);
        Assert.Equal(int.MaxValue, FixedPoint.MaxValue.ToInt());
    }
}
