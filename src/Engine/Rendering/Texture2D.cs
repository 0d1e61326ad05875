namespace Engine;

/// <summary>An image for materials: a file the drawing layer loads, or RGBA pixels made in code.</summary>
public sealed class Texture2D
{
    /// <summary>A texture read from an image file when first drawn.</summary>
    public Texture2D(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>A texture from RGBA bytes, four per pixel, rows from the top.</summary>
    public Texture2D(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data does not match " + width + "x" + height);
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    /// <summary>Image file, or null for a texture made from pixels.</summary>
    public string? Path { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[]? Pixels { get; }
}
