using System.Numerics;

public static partial class Utils
{
    /// <summary>A fixed-point vector as floats, component by component.</summary>
    public static Vector3 ConvertVecFPToVec3(FixedVector3 v) => new(v.x.ToFloat(), v.y.ToFloat(), v.z.ToFloat());

    /// <summary>A float vector as fixed point, component by component (each truncated toward zero).</summary>
    public static FixedVector3 ConvertVec3ToVecFP(Vector3 v) =>
        new(FixedPoint.FromFloat(v.X), FixedPoint.FromFloat(v.Y), FixedPoint.FromFloat(v.Z));

    /// <summary>An approximate cube root in two decimals, for 0 &lt; val &lt; 1: an integer search for the base, then one Newton step.</summary>
    public static FixedPoint CubeRoot(FixedPoint val)
    {
        int c = (val * new FixedPoint(1000000)).ToInt();
        int a = GetBaseForCubeRoot(1, 100, c);
        int root = a + a / -3 + c / (3 * a * a);
        return FixedPoint.FromFloat(root / 100f);
    }
}
