using System.Numerics;

namespace Tennis;

/// <summary>
/// Equality of the bits, for views that keep a result for the inputs it came from: unlike ==, it tells 0 from -0
/// and finds a NaN equal to itself, so a kept result is reused only where working it out again gives the same bits.
/// </summary>
internal static class BitsEqual
{
    public static bool Of(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Of(Vector3 a, Vector3 b) => Of(a.X, b.X) && Of(a.Y, b.Y) && Of(a.Z, b.Z);

    public static bool Of(Quaternion a, Quaternion b) => Of(a.X, b.X) && Of(a.Y, b.Y) && Of(a.Z, b.Z) && Of(a.W, b.W);
}
