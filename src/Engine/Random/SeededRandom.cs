namespace Engine;

/// <summary>
/// Subtractive lagged-Fibonacci generator (lags 55 and 24) seeded with one int32. Integer-only,
/// so every device draws the same sequence from the same seed. Constants and the ranged-draw
/// rules are written down in docs/random.md.
/// </summary>
public sealed class SeededRandom
{
    /// <summary>Exclusive upper bound of a raw sample (2^31 - 1).</summary>
    public const int Modulus = int.MaxValue;

    /// <summary>Fixed constant the seed is subtracted from when the state is built.</summary>
    public const int SeedConstant = 161803398;

    private const int StateLength = 55;
    private const int SecondTapStart = 21;

    // Index 0 unused, 1..55 hold the state, as in the classic formulation.
    private readonly int[] _state = new int[StateLength + 1];
    private int _first;
    private int _second;

    /// <summary>A generator seeded with seed (any int32; negative seeds use their magnitude).</summary>
    public SeededRandom(int seed)
    {
        int magnitude = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        // Seeds above the constant would leave a negative start value and let the mixing below
        // overflow; bring it into [0, Modulus) first.
        int current = SeedConstant - magnitude;
        if (current < 0)
        {
            current += Modulus;
        }
        _state[StateLength] = current;
        int previous = 1;
        // The index runs through 21 * i mod 55, by steps, and the mixing's second index through 1 + (i + 30) mod 55
        // in its two stretches: the same values, without a division for each of the 275 steps (several generators are
        // made at every match's start).
        int index = 0;
        for (int i = 1; i < StateLength; i++)
        {
            index += 21;
            if (index >= StateLength)
            {
                index -= StateLength;
            }
            _state[index] = previous;
            previous = current - previous;
            if (previous < 0)
            {
                previous += Modulus;
            }
            current = _state[index];
        }
        for (int round = 0; round < 4; round++)
        {
            for (int i = 1; i <= StateLength; i++)
            {
                int v = _state[i] - _state[i <= StateLength - 31 ? i + 31 : i - 24];
                if (v < 0)
                {
                    v += Modulus;
                }
                _state[i] = v;
            }
        }
        _first = 0;
        _second = SecondTapStart;
    }

    /// <summary>Samples drawn so far.</summary>
    public long SamplesDrawn { get; private set; }

    /// <summary>The next raw sample in [0, Modulus).</summary>
    public int NextSample()
    {
        if (++_first > StateLength)
        {
            _first = 1;
        }
        if (++_second > StateLength)
        {
            _second = 1;
        }
        int v = _state[_first] - _state[_second];
        if (v == Modulus)
        {
            v--;
        }
        if (v < 0)
        {
            v += Modulus;
        }
        _state[_first] = v;
        SamplesDrawn++;
        return v;
    }

    /// <summary>A value in [0, maxValue): floor(sample * maxValue / Modulus); always consumes one sample. Negative maxValue throws.</summary>
    public int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)((long)NextSample() * maxValue / Modulus);
    }

    /// <summary>A value in [minValue, maxValue); a span of 0 or 1 returns minValue without consuming a sample. minValue > maxValue throws.</summary>
    public int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(minValue), "minValue is greater than maxValue");
        }
        long span = (long)maxValue - minValue;
        if (span <= 1)
        {
            return minValue;
        }
        // sample < 2^31 and span < 2^32, so the product fits a long exactly.
        return (int)(minValue + (long)NextSample() * span / Modulus);
    }
}
