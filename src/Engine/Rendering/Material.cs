using System.Numerics;

namespace Engine;

/// <summary>How a surface is drawn: a main colour ("_Color"), an optional main texture, named properties.</summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string name = "Material", string shader = "Standard")
    {
        Name = name;
        Shader = shader;
        _colors[ColorProperty] = Rgba.White;
        _textures[MainTextureProperty] = null;
    }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        foreach (var kv in source._colors)
        {
            _colors[kv.Key] = kv.Value;
        }
        foreach (var kv in source._floats)
        {
            _floats[kv.Key] = kv.Value;
        }
        foreach (var kv in source._textures)
        {
            _textures[kv.Key] = kv.Value;
        }
    }

    public string Name { get; set; }

    /// <summary>Shading model: "Standard" (lit), "Unlit" or "Transparent".</summary>
    public string Shader { get; set; }

    /// <summary>The main colour.</summary>
    public Vector4 Color
    {
        get => _colors[ColorProperty];
        set => _colors[ColorProperty] = value;
    }

    /// <summary>The main texture, or null.</summary>
    public Texture2D? MainTexture
    {
        get => _textures[MainTextureProperty];
        set => _textures[MainTextureProperty] = value;
    }

    /// <summary>True when a colour, float or texture property of that name exists.</summary>
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Vector4 value) => _colors[name] = value;

    /// <summary>The colour property, or black when it does not exist.</summary>
    public Vector4 GetColor(string name) => _colors.TryGetValue(name, out Vector4 c) ? c : Rgba.Black;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float property, or 0 when it does not exist.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float f) ? f : 0f;

    public void SetTexture(string name, Texture2D? texture) => _textures[name] = texture;

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out Texture2D? t) ? t : null;
}
