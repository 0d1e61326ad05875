using System.Numerics;

namespace Engine;

/// <summary>Conversions between quaternions and Euler degrees applied Z first, then X, then Y.</summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);
        // Hamilton product applies the right operand first: z, then x, then y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>
    /// <see cref="FromEuler"/> of (0, yaw, 0) to the bit, without the products. The pitch and roll factors are the
    /// identity, and multiplying by them only adds zero terms: the turn's x and z come out +0, and its y gains a
    /// +0, which makes a -0 sine +0. The normalisation is the same call.
    /// </summary>
    public static Quaternion FromYaw(float yawDegrees)
    {
        (float sin, float cos) = MathF.SinCos(yawDegrees * Deg2Rad * 0.5f);
        return Quaternion.Normalize(new Quaternion(0f, sin + 0f, 0f, cos));
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrices: m.M32 is the y-part of the rotated z axis, so -sin(x) lives there.
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>
    /// The yaw of <see cref="ToEuler"/> alone, to the bit: the same steps for y without the pitch and roll, and of the
    /// rotation matrix only the five entries they read, each written as the matrix writes it.
    /// </summary>
    public static float YawOf(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m32 = (y * z - x * w) * 2f;
        float sinX = Math.Clamp(-m32, -1f, 1f);
        if (MathF.Abs(sinX) < 0.99999f)
        {
            return Wrap(MathF.Atan2((x * z + y * w) * 2f, 1f - (x * x + y * y) * 2f) * Rad2Deg);
        }
        // The matrix negates its stored entry by the sign bit; written as -m13, the compiler folds the sign into the
        // doubling, which leaves the sign of a NaN (a degenerate rotation) unflipped.
        float m13 = (x * z - y * w) * 2f;
        float negated = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(m13) ^ int.MinValue);
        return Wrap(MathF.Atan2(negated, 1f - (y * y + z * z) * 2f) * Rad2Deg);
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        // Inside one turn either way the remainder is the angle itself (a float remainder is exact), so the
        // remainder's call is spared for the angles a model's turn and its yaw nearly always give.
        if (degrees >= 0f && degrees < 360f)
        {
            return degrees;
        }
        float d = degrees > -360f && degrees < 0f ? degrees : degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        // Rounding can land exactly on 360 for tiny negatives.
        return d >= 360f ? 0f : d;
    }
}
