using System.Diagnostics;

namespace Engine;

/// <summary>Severity of a log line, in the engine's order.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives every log line with its stack text and level.</summary>
public delegate void LogCallback(string text, string stackTrace, LogType type);

/// <summary>The engine's log: an on/off switch, a message callback and a short in-memory tail for overlays.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly Queue<string> s_recent = new();
    private const int RecentCapacity = 64;

    /// <summary>When false nothing is written or reported.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Also write lines to standard error (on in development hosts).</summary>
    public static bool WriteToConsole { get; set; }

    /// <summary>Raised for every line written while logging is on, on the thread that logged it.</summary>
    public static event LogCallback? MessageReceived;

    public static void Info(string message) => Write(LogType.Log, message, null);
    public static void Warning(string message) => Write(LogType.Warning, message, null);
    public static void Error(string message) => Write(LogType.Error, message, null);
    public static void Assert(string message) => Write(LogType.Assert, message, null);

    /// <summary>Logs an exception with its own stack trace.</summary>
    public static void Exception(Exception ex) => Write(LogType.Exception, ex.GetType().FullName + ": " + ex.Message, ex.StackTrace ?? "");

    /// <summary>The last lines written, oldest first.</summary>
    public static string[] RecentLines()
    {
        lock (s_lock)
        {
            return s_recent.ToArray();
        }
    }

    /// <summary>Forgets the recent lines and every subscriber; used between tests.</summary>
    public static void ResetForTests()
    {
        lock (s_lock)
        {
            s_recent.Clear();
        }
        MessageReceived = null;
        Enabled = true;
    }

    private static void Write(LogType type, string message, string? stack)
    {
        if (!Enabled)
        {
            return;
        }
        message ??= "";
        stack ??= type is LogType.Error or LogType.Assert ? new StackTrace(2, false).ToString() : "";
        string line = type switch
        {
            LogType.Log => message,
            _ => type + ": " + message,
        };
        lock (s_lock)
        {
            s_recent.Enqueue(line);
            while (s_recent.Count > RecentCapacity)
            {
                s_recent.Dequeue();
            }
        }
        if (WriteToConsole)
        {
            Console.Error.WriteLine(line);
        }
        MessageReceived?.Invoke(message, stack, type);
    }
}
