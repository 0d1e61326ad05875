using System.Numerics;

namespace Engine.UI;

/// <summary>A named region of a texture, with nine-slice borders.</summary>
public sealed class Sprite
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Resources.Sprite, Sprite> s_converted = new();

    public Sprite(string name, UiTexture texture, UiRect textureRect, Vector4 border = default, Vector4? fillColor = null)
    {
        Name = name;
        Texture = texture;
        TextureRect = textureRect;
        Border = border;
        FillColor = fillColor;
    }

    /// <summary>For sprites without a picture: the flat colour they are drawn in (multiplied by the image's colour).</summary>
    public Vector4? FillColor { get; }

    /// <summary>The UI sprite of a resource sprite (the same object each time); borders come from the UI atlas file beside its texture.</summary>
    public static implicit operator Sprite?(Engine.Resources.Sprite? s) => s == null ? null : s_converted.GetValue(s, Convert);

    private static Sprite Convert(Engine.Resources.Sprite s)
    {
        string? tex = s.Atlas.TextureFile;
        if (tex != null && SpriteAtlas.ForTexture(tex)?.GetSprite(s.Name) is Sprite withBorders)
        {
            return withBorders;
        }
        Vector4? fill = s.Color != null && UiColor.TryParseHex(s.Color, out Vector4 c) ? c : null;
        UiTexture texture = tex != null ? UiTexture.ForFile(tex) : UiTexture.White;
        UiRect rect = tex != null ? new UiRect(s.X, s.Y, s.Width, s.Height) : new UiRect(0, 0, 1, 1);
        // A flat-colour sprite keeps its declared size as its native size.
        return new Sprite(s.Name, texture, rect, default, fill) { _nativeSize = new Vector2(s.Width, s.Height) };
    }

    private Vector2? _nativeSize;

    public string Name { get; }

    public UiTexture Texture { get; }

    /// <summary>The region in texture pixels, measured from the texture's upper-left corner.</summary>
    public UiRect TextureRect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Native size in UI units (one pixel each).</summary>
    public Vector2 Size => _nativeSize ?? new(TextureRect.Width, TextureRect.Height);

    /// <summary>True when any border is set.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
