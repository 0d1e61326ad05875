using System.Numerics;

namespace Engine;

public enum LightType
{
    /// <summary>Parallel rays along the object's +z (the sun).</summary>
    Directional,

    /// <summary>Rays from the object's position, fading to nothing at the range.</summary>
    Point,
}

/// <summary>A light source; the simple pass uses the first directional light plus the ambient light.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Vector4 Color = Rgba.White;

    public float Intensity = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range = 10f;

    /// <summary>Layers this light shines on.</summary>
    public int CullingMask = Layers.Everything;
}
