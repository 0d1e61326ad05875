/*
 * Holds the fixed-point kernels to slow reference forms written here, asking for equal bits and
 * not for closeness. The Reference methods compute in 128-bit integers or step by step, and the
 * tests run both sides over edge values and then over random ones from RandomRaw or RandomWide.
 * Random generators have fixed seeds, so a failure can be run again with the same arguments. Raw
 * values carry 32 fraction bits, so 1L << 32 stands for 1.
 */
namespace Engine.Tests.FixedMath;

/// <summary>
/// The square root, the division, the product and the rotation kernels must give exactly what the plain forms give:
/// the digit-by-digit floor root, Int128 division and multiplication truncated and saturated, and the rotations
/// stepped with a branch per step. Checked over edge values and a few million random ones.
/// </summary>
public class FixedExactnessTests
{
    private static ulong ReferenceISqrt(UInt128 n)
    {
        // Zero has no highest bit: its leading zero count is 128, which would make top -1.
        if (n == 0)
        {
            return 0;
        }
        int top = 127 - (int)UInt128.LeadingZeroCount(n);
        // The digits are taken in base four, so the first trial bit must sit at an even position;
        // clearing the lowest bit of top ensures that. For n = 10, top is 3 and bit starts at 4.
        // Trial 4 fits and leaves 6, then trial 5 fits and leaves 1, and the result is 3.
        UInt128 bit = (UInt128)1 << (top & ~1);
        UInt128 result = 0;
        while (bit != 0)
        {
            UInt128 trial = result + bit;
            if (n >= trial)
            {
                n -= trial;
                result = (result >> 1) + bit;
            }
            else
            {
                result >>= 1;
            }
            bit >>= 2;
        }
        return (ulong)result;
    }

    /// <summary>
    /// Widened before the shift, so no bits are lost. Int128 division cuts toward zero: raw -1 over
    /// raw 3 gives -1431655765, not -1431655766. The divisor must not be zero, which callers check.
    /// </summary>
    private static long ReferenceDivide(long a, long b) => FixedPoint.Saturate(((Int128)a << FixedPoint.FractionBits) / b);

    private static IEnumerable<UInt128> RootEdges()
    {
        yield return 0;
        yield return UInt128.MaxValue;
        yield return UInt128.MaxValue - 1;
        for (int bits = 0; bits < 128; bits++)
        {
            UInt128 p = (UInt128)1 << bits;
            yield return p;
            yield return p - 1;
            yield return p + 1;
        }
        // Squares and their neighbours, where a floor is easiest to miss: roots near every power of two and the top.
        for (int bits = 1; bits <= 64; bits++)
        {
            // A shift count of 64 on a ulong acts as 0, so the full-width case needs its own
            // value.
            ulong top = bits == 64 ? ulong.MaxValue : (1UL << bits) - 1;
            foreach (ulong r in new[] { top, top - 1, top / 2 + 1, top / 3, (top >> 1) | 1 })
            {
                UInt128 sq = FixedPoint.Square(r);
                yield return sq;
                // For r = 0 this wraps round to the largest UInt128, which is still a valid
                // argument.
                yield return sq - 1;
                if (sq != UInt128.MaxValue)
                {
                    yield return sq + 1;
                }
                // This is (r + 1) squared less 1, the largest argument whose root is still r. For
                // r = 3 it is 15, where a root that rounds up would give 4. For the largest r it
                // is exactly UInt128.MaxValue, so it does not overflow.
                UInt128 next = sq + 2 * (UInt128)r;
                yield return next;
            }
        }
    }

    private static UInt128 RandomWide(System.Random rng)
    {
        // Random bit lengths, so small and large arguments are both well covered.
        int bits = rng.Next(1, 129);
        // NextInt64 gives 63 random bits. Shifting them up and filling the lowest bit from Next(2)
        // makes a full 64-bit word, once for each half.
        UInt128 v = new UInt128((ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2), (ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2));
        // The full width is returned unmasked because a shift by 128 acts as a shift by 0 and
        // would make the mask zero.
        return bits == 128 ? v : v & (((UInt128)1 << bits) - 1);
    }

