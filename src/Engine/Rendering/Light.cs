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
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Layers this light shines on.</summary>
    public int CullingMask { get; set; } = Layers.Everything;
}
