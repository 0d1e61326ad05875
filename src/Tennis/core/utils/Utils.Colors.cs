using System.Numerics;

public static partial class Utils
{
    // Colours are (red, green, blue, alpha) in x, y, z, w.
    private static readonly Vector4[] quatityColor =
    {
        new(85, 205, 33, 255),
        new(28, 158, 243, 255),
        new(176, 46, 224, 255),
        new(247, 90, 22, 255),
        new(176, 46, 44, 255),
    };

    private static readonly Vector4[] countColor =
    {
        new(21, 215, 64, 255),
        new(255, 237, 167, 255),
    };

    public static readonly Vector4 ResourceQuatityColor = new(86f / 255f, 62f / 255f, 41f / 255f, 1f);

    private static readonly Vector4 btnDisable = new(136f / 255f, 136f / 255f, 136f / 255f, 1f);

    private static readonly Vector4 btnEnable = Vector4.One;

    /// <summary>The colour of an equipment grade on the 0..1 scale; grade 0 is brown, unknown grades take the first colour.</summary>
    public static Vector4 getQualityColor(int quality)
    {
        if (quality == 0)
        {
            return new Vector4(86f / 255f, 56f / 255f, 3f / 255f, 1f);
        }
        int index = quality - 1;
        if (index < 0 || index >= quatityColor.Length)
        {
            index = 0;
        }
        return quatityColor[index] / 255f;
    }

    /// <summary>The colour of an item count, full or not, on the 0..1 scale.</summary>
    public static Vector4 getItemCountColor(bool isFull) => (isFull ? countColor[0] : countColor[1]) / 255f;

    /// <summary>White for an enabled button, grey for a disabled one.</summary>
    public static Vector4 getBtnColor(bool enable) => enable ? btnEnable : btnDisable;
}
