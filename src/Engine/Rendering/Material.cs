using System.Numerics;

namespace Engine;

/// <summary>How a surface is drawn: a main colour ("_Color"), an optional main texture, named properties.</summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    // The main colour and texture are fields; other properties go into dictionaries made when the first is set,
    // since every renderer of every copied model gets a material of its own and most have none.
    private Vector4 _color = Rgba.White;
    private Texture2D? _mainTexture;
    private Dictionary<string, Vector4>? _colors;
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Texture2D?>? _textures;

    public Material(string name = "Material", string shader = "Standard")
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _colors = source._colors == null ? null : new Dictionary<string, Vector4>(source._colors, StringComparer.Ordinal);
        _floats = source._floats == null ? null : new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _textures = source._textures == null ? null : new Dictionary<string, Texture2D?>(source._textures, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>Shading model: "Standard" (lit), "Unlit" or "Transparent".</summary>
    public string Shader { get; set; }

    /// <summary>The main colour.</summary>
    public Vector4 Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The main texture, or null.</summary>
    public Texture2D? MainTexture
    {
        get => _mainTexture;
        set => _mainTexture = value;
    }

    /// <summary>True when a colour, float or texture property of that name exists.</summary>
    public bool HasProperty(string name) => name is ColorProperty or MainTextureProperty
        || _colors?.ContainsKey(name) == true || _floats?.ContainsKey(name) == true || _textures?.ContainsKey(name) == true;

    public void SetColor(string name, Vector4 value)
    {
        if (name == ColorProperty)
        {
            _color = value;
        }
        else
        {
            (_colors ??= new Dictionary<string, Vector4>(StringComparer.Ordinal))[name] = value;
        }
    }

    /// <summary>The colour property, or black when it does not exist.</summary>
    public Vector4 GetColor(string name) => name == ColorProperty ? _color : _colors != null && _colors.TryGetValue(name, out Vector4 c) ? c : Rgba.Black;

    public void SetFloat(string name, float value) => (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;

    /// <summary>The float property, or 0 when it does not exist.</summary>
    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out float f) ? f : 0f;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTextureProperty)
        {
            _mainTexture = texture;
        }
        else
        {
            (_textures ??= new Dictionary<string, Texture2D?>(StringComparer.Ordinal))[name] = texture;
        }
    }

    public Texture2D? GetTexture(string name) => name == MainTextureProperty ? _mainTexture : _textures != null && _textures.TryGetValue(name, out Texture2D? t) ? t : null;
}
