/*
 * Checks the trigonometry and angle conversions of FixedPoint against the double results of
 * System.Math. Near scales the expected double by 2^32 and accepts a raw result within a
 * tolerance, since the two need not agree to the last unit. Only the origin case of Atan2 is
 * compared exactly.
 */
namespace Engine.Tests.FixedMath;

public class FixedTrigTests
{
    // Expected values are the exact trigonometric results; the kernels must be within a few
    // raw units of them (CORDIC keeps 61 fraction bits internally).
    private const long Tolerance = 64;

    private static void Near(double expected, FixedPoint actual, long tolerance = Tolerance)
    {
        long expectedRaw = (long)Math.Round(expected * 4294967296.0);
        Assert.InRange(actual.RawValue, expectedRaw - tolerance, expectedRaw + tolerance);
    }

    /// <summary>
    /// 135 and 400 degrees lie outside -90..90, so they also exercise the reduction of the angle.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(85)]
    [InlineData(89)]
    [InlineData(-40)]
    [InlineData(135)]
    [InlineData(400)]
    public void Tangent_sine_and_cosine_of_degrees(int degrees)
    {
        FixedPoint rad = FixedPoint.ToRadians(degrees);
        double r = degrees * Math.PI / 180.0;
        Near(r, rad);
        // The radian value carries up to one raw unit of error, which the tangent's slope 1/cos^2 amplifies.
        double slope = 1.0 / (Math.Cos(r) * Math.Cos(r));
        // At 89 degrees the slope is about 3283, which widens the tolerance to 6630 raw units; at
        // 0 degrees it is 66.
        Near(Math.Tan(r), FixedPoint.Tan(rad), Tolerance + (long)(2 * slope));
        Near(Math.Sin(r), FixedPoint.Sin(rad));
        Near(Math.Cos(r), FixedPoint.Cos(rad));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(-1.0)]
    [InlineData(0.001)]
    [InlineData(1000.0)]
    [InlineData(-2000000.0)]
    public void Arc_tangent(double value) =>
        Near(Math.Atan(value), FixedPoint.Atan(FixedPoint.FromRaw((long)(value * 4294967296.0))));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, -1)]
    [InlineData(-1, -1)]
    [InlineData(0, -1)]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Arc_tangent_of_two_arguments_covers_all_quadrants(int y, int x) =>
        Near(Math.Atan2(y, x), FixedPoint.Atan2(y, x));

    [Fact]
    public void Atan2_of_the_origin_is_zero() => Assert.Equal(FixedPoint.Zero, FixedPoint.Atan2(0, 0));

    /// <summary>
    /// One raw unit of error in the radians grows to about 57 on the way back (180 / pi), which
    /// just fits the tolerance of 64.
    /// </summary>
    [Theory]
    [InlineData(180)]
    [InlineData(85)]
    [InlineData(-90)]
    public void Degrees_round_trip_through_radians(int degrees) =>
        Near(degrees, FixedPoint.ToDegrees(FixedPoint.ToRadians(degrees)));
}
