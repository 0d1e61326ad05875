namespace Engine.UI;

/// <summary>A picture file a sprite is cut from; the renderer loads it on first use.</summary>
public sealed class UiTexture
{
    /// <summary>A plain white texture: images without a sprite draw with it.</summary>
    public static readonly UiTexture White = new(null, 1, 1);

    public UiTexture(string? filePath, int width, int height)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>Path of the PNG; null for the built-in white texture.</summary>
    public string? FilePath { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Renderer-owned cache slot (the loaded GPU texture).</summary>
    public object? NativeHandle { get; set; }
}
