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

    private static readonly Dictionary<string, UiTexture> s_byFile = new(StringComparer.Ordinal);

    /// <summary>One shared texture per file (size read by the renderer when unknown).</summary>
    public static UiTexture ForFile(string path, int width = 0, int height = 0)
    {
        lock (s_byFile)
        {
            if (!s_byFile.TryGetValue(path, out UiTexture? t))
            {
                t = new UiTexture(path, width, height);
                s_byFile[path] = t;
            }
            return t;
        }
    }

    /// <summary>Path of the PNG; null for the built-in white texture.</summary>
    public string? FilePath { get; }

    /// <summary>Pixel width; 0 until known.</summary>
    public int Width { get; set; }

    /// <summary>Pixel height; 0 until known.</summary>
    public int Height { get; set; }

    /// <summary>Renderer-owned cache slot (the loaded GPU texture).</summary>
    public object? NativeHandle { get; set; }
}