    /// <summary>
    /// Picks a bit length from 0 to 63, then a sign, so tiny and huge magnitudes are about equally
    /// likely. Zero can come out, so callers must skip it as a divisor. long.MinValue cannot; the
    /// edge table supplies it.
    /// </summary>
    private static long RandomRaw(System.Random rng)
    {
        int bits = rng.Next(0, 64);
        // With bits = 0 the shift would be by 64, which acts as 0 and would keep the whole value,
        // so that mask is written out.
        long v = rng.NextInt64() & (bits == 0 ? 0 : (long)(ulong.MaxValue >> (64 - bits)));
        return rng.Next(2) == 0 ? v : -v;
    }

    [Fact]
    public void Square_root_is_the_exact_floor_at_the_edges()
    {
        foreach (UInt128 n in RootEdges())
        {
            Assert.True(ReferenceISqrt(n) == FixedPoint.ISqrt(n), "isqrt(" + n + ")");
        }
    }

    [Fact]
    public void Square_root_is_the_exact_floor_for_two_million_random_arguments()
    {
        var rng = new System.Random(37);
        for (int i = 0; i < 2_000_000; i++)
        {
            UInt128 n = RandomWide(rng);
            if (i % 4 == 0)
            {
                // A square or its neighbour below, of a random root.
                ulong root = (ulong)(n >> 64) | 1;
                // The | 1 keeps the root above zero, so taking 1 from its square cannot wrap.
                // Multiples of 8 test the square itself; the other multiples of 4 test the value
                // just below, where the floor drops by one.
                n = FixedPoint.Square(root) - (ulong)(i % 8 == 0 ? 0 : 1);
            }
            ulong expected = ReferenceISqrt(n);
            ulong actual = FixedPoint.ISqrt(n);
            // Compared by hand so that the message is built only on a mismatch and not two million
            // times.
            if (expected != actual)
            {
                Assert.Fail("isqrt(" + n + ") = " + actual + ", the floor root is " + expected);
            }
        }
    }

    [Fact]
    public void Square_is_the_full_128_bit_product_at_the_edges_and_for_a_million_random_roots()
    {
        // The root's correction compares these squares with its argument: a wrong word anywhere moves a floor.
        var roots = new List<ulong> { 0, 1, 2, 3, ulong.MaxValue, ulong.MaxValue - 1, 0x8000_0000_0000_0001UL };
        for (int bits = 1; bits < 64; bits++)
        {
            roots.Add(1UL << bits);
            roots.Add((1UL << bits) - 1);
            roots.Add((1UL << bits) + 1);
        }
        var rng = new System.Random(41);
        for (int i = 0; i < 1_000_000; i++)
        {
            roots.Add((ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2));
        }
        foreach (ulong r in roots)
        {
            // The cast widens the first factor, which makes the product 128 bits wide. Without it
            // r * r would wrap at 64 bits.
            if ((UInt128)r * r != FixedPoint.Square(r))
            {
                Assert.Fail("square of " + r + " = " + FixedPoint.Square(r) + ", the product is " + (UInt128)r * r);
            }
        }
    }

    /// <summary>
    /// Raw values, also used for products, angles and coordinates: 6_442_450_944 is 1.5 and
    /// 4_294_967_297 is one raw unit above 1. Zero is in the list, so division loops must skip it
    /// as divisor. Negating long.MinValue gives the same value back, so the tests that also try -a
    /// repeat that case.
    /// </summary>
    private static readonly long[] s_divisionEdges =
    {
        0, 1, -1, 2, -2, 3, 1L << 31, 1L << 32, (1L << 32) - 1, (1L << 32) + 1, -(1L << 32), 1L << 33, 1L << 62,
        (1L << 62) + 12345, long.MaxValue, long.MaxValue - 1, long.MinValue, long.MinValue + 1, 0xFFFFFFFFL, 0x1_0000_0001L,
        0x7FFF_FFFF_FFFF_FFFEL, 6_442_450_944, -6_442_450_944, 4_294_967_297, 13_493_037_705, 1_000_000_007,
    };

