using System;
using System.Globalization;
using Engine;
using Orvane;
using Orvane.PluginStructs;

/// <summary>Turns logged errors, failed assertions, logged exceptions and unhandled exceptions into error reports.</summary>
public class CrashManager
{
    public const string UnhandledReason = "System.UnresolvedException";

    public bool exceptionLogging = true;
    public string userId = "";

    // Set while a report is built and sent on this thread: whatever that logs begets no report of its own.
    [ThreadStatic]
    private static bool t_reporting;

    // The last exception line reported from the log on this thread; the host logs an unhandled exception
    // before it raises it, so the second sighting of the same exception is not reported again.
    [ThreadStatic]
    private static string? t_loggedException;

    public bool IsSubscribed { get; private set; }

    /// <summary>Clears the calling thread's guards, so a test does not inherit the last exception line of the one before.</summary>
    internal static void ResetForTests()
    {
        t_reporting = false;
        t_loggedException = null;
    }

    public void Subscribe()
    {
        if (!exceptionLogging || IsSubscribed)
        {
            return;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        EngineHost.UnhandledException += OnHostException;
        Log.MessageReceived += OnLogMessage;
        IsSubscribed = true;
    }

    public void Unsubscribe()
    {
        if (!exceptionLogging || !IsSubscribed)
        {
            return;
        }
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        EngineHost.UnhandledException -= OnHostException;
        Log.MessageReceived -= OnLogMessage;
        IsSubscribed = false;
    }

    /// <summary>Builds one error report and hands it to the service SDK's log group.</summary>
    public virtual void HandleException(string logString, string stackTrace, string type)
    {
        bool outer = !t_reporting;
        t_reporting = true;
        try
        {
            Tennis.Player? player = App.PlayerMgr?.PlayerInfo;
            var report = new PARAMErrorReport
            {
                urgentLevel = 2,
                logFilePath = "",
                reason = type,
                userId = player != null ? player.Pid.ToString(CultureInfo.InvariantCulture) : "",
                description = AppEnv.IsDebug ? "Debug:" + logString : logString,
                stackTrace = (stackTrace ?? "").Split('\n'),
            };
            SDK.GetInstance().logService?.SendErrorReport(report);
        }
        finally
        {
            if (outer)
            {
                t_reporting = false;
            }
        }
    }

    internal void OnLogMessage(string text, string stackTrace, LogType type)
    {
        if (t_reporting || type is LogType.Warning or LogType.Log)
        {
            return;
        }
        if (type == LogType.Exception)
        {
            t_loggedException = ExceptionKey(text, stackTrace);
        }
        HandleException(text, stackTrace, type.ToString());
    }

    internal void OnHostException(Exception ex)
    {
        string key = ExceptionKey(ex.GetType().FullName + ": " + ex.Message, ex.StackTrace ?? "");
        if (t_loggedException == key)
        {
            t_loggedException = null;
            return;
        }
        ReportUnhandled(ex);
    }

    internal void OnUnhandledException(object sender, UnhandledExceptionEventArgs e) => ReportUnhandled(e.ExceptionObject);

    // Every unhandled exception is reported, whatever its type.
    private void ReportUnhandled(object? failure)
    {
        if (t_reporting || failure == null)
        {
            return;
        }
        if (failure is Exception ex)
        {
            HandleException(ex.Source ?? "", ex.StackTrace ?? "", UnhandledReason);
        }
        else
        {
            HandleException(failure.ToString() ?? "", "", UnhandledReason);
        }
    }

    private static string ExceptionKey(string text, string stackTrace) => text + "\n" + stackTrace;
}
