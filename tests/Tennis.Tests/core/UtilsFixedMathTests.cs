/*
 * Pins the fixed-point helpers to exact raw values, so a change in rounding shows up as a failed
 * test. One half is raw 1 << 31, which means the raw number is the value times 2^32.
 */
using System.Numerics;

namespace Tennis.Tests.core;

public sealed class UtilsFixedMathTests
{
    [Theory]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.001f, 0.1f)]
    [InlineData(0.5f, 0.79f)]
    [InlineData(0.216f, 0.6f)]
    public void CubeRoot_in_two_decimals(float value, float expected)
    {
        FixedPoint root = Utils.CubeRoot(FixedPoint.FromFloat(value));

        Assert.Equal(FixedPoint.FromFloat(expected).RawValue, root.RawValue);
    }

    [Fact]
    public void CubeRoot_of_an_eighth_is_exactly_one_half()
    {
        Assert.Equal(1L << 31, Utils.CubeRoot(FixedPoint.FromFloat(0.125f)).RawValue);
    }

    /// <summary>
    /// The raw values come from the float, not the decimal: 10.8f is stored slightly above 10.8,
    /// giving 46385647616 and not 46385646796. The way back is compared to six decimals.
    /// </summary>
    [Theory]
    [InlineData(0.014f, 60129544L)]
    [InlineData(-0.011f, -47244640L)]
    [InlineData(-0.455f, -1954210176L)]
    [InlineData(10.8f, 46385647616L)]
    public void Float_vectors_become_fixed_point_truncated_toward_zero(float value, long raw)
    {
        FixedVector3 v = Utils.ConvertVec3ToVecFP(new Vector3(value, -value, 0f));

        Assert.Equal((raw, -raw, 0L), (v.x.RawValue, v.y.RawValue, v.z.RawValue));
        Vector3 back = Utils.ConvertVecFPToVec3(v);
        Assert.Equal(value, back.X, 6);
        Assert.Equal(-value, back.Y, 6);
        Assert.Equal(0f, back.Z);
    }
}
