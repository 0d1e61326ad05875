using System.Numerics;

namespace Engine;

/// <summary>Colours are Vector4 (x red, y green, z blue, w alpha, each 0..1), as in the game code; these are the common ones.</summary>
public static class Rgba
{
    public static Vector4 White => Vector4.One;

    public static Vector4 Black => new(0f, 0f, 0f, 1f);

    public static Vector4 Clear => Vector4.Zero;

    public static Vector4 Red => new(1f, 0f, 0f, 1f);

    /// <summary>A colour from 0..255 components.</summary>
    public static Vector4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from 3 (opaque) or 4 numbers; white for anything else.</summary>
    public static Vector4 FromArray(float[]? c) => c?.Length switch
    {
        3 => new Vector4(c[0], c[1], c[2], 1f),
        4 => new Vector4(c[0], c[1], c[2], c[3]),
        _ => White,
    };

    /// <summary>The same colour with another alpha.</summary>
    public static Vector4 WithAlpha(Vector4 c, float alpha) => c with { W = alpha };

    /// <summary>Component-wise blend; t is clamped to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
