/// <summary>
/// Integer-only CORDIC kernels behind the fixed-point trigonometry. Angles are carried with 61
/// fraction bits so the 32-bit results are accurate to a few units in the last place.
/// </summary>
internal static class FixedTrig
{
    internal const int Q61Shift = 61;
    internal const long PiQ61 = 7244019458077122842L;
    internal const long HalfPiQ61 = PiQ61 / 2;
    internal const long Rad2DegQ56 = 4128596020240314225L;

    // The CORDIC gain: the product of 1/sqrt(1 + 2^-2i) over all iterations.
    private const long GainQ61 = 1400229935014726477L;

    // atan(2^-i) for i = 0..61, with 61 fraction bits. An array, not a span over the assembly's data: unoptimised
    // (development) builds make a field handle object at every read of such a span, and the turns read it often.
    private static ReadOnlySpan<long> AtanTable => s_atanTable;

    private static readonly long[] s_atanTable =
    [
        1811004864519280711L, 1069098597953152948L, 564882337777596249L, 286743094836456889L, 143927976672616092L,
        72034151524184357L, 36025865417378411L, 18014032019027246L, 9007153442175927L, 4503593900760542L,
        2251799097857775L, 1125899817364151L, 562949942236502L, 281474975312555L, 140737488180565L,
        70368744155819L, 35184372086101L, 17592186044075L, 8796093022165L, 4398046511099L,
        2199023255551L, 1099511627776L, 549755813888L, 274877906944L, 137438953472L,
        68719476736L, 34359738368L, 17179869184L, 8589934592L, 4294967296L,
        2147483648L, 1073741824L, 536870912L, 268435456L, 134217728L,
        67108864L, 33554432L, 16777216L, 8388608L, 4194304L,
        2097152L, 1048576L, 524288L, 262144L, 131072L,
        65536L, 32768L, 16384L, 8192L, 4096L,
        2048L, 1024L, 512L, 256L, 128L,
        64L, 32L, 16L, 8L, 4L,
        2L, 1L,
    ];

    /// <summary>Q61 to Q32, rounding half away from zero.</summary>
    internal static long FromQ61(long q61)
    {
        const int shift = Q61Shift - 32;
        const long half = 1L << (shift - 1);
        return q61 >= 0 ? (q61 + half) >> shift : -((-q61 + half) >> shift);
    }

    /// <summary>Angle of (x, y) in Q61 radians, in [-pi, pi]. Only the ratio of the inputs matters.</summary>
    internal static long Atan2Q61(long y, long x)
    {
        if (y == 0)
        {
            return x < 0 ? PiQ61 : 0;
        }
        if (x == 0)
        {
            return y > 0 ? HalfPiQ61 : -HalfPiQ61;
        }
        ulong ax = x < 0 ? (ulong)-(x + 1) + 1 : (ulong)x;
        ulong ay = y < 0 ? (ulong)-(y + 1) + 1 : (ulong)y;
        // Bring the larger magnitude to 2^59..2^60: room for the CORDIC gain (1.65) in a long,
        // and full precision for small inputs.
        int top = 63 - (int)ulong.LeadingZeroCount(ax | ay);
        int shift = top - 59;
        long vx, vy;
        if (shift > 0)
        {
            vx = (long)(ax >> shift);
            vy = (long)(ay >> shift);
        }
        else
        {
            vx = (long)(ax << -shift);
            vy = (long)(ay << -shift);
        }
        long z = 0;
        ReadOnlySpan<long> table = AtanTable;
        // The steps carry w = vy - 1, whose sign is the rotation's direction as a mask (0: vy > 0, -1: not), applied
        // as (v ^ m) - m, which is v or -v: each step's direction is a coin toss to a branch predictor. |vy| stays
        // below 2^62, so vy - 1 does not wrap. Each step waits on the one before, and in this form its mask is one
        // shift of w and its new w is (w + m) - (dy ^ m), whose two halves are made side by side.
        long w = vy - 1;
        for (int i = 0; i < table.Length; i++)
        {
            long m = w >> 63;
            long dx = (w + 1) >> i;
            long dy = vx >> i;
            vx = (vx - m) + (dx ^ m);
            w = (w + m) - (dy ^ m);
            z += (table[i] ^ m) - m;
        }
        if (x < 0)
        {
            z = PiQ61 - z;
        }
        return y < 0 ? -z : z;
    }

    /// <summary>Sine and cosine in Q61 of an angle given as a Q32 raw value in radians.</summary>
    internal static void SinCos(long radiansQ32, out long sin, out long cos)
    {
        long z;
        if (radiansQ32 > -(1L << 33) && radiansQ32 < 1L << 33)
        {
            // Below 2 radians either way: the Q61 angle fits a long and lies within [-pi, pi] already, so the
            // reduction below would leave it as it is.
            z = radiansQ32 << (Q61Shift - 32);
        }
        else
        {
            const long twoPiHigh = PiQ61; // 2*pi in Q61 does not fit a long; reduce in Int128.
            Int128 twoPi = (Int128)twoPiHigh * 2;
            Int128 a = (Int128)radiansQ32 << (Q61Shift - 32);
            a %= twoPi;
            if (a > PiQ61)
            {
                a -= twoPi;
            }
            else if (a < -PiQ61)
            {
                a += twoPi;
            }
            z = (long)a;
        }
        bool flip = false;
        if (z > HalfPiQ61)
        {
            z -= PiQ61;
            flip = true;
        }
        else if (z < -HalfPiQ61)
        {
            z += PiQ61;
            flip = true;
        }
        long vx = GainQ61;
        long vy = 0;
        ReadOnlySpan<long> table = AtanTable;
        for (int i = 0; i < table.Length; i++)
        {
            long dx = vy >> i;
            long dy = vx >> i;
            // As in the arc tangent: m is 0 for z >= 0 and -1 otherwise, and (v ^ m) - m is v or -v.
            long m = z >> 63;
            vx -= (dx ^ m) - m;
            vy += (dy ^ m) - m;
            z -= (table[i] ^ m) - m;
        }
        sin = flip ? -vy : vy;
        cos = flip ? -vx : vx;
    }
}
