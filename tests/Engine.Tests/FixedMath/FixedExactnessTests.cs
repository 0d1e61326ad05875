namespace Engine.Tests.FixedMath;

/// <summary>
/// The square root and the division must give exactly what the plain 128-bit forms give: the digit-by-digit floor
/// root and Int128 division truncated and saturated. Checked over edge values and a few million random ones.
/// </summary>
public class FixedExactnessTests
{
    private static ulong ReferenceISqrt(UInt128 n)
    {
        if (n == 0)
        {
            return 0;
        }
        int top = 127 - (int)UInt128.LeadingZeroCount(n);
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
            ulong top = bits == 64 ? ulong.MaxValue : (1UL << bits) - 1;
            foreach (ulong r in new[] { top, top - 1, top / 2 + 1, top / 3, (top >> 1) | 1 })
            {
                UInt128 sq = FixedPoint.Square(r);
                yield return sq;
                yield return sq - 1;
                if (sq != UInt128.MaxValue)
                {
                    yield return sq + 1;
                }
                UInt128 next = sq + 2 * (UInt128)r;
                yield return next;
            }
        }
    }

    private static UInt128 RandomWide(System.Random rng)
    {
        // Random bit lengths, so small and large arguments are both well covered.
        int bits = rng.Next(1, 129);
        UInt128 v = new UInt128((ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2), (ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2));
        return bits == 128 ? v : v & (((UInt128)1 << bits) - 1);
    }

    private static long RandomRaw(System.Random rng)
    {
        int bits = rng.Next(0, 64);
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
                n = FixedPoint.Square(root) - (ulong)(i % 8 == 0 ? 0 : 1);
            }
            ulong expected = ReferenceISqrt(n);
            ulong actual = FixedPoint.ISqrt(n);
            if (expected != actual)
            {
                Assert.Fail("isqrt(" + n + ") = " + actual + ", the floor root is " + expected);
            }
        }
    }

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

    [Fact]
    public void Normalising_divides_by_lengths_beyond_the_signed_range_as_the_128_bit_quotient_does()
    {
        var rng = new System.Random(12);
        for (int i = 0; i < 200_000; i++)
        {
            long c = RandomRaw(rng);
            ulong length = i % 2 == 0 ? (ulong)rng.NextInt64() | 1UL << 63 : (ulong)rng.NextInt64(1, long.MaxValue);
            long expected = FixedPoint.Saturate(((Int128)c << FixedPoint.FractionBits) / (Int128)length);
            Assert.Equal(expected, FixedVectorMath.Divide(FixedPoint.FromRaw(c), length).RawValue);
        }
    }
}
