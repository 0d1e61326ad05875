/*
 * Pins the exact number sequence of SeededRandom, so that a given seed keeps giving the same
 * results. Two tests compare against fixed numbers, and one compares 2000 samples per seed with
 * PlainSubtractive, a separate implementation written for clarity. The others check the bounds of
 * Next and how many samples it consumes, because one draw more or less shifts all later results.
 */
namespace Engine.Tests.Random;

public class SeededRandomTests
{
    // First raw samples for seed 250 (the start-up seed); pinned so a change of generator shows.
    private static readonly int[] Seed250Samples =
    [
        714192539, 369323716, 1105997691, 1973309490, 166361468,
        71589514, 1976117594, 1853876627, 1947176802, 991018323,
    ];

    [Fact]
    public void Seed_250_first_samples_are_pinned()
    {
        var r = new SeededRandom(250);
        foreach (int expected in Seed250Samples)
        {
            Assert.Equal(expected, r.NextSample());
        }
    }

    [Fact]
    public void Seed_250_placement_draws_are_pinned()
    {
        var r = new SeededRandom(250);
        int[] draws = Enumerable.Range(0, 10).Select(_ => r.Next(1, 10000)).ToArray();
        // The first sample, 714192539, is about 0.33257 of int.MaxValue; times the span of 9999
        // that is 3325 after cutting, plus the lower bound 1 gives 3326.
        Assert.Equal([3326, 1720, 5150, 9189, 775, 334, 9202, 8632, 9067, 4615], draws);
    }

    /// <summary>
    /// Includes the seeds that need care: int.MinValue has no positive int counterpart, and
    /// 161803398 makes the starting value of the table 0.
    /// </summary>
    [Theory]
    [InlineData(250)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-250)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(161803398)]
    public void Matches_a_plain_implementation_of_the_same_generator(int seed)
    {
        var r = new SeededRandom(seed);
        var plain = new PlainSubtractive(seed);
        // With 55 values in the ring, 2000 samples go round it more than 36 times, so errors in
        // wrapping or in stored values would show.
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(plain.Sample(), r.NextSample());
        }
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 5)]
    [InlineData(-3, -2)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_span_of_zero_or_one_returns_the_lower_bound_without_a_sample(int min, int max)
    {
        var r = new SeededRandom(250);
        Assert.Equal(min, r.Next(min, max));
        Assert.Equal(0, r.SamplesDrawn);
        // The next sample is still the first of the sequence, which confirms that the draw above
        // left the state alone.
        Assert.Equal(Seed250Samples[0], r.NextSample());
    }

    [Fact]
    public void One_bound_zero_consumes_a_sample()
    {
        var r = new SeededRandom(250);
        // Unlike the two-bound form, this uses up a sample even though 0 is the only possible
        // answer.
        Assert.Equal(0, r.Next(0));
        Assert.Equal(1, r.SamplesDrawn);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10000)]
    public void One_bound_draws_stay_below_the_bound(int max)
    {
        var r = new SeededRandom(7);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Next(max), 0, max - 1);
        }
    }

    /// <summary>
    /// The span from int.MinValue to int.MaxValue is 4294967295, which does not fit an int, so the
    /// calculation has to be wider.
    /// </summary>
    [Theory]
    [InlineData(1, 10000)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-5, 5)]
    public void Ranged_draws_never_return_the_upper_bound(int min, int max)
    {
        var r = new SeededRandom(99);
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Next(min, max);
            Assert.True(v >= min && v < max);
        }
    }

    [Fact]
    public void A_ranged_draw_is_the_integer_part_of_sample_times_span()
    {
        var r = new SeededRandom(250);
        // The cast comes before the multiplication because the product is about 7.1e12, far beyond
        // an int.
        long expected = 1 + (long)Seed250Samples[0] * 9999 / int.MaxValue;
        Assert.Equal(expected, r.Next(1, 10000));
    }

    [Fact]
    public void Bad_bounds_are_argument_errors()
    {
        var r = new SeededRandom(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(3, 2));
    }

    /// <summary>
    /// A deliberately plain transcription of the subtractive generator: zero-based ring of 55
    /// values, indices recomputed from a counter, no shared code with the real one.
    /// </summary>
    private sealed class PlainSubtractive
    {
        private const long M = 2147483647;
        private readonly long[] _ring = new long[55];
        private long _count;

        public PlainSubtractive(int seed)
        {
            // The absolute value of int.MinValue is one more than M, so M is used for that seed.
            // Widening to long first keeps Math.Abs from overflowing.
            long s = seed == int.MinValue ? M : Math.Abs((long)seed);
            long[] table = new long[56];
            // A remainder in C# takes the sign of its left side, so M is added and the remainder
            // taken again to land in 0 to M - 1. Seed 250 gives 161803148.
            long mj = ((161803398 - s) % M + M) % M;
            table[55] = mj;
            long mk = 1;
            for (int i = 1; i <= 54; i++)
            {
                // 21 and 55 share no factor, so the index visits each slot from 1 to 54 once, in
                // scattered order: 21, 42, 8 and so on.
                int ii = 21 * i % 55;
                table[ii] = mk;
                mk = ((mj - mk) % M + M) % M;
                // Picks up the value just stored, which is the old mk. It must come after the new
                // mk is computed, since that still needs the previous mj.
                mj = table[ii];
            }
            for (int k = 0; k < 4; k++)
            {
                for (int i = 1; i <= 55; i++)
                {
                    // Works in place, so the order matters: slot 1 uses slot 32 before its update,
                    // while slot 25 uses slot 1 after it.
                    table[i] = ((table[i] - table[1 + (i + 30) % 55]) % M + M) % M;
                }
            }
            for (int i = 0; i < 55; i++)
            {
                _ring[i] = table[i + 1];
            }
        }

        public int Sample()
        {
            int a = (int)(_count % 55);
            // The partner slot is 21 ahead, wrapping at 55. From the 35th sample on it reads slots
            // already rewritten, starting with slot 0.
            int b = (int)((_count + 21) % 55);
            _count++;
            long v = _ring[a] - _ring[b];
            if (v == M)
            {
                v = M - 1;
            }
            if (v < 0)
            {
                // Brings a negative difference back into range, so 3 - 5 becomes M - 2.
                v += M;
            }
            // The sample replaces the slot it came from, which feeds it into later samples.
            _ring[a] = v;
            return (int)v;
        }
    }
}
