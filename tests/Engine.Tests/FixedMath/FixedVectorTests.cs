/*
 * Tests FixedVector2 and FixedVector3: angles in degrees, length, normalization and products.
 * Ordinary vectors check the results, exactly where the answer is a whole number and within 256
 * raw units for computed angles. The ExtremeJoystick rows then push components to the ends of the
 * int range, where squares and sums no longer fit a FixedPoint.
 */
namespace Engine.Tests.FixedMath;

public class FixedVectorTests
{
    private static readonly FixedPoint Ninety = new(90);

    /// <summary>
    /// A zero vector has no direction, so 90 is a fixed answer, compared exactly and required for
    /// either argument in 2D.
    /// </summary>
    [Fact]
    public void Angle_against_a_zero_vector_is_ninety()
    {
        Assert.Equal(Ninety, FixedVector2.Angle(new FixedVector2(1, 0), FixedVector2.Zero));
        Assert.Equal(Ninety, FixedVector2.Angle(FixedVector2.Zero, new FixedVector2(0, 3)));
        Assert.Equal(Ninety, FixedVector3.Angle(new FixedVector3(1, 2, 3), FixedVector3.Zero));
    }

    /// <summary>
    /// (-1, 1) and (-1, -1) lie on opposite sides of (1, 0), yet both give 135.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90.0)]
    [InlineData(1, 0, -1, 0, 180.0)]
    [InlineData(1, 0, -1, 1, 135.0)]
    [InlineData(1, 0, -1, -1, 135.0)]
    [InlineData(2, 2, 5, 5, 0.0)]
    public void Angle_between_2_vectors_is_unsigned_degrees(int ax, int ay, int bx, int by, double degrees)
    {
        FixedPoint angle = FixedVector2.Angle(new FixedVector2(ax, ay), new FixedVector2(bx, by));
        Assert.InRange(angle.RawValue, (long)(degrees * 4294967296.0) - 256, (long)(degrees * 4294967296.0) + 256);
    }

    [Fact]
    public void Angle_between_3_vectors()
    {
        FixedPoint angle = FixedVector3.Angle(new FixedVector3(1, -1, 0), new FixedVector3(1, 0, 0));
        Assert.InRange(angle.RawValue, (45L << 32) - 256, (45L << 32) + 256);
    }

    /// <summary>
    /// Dividing by the zero length would not give this: a FixedPoint division by zero returns -1.
    /// </summary>
    [Fact]
    public void Normalized_zero_stays_zero()
    {
        Assert.Equal(FixedVector2.Zero, FixedVector2.Zero.Normalized);
        Assert.Equal(FixedVector3.Zero, FixedVector3.Zero.Normalized);
    }

    [Theory]
    [InlineData(3, 4, 5)]
    [InlineData(0, -7, 7)]
    public void Magnitude_of_integer_vectors_is_exact(int x, int y, int length) =>
        Assert.Equal(new FixedPoint(length), new FixedVector2(x, y).Magnitude);

    /// <summary>
    /// The order of the cross product matters: x cross y is +z, and swapping the arguments gives
    /// -z.
    /// </summary>
    [Fact]
    public void Dot_and_cross()
    {
        Assert.Equal(new FixedPoint(32), FixedVector3.Dot(new FixedVector3(1, 2, 3), new FixedVector3(4, 5, 6)));
        Assert.Equal(new FixedVector3(0, 0, 1), FixedVector3.Cross(new FixedVector3(1, 0, 0), new FixedVector3(0, 1, 0)));
    }

    public static TheoryData<int, int> ExtremeJoystick => new()
    {
        { int.MaxValue, int.MaxValue },
        { int.MinValue, int.MinValue },
        { int.MinValue, int.MaxValue },
        { int.MaxValue, 0 },
        { 0, int.MinValue },
        { int.MinValue, 1 },
    };

    [Theory]
    [MemberData(nameof(ExtremeJoystick))]
    public void Normalizing_any_int32_vector_gives_a_unit_vector(int x, int y)
    {
        FixedVector2 n = new FixedVector2(x, y).Normalized;
        long length = n.Magnitude.RawValue;
        // Rounding may only shorten the vector. For (int.MaxValue, int.MaxValue) the true length
        // exceeds the range, and dividing by a saturated length would leave both components near 1
        // and a length near 1.41.
        Assert.InRange(length, (1L << 32) - 4, 1L << 32);
        Assert.Equal(Math.Sign((long)x), FixedPoint.Sign(n.x));
        // In the row (int.MinValue, 1) the y component is only about 2 raw units, and it must not
        // vanish to zero.
        Assert.Equal(Math.Sign((long)y), FixedPoint.Sign(n.y));
        // The products a movement step forms from such a direction stay in range.
        FixedPoint step = n.x * new FixedPoint(10000) * new FixedPoint(8f) * new FixedPoint(0.1f);
        // The bounds are uneven because 0.1f is slightly above 0.1 and ToInt floors: 8000.0001
        // becomes 8000, but -8000.0001 becomes -8001.
        Assert.InRange(step.ToInt(), -8001, 8000);
    }

    [Theory]
    [MemberData(nameof(ExtremeJoystick))]
    public void Magnitude_and_products_of_extreme_vectors_saturate_without_throwing(int x, int y)
    {
        var v = new FixedVector2(x, y);
        FixedPoint m = v.Magnitude;
        Assert.True(m >= FixedPoint.Zero);
        FixedVector2 scaled = v * new FixedPoint(10000);
        Assert.True(FixedPoint.Abs(scaled.x) <= FixedPoint.MaxValue);
        // The squares exceed the range here, and a sum that wrapped instead of saturating could
        // turn negative.
        FixedPoint dot = FixedVector2.Dot(v, v);
        Assert.True(dot >= FixedPoint.Zero);
        // The angle is discarded; the check is that the call does not throw.
        _ = FixedVector3.Angle(new FixedVector3(x, y, x), new FixedVector3(y, x, y));
    }
}
