using System.Numerics;

namespace Engine;

/// <summary>Sets the scene's ambient light when its object wakes (a scene template carries one).</summary>
public sealed class SceneLighting : Component
{
    /// <summary>Ambient light as red, green, blue.</summary>
    public float[] Ambient = { 0.35f, 0.35f, 0.38f };

    public override void Awake() => RenderSettings.AmbientLight = Rgba.FromArray(Ambient);
}
