namespace Engine.Resources;

/// <summary>One named rectangle of a sprite atlas.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite of an atlas.</summary>
    public Sprite(string name, SpriteAtlas atlas, int x, int y, int width, int height, string? color)
    {
        Name = name;
        Atlas = atlas;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Color = color;
    }

    /// <summary>The sprite name within its atlas.</summary>
    public string Name { get; }

    /// <summary>The atlas the sprite belongs to.</summary>
    public SpriteAtlas Atlas { get; }

    /// <summary>Left edge in atlas pixels.</summary>
    public int X { get; }

    /// <summary>Top edge in atlas pixels.</summary>
    public int Y { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Fill colour ("#rrggbb" or "#rrggbbaa") used when the atlas has no texture.</summary>
    public string? Color { get; }
}
