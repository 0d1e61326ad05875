using System.Numerics;

namespace Engine.UI;

/// <summary>Named shader parameters of a graphic; the UI renderer knows the shaders by name.</summary>
public sealed class UiMaterial
{
    /// <summary>A dark layer with a rectangular hole: "_Center" (x, y in the graphic's local space), "_Width", "_Height".</summary>
    public const string HoleRectShader = "UI/HoleRect";

    /// <summary>A dark layer with a round hole: "_Center" and the radius "_Silder".</summary>
    public const string HoleCircleShader = "UI/HoleCircle";

    private readonly Dictionary<string, Vector4> _values = new(StringComparer.Ordinal);

    public UiMaterial(string shader) => Shader = shader;

    public string Shader { get; }

    public void SetFloat(string name, float value) => _values[name] = new Vector4(value, 0f, 0f, 0f);

    public float GetFloat(string name) => _values.TryGetValue(name, out Vector4 v) ? v.X : 0f;

    public void SetVector(string name, Vector4 value) => _values[name] = value;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out Vector4 v) ? v : Vector4.Zero;

    public bool HasProperty(string name) => _values.ContainsKey(name);
}
