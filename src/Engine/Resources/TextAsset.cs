namespace Engine.Resources;

/// <summary>A text or binary file shipped with the game (tables, JSON, plain text).</summary>
public sealed class TextAsset : Asset
{
    private readonly byte[] _bytes;

    /// <summary>Wraps the bytes of one text file.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
        Text = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>The content decoded as UTF-8.</summary>
    public string Text { get; }

    /// <summary>A copy of the raw content.</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();
}
