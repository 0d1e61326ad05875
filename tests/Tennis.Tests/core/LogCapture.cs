using Engine;

namespace Tennis.Tests.core;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogType Type, string Text)> Lines = new();

    public LogCapture()
    {
        Log.ResetForTests();
        Log.MessageReceived += OnLine;
    }

    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Text);

    private void OnLine(string text, string stack, LogType type)
    {
        lock (Lines)
        {
            Lines.Add((type, text));
        }
    }

    public void Dispose() => Log.ResetForTests();
}
