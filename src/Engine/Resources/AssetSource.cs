namespace Engine.Resources;

/// <summary>The raw form of one asset handed to a loader: its name, its bytes and where it came from.</summary>
public sealed class AssetSource
{
    /// <summary>Creates the source of one asset file.</summary>
    public AssetSource(string name, string fileName, byte[] bytes, string? directory)
    {
        Name = name;
        FileName = fileName;
        Bytes = bytes;
        Directory = directory;
    }

    /// <summary>The asset name (file name without the kind suffix).</summary>
    public string Name { get; }

    /// <summary>The file name including its suffix.</summary>
    public string FileName { get; }

    /// <summary>The file's content.</summary>
    public byte[] Bytes { get; }

    /// <summary>Folder the file lies in, for assets that name companion files; null when not from disk.</summary>
    public string? Directory { get; }

    /// <summary>The content as UTF-8 text, without a byte-order mark.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
}
