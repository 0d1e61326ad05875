using System.Threading;

/// <summary>The build's development flag and the thread that started the game.</summary>
public static class AppEnv
{
    /// <summary>True until the game records the real flag, so code before start-up behaves as in development.</summary>
    public static bool IsDebug = true;

    public static Thread? mainThread;

    /// <summary>"V" and the client version number.</summary>
    public static string GetAppVersion() => "V" + Tennis.Config.GetAppVersion().ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsInMainThread() => mainThread == null || Thread.CurrentThread == mainThread;

    /// <summary>Back to the state before the first start: development flag on, no main thread recorded.</summary>
    public static void Reset()
    {
        IsDebug = true;
        mainThread = null;
    }
}
