using System.Numerics;

namespace Engine;

/// <summary>Scene-wide lighting values that no single light owns.</summary>
public static class RenderSettings
{
    /// <summary>Light added to every lit surface whatever its orientation.</summary>
    public static Vector4 AmbientLight { get; set; } = new(0.35f, 0.35f, 0.38f, 1f);

    /// <summary>Puts the defaults back (a new scene description sets its own).</summary>
    public static void Reset() => AmbientLight = new Vector4(0.35f, 0.35f, 0.38f, 1f);
}
