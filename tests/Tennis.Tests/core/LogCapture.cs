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

    /// <summary>All lines so far, copied under the lock the other threads add with.</summary>
    public (LogType Type, string Text)[] Snapshot()
    {
        lock (Lines)
        {
            return Lines.ToArray();
        }
    }

    /// <summary>The lines of one type so far; lines may arrive from other threads meanwhile.</summary>
    public IEnumerable<string> Of(LogType type)
    {
        lock (Lines)
        {
            return Lines.Where(l => l.Type == type).Select(l => l.Text).ToArray();
        }
    }

    private void OnLine(string text, string stack, LogType type)
    {
        lock (Lines)
        {
            Lines.Add((type, text));
        }
    }

    public void Dispose() => Log.ResetForTests();
}
