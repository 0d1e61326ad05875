using System.Text;

namespace Host.Desktop.JavaSide;

/// <summary>A file of one JSON object per line, appended to and flushed line by line.</summary>
internal sealed class JsonLinesFile
{
    // No byte-order mark: every line, the first included, must read as JSON on its own.
    private static readonly Encoding s_utf8 = new UTF8Encoding(false);

    private readonly object _lock = new();

    public JsonLinesFile(string path) => Path = path;

    public string Path { get; }

    public void Append(string jsonLine)
    {
        lock (_lock)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, jsonLine.Replace('\n', ' ') + "\n", s_utf8);
        }
    }
}
