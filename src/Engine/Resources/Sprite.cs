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

    public string Name { get; }

    /// <summary>The atlas the sprite belongs to.</summary>
    public SpriteAtlas Atlas { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fill colour ("#rrggbb" or "#rrggbbaa") used when the atlas has no texture.</summary>
    public string? Color { get; }
}
