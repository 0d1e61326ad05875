using System.Numerics;

namespace Engine.UI;

/// <summary>A named region of a texture, with nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(string name, UiTexture texture, UiRect textureRect, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        TextureRect = textureRect;
        Border = border;
    }

    public string Name { get; }

    public UiTexture Texture { get; }

    /// <summary>The region in texture pixels, measured from the texture's upper-left corner.</summary>
    public UiRect TextureRect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Native size in UI units (one pixel each).</summary>
    public Vector2 Size => new(TextureRect.Width, TextureRect.Height);

    /// <summary>True when any border is set.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