    [Fact]
    public void Division_matches_the_128_bit_quotient_at_the_edges()
    {
        foreach (long a in s_divisionEdges)
        {
            foreach (long b in s_divisionEdges)
            {
                // The reference would throw on a zero divisor.
                if (b == 0)
                {
                    continue;
                }
                Assert.True(ReferenceDivide(a, b) == (FixedPoint.FromRaw(a) / FixedPoint.FromRaw(b)).RawValue, a + " / " + b);
            }
        }
    }

    [Fact]
    public void Division_matches_the_128_bit_quotient_for_three_million_random_pairs()
    {
        var rng = new System.Random(3737);
        for (int i = 0; i < 3_000_000; i++)
        {
            long a = RandomRaw(rng);
            long b = RandomRaw(rng);
            if (b == 0)
            {
                continue;
            }
            long expected = ReferenceDivide(a, b);
            long actual = (FixedPoint.FromRaw(a) / FixedPoint.FromRaw(b)).RawValue;
            if (expected != actual)
            {
                Assert.Fail(a + " / " + b + " = " + actual + ", the 128-bit quotient is " + expected);
            }
        }
    }

    // Whole divisors take a 64-bit division of the raw value; the smallest value over -1 is the one quotient
    // out of range there.
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(-2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(1000)]
    [InlineData(-1000)]
    [InlineData(65536)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Division_by_a_whole_number_matches_the_128_bit_quotient(int k)
    {
        // The raw form of k. Widening to long comes first; even int.MinValue then fits, as
        // long.MinValue.
        long b = (long)k << FixedPoint.FractionBits;
        foreach (long a in s_divisionEdges)
        {
            Assert.True(ReferenceDivide(a, b) == (FixedPoint.FromRaw(a) / new FixedPoint(k)).RawValue, a + " / " + k);
            Assert.True(ReferenceDivide(-a, b) == (FixedPoint.FromRaw(-a) / new FixedPoint(k)).RawValue, -a + " / " + k);
        }
        var rng = new System.Random(k);
        for (int i = 0; i < 300_000; i++)
        {
            long a = RandomRaw(rng);
            long expected = ReferenceDivide(a, b);
            long actual = (FixedPoint.FromRaw(a) / new FixedPoint(k)).RawValue;
            if (expected != actual)
            {
                Assert.Fail(a + " / " + k + " = " + actual + ", the 128-bit quotient is " + expected);
            }
        }
    }

    // Where the processor has a 128-by-64 division the operator uses it, so the portable steps are held to the
    // reference here on their own: edges, then random pairs whose quotient fits (the caller saturates the rest).
    [Fact]
    public void Portable_division_steps_give_the_128_bit_quotient_for_edges_and_two_million_random_pairs()
    {
        static void Check(ulong n, ulong d)
        {
            // The quotient fits 64 bits exactly when n >> 32 is below d, and other pairs are
            // outside what the steps are asked for. For n = 1 << 32 and d = 1 the quotient would
            // be 2 to the 64th, one too many, and the pair is skipped.
            if (d == 0 || n >> FixedPoint.FractionBits >= d)
            {
                return;
            }
            ulong expected = (ulong)(((UInt128)n << FixedPoint.FractionBits) / d);
            ulong actual = FixedPoint.DivideShiftedMagnitude(n, d);
            if (expected != actual)
            {
                Assert.Fail("(" + n + " << 32) / " + d + " = " + actual + ", the 128-bit quotient is " + expected);
            }
        }
        foreach (long a in s_divisionEdges)
        {
            foreach (long b in s_divisionEdges)
            {
                Check(FixedPoint.Magnitude(a), FixedPoint.Magnitude(b));
            }
        }
        var rng = new System.Random(6464);
        for (int i = 0; i < 2_000_000; i++)
        {
            // In every third pair the divisor gets its top bit set. RandomRaw cannot reach such
            // divisors by itself, and this also rules out zero there.
            Check(FixedPoint.Magnitude(RandomRaw(rng)), FixedPoint.Magnitude(RandomRaw(rng)) | (i % 3 == 0 ? 1UL << 63 : 0));
        }
    }

    [Fact]
    public void Normalising_divides_by_lengths_beyond_the_signed_range_as_the_128_bit_quotient_does()
    {
        var rng = new System.Random(12);
        for (int i = 0; i < 200_000; i++)
        {
            long c = RandomRaw(rng);
            // Even rounds take lengths from 2 to the 63rd upward, which a long cannot hold. Odd
            // rounds take ordinary positive lengths, starting at 1 so that zero is never a
            // divisor.
            ulong length = i % 2 == 0 ? (ulong)rng.NextInt64() | 1UL << 63 : (ulong)rng.NextInt64(1, long.MaxValue);
            // The length goes from ulong straight to Int128 and so stays positive; by way of long
            // the large ones would turn negative.
            long expected = FixedPoint.Saturate(((Int128)c << FixedPoint.FractionBits) / (Int128)length);
            Assert.Equal(expected, FixedVectorMath.Divide(FixedPoint.FromRaw(c), length).RawValue);
        }
    }

    /// <summary>
    /// The product is formed first, then shifted, and two longs always fit in Int128. The shift
    /// rounds down, not toward zero: -1 * 1 &gt;&gt; 1 is -1, where a division by 2 would give 0.
    /// </summary>
    private static long ReferenceMultiplyShifted(long a, long b, int shift) => FixedPoint.Saturate((Int128)a * b >> shift);

    [Theory]
    [InlineData(FixedPoint.FractionBits)]
    [InlineData(56)]
    [InlineData(1)]
    [InlineData(63)]
    public void Shifted_product_matches_the_128_bit_product_at_the_edges_and_for_two_million_random_pairs(int shift)
    {
        // Adds values around the limits of narrower products: the ends of the int range and their
        // outer neighbours, and 3037000499, the largest number whose square fits a long, with
        // 3037000500, whose square does not.
        long[] edges = [.. s_divisionEdges, FixedTrig.Rad2DegQ56, -FixedTrig.Rad2DegQ56, FixedTrig.PiQ61, int.MaxValue, int.MinValue,
            (long)int.MaxValue + 1, -(1L << 31) - 1, 3037000499, 3037000500, -3037000500];
        foreach (long a in edges)
        {
            foreach (long b in edges)
            {
                Assert.True(ReferenceMultiplyShifted(a, b, shift) == FixedPoint.MultiplyShifted(a, b, shift), a + " * " + b + " >> " + shift);
            }
        }
        var rng = new System.Random(4242 + shift);
        for (int i = 0; i < 2_000_000; i++)
        {
            long a = RandomRaw(rng);
            long b = RandomRaw(rng);
            long expected = ReferenceMultiplyShifted(a, b, shift);
            long actual = FixedPoint.MultiplyShifted(a, b, shift);
            if (expected != actual)
            {
                Assert.Fail(a + " * " + b + " >> " + shift + " = " + actual + ", the 128-bit product gives " + expected);
            }
        }
    }

    [Fact]
    public void Product_operator_is_the_product_shifted_by_the_fraction_bits()
    {
        foreach (long a in s_divisionEdges)
        {
            foreach (long b in s_divisionEdges)
            {
                // Raw 1.5 times raw 1.5 carries 64 fraction bits, and shifting by 32 brings it
                // back to raw 2.25.
                Assert.Equal(ReferenceMultiplyShifted(a, b, FixedPoint.FractionBits), (FixedPoint.FromRaw(a) * FixedPoint.FromRaw(b)).RawValue);
            }
        }
    }

    // The rotation kernels as first written, a branch per step: the reference for the branch-free steps.
    private static long ReferenceAtan2Q61(long y, long x)
    {
        // On the x axis the answer is exact and the stepping is skipped. The origin falls here too
        // and gives 0.
        if (y == 0)
        {
            return x < 0 ? FixedTrig.PiQ61 : 0;
        }
        if (x == 0)
        {
            return y > 0 ? FixedTrig.HalfPiQ61 : -FixedTrig.HalfPiQ61;
        }
        // Negating long.MinValue directly would overflow. Adding 1 before the negation and 1 again
        // after the cast gives its magnitude, 2 to the 63rd.
        ulong ax = x < 0 ? (ulong)-(x + 1) + 1 : (ulong)x;
        ulong ay = y < 0 ? (ulong)-(y + 1) + 1 : (ulong)y;
        // Both parts are nonzero here, so there is a highest bit. One common shift brings it to
        // bit 59, which keeps the ratio for small inputs and leaves room for the vector to grow
        // during the steps. With top = 63 the shift is 4 to the right; with top = 0 it is 59 to
        // the left.
        int top = 63 - (int)ulong.LeadingZeroCount(ax | ay);
        int shift = top - 59;
        long vx = shift > 0 ? (long)(ax >> shift) : (long)(ax << -shift);
        long vy = shift > 0 ? (long)(ay >> shift) : (long)(ay << -shift);
        long z = 0;
        // Turns the vector toward the x axis by atan(2^-i) a step, using only shifts and adds,
        // while z sums the angle turned. For y = x the first step makes vy zero and z an eighth of
        // a turn, and the later steps swing around that.
        for (int i = 0; i < ReferenceAtanTable.Length; i++)
        {
            // Both shifted parts are taken before either coordinate changes; the second update
            // must not see the first one's result.
            long dx = vy >> i;
            long dy = vx >> i;
            if (vy > 0)
            {
                vx += dx;
                vy -= dy;
                z += ReferenceAtanTable[i];
            }
            else
            {
                vx -= dx;
                vy += dy;
                z -= ReferenceAtanTable[i];
            }
        }
        // The steps saw only magnitudes, so z lies in the first quadrant and the signs are put
        // back here. For y = -1, x = -1 it goes from pi/4 to 3 pi/4 and then to -3 pi/4.
        if (x < 0)
        {
            z = FixedTrig.PiQ61 - z;
        }
        return y < 0 ? -z : z;
    }

    private static (long Sin, long Cos) ReferenceSinCos(long radiansQ32)
    {
        // Pi in Q61 fits a long but twice pi does not, so the reduction runs in Int128.
        Int128 twoPi = (Int128)FixedTrig.PiQ61 * 2;
        // Moves the angle from Q32 to Q61 and then reduces it. The remainder keeps the sign of the
        // angle, so it lies within one turn either way, and a single correction below brings it
        // into -pi to pi.
        Int128 a = ((Int128)radiansQ32 << (FixedTrig.Q61Shift - 32)) % twoPi;
        if (a > FixedTrig.PiQ61)
        {
            a -= twoPi;
        }
        else if (a < -FixedTrig.PiQ61)
        {
            a += twoPi;
        }
        long z = (long)a;
        // The steps can turn by little more than a right angle, so larger angles are first moved
        // by pi. That negates both sine and cosine, which flip undoes at the end: 3 pi/4 becomes
        // -pi/4, and its results change sign.
        bool flip = false;
        if (z > FixedTrig.HalfPiQ61)
        {
            z -= FixedTrig.PiQ61;
            flip = true;
        }
        else if (z < -FixedTrig.HalfPiQ61)
        {
            z += FixedTrig.PiQ61;
            flip = true;
        }
        // Each step lengthens the vector and nothing rescales it after the loop, so this starting
        // length sets the scale of both results.
        long vx = 1400229935014726477L;
        long vy = 0;
        for (int i = 0; i < ReferenceAtanTable.Length; i++)
        {
            long dx = vy >> i;
            long dy = vx >> i;
            // z is the angle still to turn. A step is taken even when z is already zero, because
            // skipping one would change the final length.
            if (z >= 0)
            {
                vx -= dx;
                vy += dy;
                z -= ReferenceAtanTable[i];
            }
            else
            {
                vx += dx;
                vy -= dy;
                z += ReferenceAtanTable[i];
            }
        }
        return flip ? (-vy, -vx) : (vy, vx);
    }

    // atan(2^-i) for i = 0..61 in Q61: beyond i = 20 it is 2^(61-i).
    private static readonly long[] ReferenceAtanTable =
    [
        1811004864519280711L, 1069098597953152948L, 564882337777596249L, 286743094836456889L, 143927976672616092L,
        72034151524184357L, 36025865417378411L, 18014032019027246L, 9007153442175927L, 4503593900760542L,
        2251799097857775L, 1125899817364151L, 562949942236502L, 281474975312555L, 140737488180565L,
        70368744155819L, 35184372086101L, 17592186044075L, 8796093022165L, 4398046511099L, 2199023255551L,
        .. Enumerable.Range(21, 41).Select(i => 1L << (61 - i)),
    ];

    [Fact]
    public void Rotation_kernels_match_the_branching_steps_at_the_edges_and_for_a_million_random_arguments()
    {
        // The table must have 21 written entries and 41 computed ones. The loops above take one
        // step per entry, so another length would change the reference.
        Assert.Equal(62, ReferenceAtanTable.Length);
        foreach (long y in s_divisionEdges)
        {
            foreach (long x in s_divisionEdges)
            {
                Assert.True(ReferenceAtan2Q61(y, x) == FixedTrig.Atan2Q61(y, x), "atan2(" + y + ", " + x + ")");
                // The table has few negative values, so y is tried with its sign turned too.
                Assert.True(ReferenceAtan2Q61(-y, x) == FixedTrig.Atan2Q61(-y, x), "atan2(" + -y + ", " + x + ")");
            }
            // Here the same number serves as an angle in Q32 radians.
            FixedTrig.SinCos(y, out long sin, out long cos);
            Assert.True(ReferenceSinCos(y) == (sin, cos), "sincos(" + y + ")");
        }
        var rng = new System.Random(61);
        for (int i = 0; i < 1_000_000; i++)
        {
            long y = RandomRaw(rng);
            long x = RandomRaw(rng);
            if (ReferenceAtan2Q61(y, x) != FixedTrig.Atan2Q61(y, x))
            {
                Assert.Fail("atan2(" + y + ", " + x + ") differs from the branching steps");
            }
            FixedTrig.SinCos(y, out long sin, out long cos);
            if (ReferenceSinCos(y) != (sin, cos))
            {
                Assert.Fail("sincos(" + y + ") differs from the branching steps");
            }
        }
    }

    // The tangent is the 128-bit quotient of the rotation's sine and cosine, truncated and saturated; the small
    // angles (below 2 radians) skip the reduction by 2 pi, which leaves them unchanged.
    [Fact]
    public void Tangent_is_the_128_bit_quotient_of_the_sine_and_cosine_for_edges_and_a_million_random_angles()
    {
        static void Check(long radians)
        {
            // Uses the library's own sine and cosine, so this test judges only the quotient; the
            // rotation test covers the kernel itself.
            FixedTrig.SinCos(radians, out long sin, out long cos);
            // Both parts have the same scale, so only the quotient's own fraction bits are shifted
            // in. A zero cosine has no quotient, and the sign of the sine then picks the end of
            // the range.
            long expected = cos == 0 ? (sin >= 0 ? long.MaxValue : long.MinValue) : FixedPoint.Saturate(((Int128)sin << FixedPoint.FractionBits) / cos);
            if (expected != FixedPoint.Tan(FixedPoint.FromRaw(radians)).RawValue)
            {
                Assert.Fail("tan(" + radians + ") differs from the quotient of its sine and cosine");
            }
        }
        foreach (long a in s_divisionEdges)
        {
            Check(a);
            Check(-a);
        }
        // Raw 1L << 33 is 2 radians, where the reduction starts to be needed, so both sides of it
        // are tried. Shifting half pi from Q61 down by 29 gives Q32, an angle so near a right
        // angle that the cosine almost vanishes.
        foreach (long a in new[] { 1L << 33, (1L << 33) - 1, -(1L << 33), -(1L << 33) + 1, FixedTrig.HalfPiQ61 >> 29, -(FixedTrig.HalfPiQ61 >> 29) })
        {
            Check(a);
        }
        var rng = new System.Random(85);
        for (int i = 0; i < 1_000_000; i++)
        {
            Check(RandomRaw(rng));
        }
    }

    // The turn-back test asks only whether the angle passes a limit; the short answer must be the comparison's.
    [Theory]
    [InlineData(120)]
    [InlineData(92)]
    [InlineData(91)]
    [InlineData(90)]
    [InlineData(45)]
    [InlineData(0)]
    [InlineData(180)]
    public void Angle_above_a_limit_answers_as_comparing_the_angle(int limit)
    {
        var limitDegrees = new FixedPoint(limit);
        // The 17 values give 289 vectors, the zero vector among them, and over 83,000 ordered
        // pairs. Their lengths run from one raw unit to beyond the signed range.
        long[] parts = [0, 1, -1, 2, 1L << 32, -(1L << 32), (1L << 32) - 1, 1L << 31, 3037000499, 1L << 62, long.MaxValue, long.MinValue,
            long.MinValue + 1, 10000L << 32, -(7071L << 32), 123456789, -987654321];
        var vectors = new List<FixedVector2>();
        foreach (long x in parts)
        {
            foreach (long y in parts)
            {
                vectors.Add(new FixedVector2(FixedPoint.FromRaw(x), FixedPoint.FromRaw(y)));
            }
        }
        foreach (FixedVector2 a in vectors)
        {
            foreach (FixedVector2 b in vectors)
            {
                // The comparison is strict, so an angle equal to the limit must answer false on
                // both sides.
                Assert.True((FixedVector2.Angle(a, b) > limitDegrees) == FixedVector2.IsAngleAbove(a, b, limitDegrees), a + " to " + b);
            }
        }
        var rng = new System.Random(120 + limit);
        for (int i = 0; i < 400_000; i++)
        {
            // For odd i, b is a turned by a right angle and halved, with each part then moved by
            // -3 to 3 raw units. With a = (8, 4) it starts from (-2, 4), whose dot product with a
            // is 0. Halving also leaves room for the small move, so it cannot overflow.
            FixedVector2 a = new(FixedPoint.FromRaw(RandomRaw(rng)), FixedPoint.FromRaw(RandomRaw(rng)));
            // Every other pair near a right angle to a, where the dot product's sign is closest to turning.
            FixedVector2 b = i % 2 == 0
                ? new(FixedPoint.FromRaw(RandomRaw(rng)), FixedPoint.FromRaw(RandomRaw(rng)))
                : new(FixedPoint.FromRaw(-a.y.RawValue / 2 + rng.Next(-3, 4)), FixedPoint.FromRaw(a.x.RawValue / 2 + rng.Next(-3, 4)));
            if ((FixedVector2.Angle(a, b) > limitDegrees) != FixedVector2.IsAngleAbove(a, b, limitDegrees))
            {
                Assert.Fail(a + " to " + b + " against " + limit + " degrees differs from the angle's comparison");
            }
        }
    }
}
